using System.Net.Http.Json;
using System.Text.Json;
using System.Text.RegularExpressions;
using Quorvix.Game.Records;
using Quorvix.Platform.Images;
using Quorvix.Workshop.Tests;

namespace Quorvix.Desktop.Tests;

/// <summary>
/// A newcomer's publication from start to a friend's link: the player publishes a creation built
/// earlier, shares it, sees it in the workshop list and on its web page; then, with the game
/// running, the creation's link is opened from a terminal and the running game shows the creation
/// to load. The game is started again and takes the creation's web address the same way.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class WorkshopLinkWindowTests(XDisplay display) : IDisposable
{
    private static readonly (int X, int Y) More = (1232, 48);
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(30);
    private static readonly ObjectColor TowerColour = new() { r = 1f, g = 0.1f, b = 0.8f, a = 1f };

    private readonly string _dataDir = Directory.CreateTempSubdirectory("quorvix2-links-").FullName;
    private readonly string _profile = Directory.CreateTempSubdirectory("quorvix2-chromium-").FullName;
    private readonly HashSet<string> _seen = [];

    public void Dispose()
    {
        TestPictures.Release(_dataDir, GetType());
        Directory.Delete(_profile, recursive: true);
    }

    private sealed record Layout((int X, int Y) LoadEntry, (int X, int Y) FirstSave, (int X, int Y) PublishEntry, (int X, int Y) WorkshopEntry,
        (int X, int Y) NameField, (int X, int Y) Send, (int X, int Y) Share, (int X, int Y) ShareClose, (int X, int Y) LinkField,
        (int X, int Y) FirstPicture, (int X, int Y) EntryShare, (int X, int Y) ListClose, (int X, int Y) LinkPicture, (int X, int Y) LinkLoad);

    private static Layout Measure()
    {
        using var l = new InterfaceLayout();
        var e = l.Editor;
        return new Layout(
            l.Centre(e.addetive_panel.Find("window/list/load")!), l.FirstSaveEntry(), l.Centre(e.addetive_panel.Find("window/list/publish")!),
            l.Centre(e.addetive_panel.Find("window/list/workshop")!),
            l.Centre(e.workshop_send_window.Find("info/window/name_input")!), l.Centre(e.workshop_send_window.Find("info/window/send")!),
            l.Centre(e.workshop_creation_sended_window.Find("window/share")!),
            l.Centre(e.Owner.Find("share_link/window/close")!), l.Centre(e.Owner.Find("share_link/window/link")!),
            l.EntryControls(1, "ico")[0], l.EntryControls(1, "share")[0], l.Centre(e.workshop_creations_list_window.Find("close")!),
            l.Centre(e.load_from_id_window.Find("window/ico")!), l.Centre(e.load_from_id_window.Find("window/load")!));
    }

    [Fact]
    public async Task A_published_creation_opens_from_its_link_in_the_running_game_and_on_its_web_page()
    {
        WorkshopSeed.SaveOwnCreation(_dataDir, "tower", TowerColour);
        Layout at = Measure();
        string id, page;

        // No clipboard program on the game's PATH, as on many desktops: the window itself offers the link.
        var noClipboardPrograms = new Dictionary<string, string> { ["PATH"] = _profile };
        using (var game = new HostProcess(display, _dataDir, noClipboardPrograms, "--window", "1280x720", "--frames", "30000"))
        {
            var (input, window) = Open();
            Image Step((int X, int Y) point, string name, Func<Image, bool> done)
            {
                input.Click(window, point.X, point.Y);
                return Screenshots.Poll(() => Shot(input, window, name), done, Wait);
            }

            // The saved creation, loaded for building.
            Image building = Step(WorldView.Marker(), "links_building", s => !PlayWindowTests.OnCreationSelect(s));
            Step(More, "links_panel", s => Slate(s.GetPixel(at.LoadEntry.X - 150, at.LoadEntry.Y)));
            // The load window's list where the panel's entry was, and the save's entry on it.
            Step(at.LoadEntry, "links_saves", s => SaveList(s.GetPixel(at.LoadEntry.X + 160, at.LoadEntry.Y)) && !SaveList(s.GetPixel(at.FirstSave.X, at.FirstSave.Y)));
            Step(at.FirstSave, "links_loaded", s => Screenshots.SpawnColouredPixels(s) > Screenshots.SpawnColouredPixels(building) + 5000);
            // The view swings to the loaded creation; the player looks before going on.
            Image loaded = Screenshots.Settled(() => Shot(input, window, "links_loaded"), Wait);
            Assert.True(Screenshots.SpawnColouredPixels(loaded) > Screenshots.SpawnColouredPixels(building) + 5000, "the saved creation did not load");

            // Published under the player's name, then shared: the link window holds the short link.
            Step(More, "links_panel2", s => Slate(s.GetPixel(at.PublishEntry.X - 150, at.PublishEntry.Y)));
            Step(at.PublishEntry, "links_publish", s => Whitish(s.GetPixel(at.NameField.X + 200, at.NameField.Y)));
            Screenshots.TypeInto(input, window, at.NameField, "anna", () => Shot(input, window, "links_named"), Wait);
            Image sent = Step(at.Send, "links_sent", s => Green(s.GetPixel(at.Share.X - 80, at.Share.Y)));
            Assert.True(Green(sent.GetPixel(at.Share.X - 80, at.Share.Y)), "no window saying the creation was published");
            Uri server = WorkshopAddress();
            using var http = new HttpClient { BaseAddress = server };
            id = await PublishedId(http);
            Image shared = Step(at.Share, "links_shared", s => Whitish(s.GetPixel(at.LinkField.X + 200, at.LinkField.Y)));
            Assert.True(Whitish(shared.GetPixel(at.LinkField.X + 200, at.LinkField.Y)), "the share window with the link did not open");
            Assert.True(File.Exists(Path.Combine(_dataDir, "temp.jpg")), "sharing wrote no picture");
            string shortLink = JsonDocument.Parse(await (await http.PostAsJsonAsync("api/links", new { id })).Content.ReadAsStringAsync()).RootElement.GetProperty("url").GetString()!;
            Assert.Equal(shortLink, PasteClipboard());
            Step(at.ShareClose, "links_share_closed", s => !Whitish(s.GetPixel(at.LinkField.X + 200, at.LinkField.Y)));

            // In the workshop list, with the picture taken when it was published.
            Step(More, "links_panel3", s => Slate(s.GetPixel(at.WorkshopEntry.X - 150, at.WorkshopEntry.Y)));
            Image list = Step(at.WorkshopEntry, "links_list", s => Dark(s.GetPixel(700, 82)) && Colourful(s, at.FirstPicture, 70, 40));
            Assert.True(Dark(list.GetPixel(700, 82)) && Colourful(list, at.FirstPicture, 70, 40), "the published creation is not in the workshop list");

            // Shared again from its list entry: the same link, and the entry's picture written anew.
            DateTime firstShare = File.GetLastWriteTimeUtc(Path.Combine(_dataDir, "temp.jpg"));
            Step(at.EntryShare, "links_shared_from_list", s => Whitish(s.GetPixel(at.LinkField.X + 200, at.LinkField.Y)) && File.GetLastWriteTimeUtc(Path.Combine(_dataDir, "temp.jpg")) > firstShare);
            Assert.True(File.GetLastWriteTimeUtc(Path.Combine(_dataDir, "temp.jpg")) > firstShare, "sharing from the list did not write the picture again");
            Assert.Equal(shortLink, PasteClipboard());
            Step(at.ShareClose, "links_list_share_closed", s => !Whitish(s.GetPixel(at.LinkField.X + 200, at.LinkField.Y)));
            Step(at.ListClose, "links_list_closed", s => !Dark(s.GetPixel(700, 82)));

            // Its web page, in a browser: title, author, picture, and the link that opens the game.
            page = Chromium.DumpDom(new Uri(server, id).ToString(), _profile);
            Assert.Contains("<h1>tower</h1>", page);
            Assert.Contains("anna", page);
            string png = Path.Combine(_dataDir, "page.png");
            Chromium.Screenshot(new Uri(server, id).ToString(), png, _profile);
            Assert.True(Screenshots.SpawnColouredPixels(Screenshots.Read(png)) > 5000, "the web page does not show the creation's picture");
            Screenshots.Keep(png, "links_web_page");
            string gameLink = OpenInGameLink().Match(page).Groups[1].Value;
            Assert.Equal($"quorvix2://{id}", gameLink);

            // The page's link, opened from a terminal while the game runs: the running game shows the creation.
            HandOver(gameLink);
            Image offered = Screenshots.Poll(() => Shot(input, window, "links_offered"), s => Offered(s, at), Wait);
            Assert.True(Offered(offered, at), "the running game does not show the linked creation");
            Image closed = Step(at.LinkLoad, "links_offer_loaded", s => !Offered(s, at));
            Assert.False(Offered(closed, at), "loading did not close the link window");
        }

        // Started again, the game takes the creation's web address the same way.
        using (var game = new HostProcess(display, _dataDir, "--window", "1280x720", "--frames", "30000"))
        {
            var (input, window) = Open();
            Image fresh = Shot(input, window, "links_restart");
            HandOver($"https://{WorkshopAddress().Authority}/{id}");
            Image offered = Screenshots.Poll(() => Shot(input, window, "links_offered_web"), s => Offered(s, at), Wait);
            Assert.True(Offered(offered, at), "the web address did not open the creation in the running game");
            input.Click(window, at.LinkLoad.X, at.LinkLoad.Y);
            Image built = Screenshots.Poll(() => Shot(input, window, "links_web_loaded"), s => Screenshots.SpawnColouredPixels(s) > Screenshots.SpawnColouredPixels(fresh) + 5000, Wait);
            Assert.True(Screenshots.SpawnColouredPixels(built) > Screenshots.SpawnColouredPixels(fresh) + 5000, "loading from the link did not build the creation");
        }
    }

    [GeneratedRegex("href=\"(quorvix2://[^\"]+)\"")]
    private static partial Regex OpenInGameLink();

    private (XInput Input, string Window) Open()
    {
        var input = new XInput(display);
        string window = input.WaitForWindow("Quorvix 2", TimeSpan.FromSeconds(30));
        Screenshots.WaitForRunningHost(input, window, Folder, _seen);
        return (input, window);
    }

    // A second launch with the link: it hands the link to the running game and ends without a window.
    private void HandOver(string link)
    {
        using var second = new HostProcess(display, _dataDir, link);
        Assert.Equal(0, second.WaitForExit(TimeSpan.FromSeconds(60)));
        Assert.Contains("The running game opens the link.", second.Output);
    }

    // What another program on the desktop gets when it pastes.
    private string PasteClipboard()
    {
        var start = new System.Diagnostics.ProcessStartInfo("xclip") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in (string[])["-o", "-selection", "clipboard"]) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display.Name;
        using var xclip = System.Diagnostics.Process.Start(start) ?? throw new InvalidOperationException("xclip did not start (apt-get install xclip).");
        Task<string> text = xclip.StandardOutput.ReadToEndAsync();
        if (!xclip.WaitForExit(TimeSpan.FromSeconds(20))) xclip.Kill();
        return text.Result;
    }

    // The running game's own workshop, from its log.
    private Uri WorkshopAddress()
    {
        foreach (string log in Directory.GetFiles(_dataDir, "*.log"))
        {
            using var reader = new StreamReader(new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
            if (WorkshopRunning().Match(reader.ReadToEnd()) is { Success: true } m) return new Uri(m.Groups[1].Value);
        }
        throw new InvalidOperationException("The game's log does not say where its workshop runs.");
    }

    [GeneratedRegex(@"Workshop running at (http://127\.0\.0\.1:\d+/)")]
    private static partial Regex WorkshopRunning();

    // The one creation in the workshop, once its picture is up too.
    private static async Task<string> PublishedId(HttpClient http)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            using JsonDocument catalogue = JsonDocument.Parse(await http.GetStringAsync("api/creations"));
            if (catalogue.RootElement.EnumerateObject().Select(p => p.Name).SingleOrDefault() is { } id
                && (await http.GetAsync($"api/files/{id}/{id}.jpg")).IsSuccessStatusCode)
                return id;
            if (clock.Elapsed > Wait) throw new TimeoutException("The creation did not reach the workshop.");
            await Task.Delay(300);
        }
    }

    private string Folder => Path.Combine(_dataDir, "screenshots");

    private Image Shot(XInput input, string window, string name) => Screenshots.Take(input, window, Folder, _seen, name);

    // A picture rather than a plain window: many colours around a point.
    private static bool Colourful(Image s, (int X, int Y) centre, int halfWidth, int halfHeight)
    {
        var colours = new HashSet<Rgba32>();
        for (int y = centre.Y - halfHeight; y < centre.Y + halfHeight; y += 3)
            for (int x = centre.X - halfWidth; x < centre.X + halfWidth; x += 3) colours.Add(s.GetPixel(x, y));
        return colours.Count > 60;
    }

    // The link window: the creation's picture on the dark window.
    private static bool Offered(Image s, Layout at) => Colourful(s, at.LinkPicture, 100, 60) && Dark(s.GetPixel(at.LinkPicture.X - 280, at.LinkPicture.Y));

    private static bool Dark(Rgba32 p) => p.R < 40 && p.G < 45 && p.B < 55 && p.B >= p.R;
    private static bool SaveList(Rgba32 p) => Math.Abs(p.R - 28) < 5 && Math.Abs(p.G - 33) < 5 && Math.Abs(p.B - 40) < 5;
    private static bool Slate(Rgba32 p) => Math.Abs(p.R - 43) < 12 && Math.Abs(p.G - 51) < 12 && Math.Abs(p.B - 64) < 12;
    private static bool Whitish(Rgba32 p) => p.R > 225 && p.G > 225 && p.B > 225;
    private static bool Green(Rgba32 p) => p.G > p.R + 40 && p.G > p.B + 30;
}

using Quorvix.Game.Records;
using Quorvix.Platform.Images;

namespace Quorvix.Desktop.Tests;

/// <summary>
/// The workshop in the window, with real mouse input: twelve creations wait in the game's own
/// workshop; the player is refused publishing a bare root block, opens the workshop from the
/// building screen, sees the first page of ten, votes one up and then down, searches, sorts, turns
/// to the second page and downloads a creation into the one being built, which then cannot be
/// published as the player's own.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WorkshopWindowTests(XDisplay display) : IDisposable
{
    private static readonly (int X, int Y) More = (1232, 48);
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);

    private readonly string _dataDir = Directory.CreateTempSubdirectory("quorvix2-workshop-").FullName;
    private readonly HashSet<string> _seen = [];

    public void Dispose() => TestPictures.Release(_dataDir, GetType());

    // Each creation's picture is one colour, so a screenshot tells which entry shows where.
    private static Rgba32 PictureColour(int i) => Hsv(i * 360f / 12f);

    private static readonly ObjectColor WallColour = new() { r = 1f, g = 0.1f, b = 0.8f, a = 1f };

    [Fact]
    public async Task A_player_browses_votes_searches_sorts_and_downloads_in_the_workshop()
    {
        IReadOnlyList<string> ids = await WorkshopSeed.PublishAsync(_dataDir,
            [.. Enumerable.Range(0, 12).Select(i => new WorkshopSeed.Entry($"Car {i + 1:00}", "anna", PictureColour(i), WallColour))]);

        (int X, int Y) workshopEntry, publishEntry, sortDate, sortRating, countAlertOk, next, prev, search, query, find, show, clearSearch;
        IReadOnlyList<(int X, int Y)> pictures, plus, minus, downloads;
        using (var layout = new InterfaceLayout())
        {
            workshopEntry = layout.Centre(layout.Editor.addetive_panel.Find("window/list/workshop")!);
            publishEntry = layout.Centre(layout.Editor.addetive_panel.Find("window/list/publish")!);
            countAlertOk = layout.Centre(layout.Editor.workshop_count_allert.Find("window/ok")!);
            search = layout.Centre(layout.Editor.workshop_creations_list_serch_button);
            sortDate = layout.Centre(layout.Editor.workshop_creations_list_window.Find("sort_date")!);
            sortRating = layout.Centre(layout.Editor.workshop_creations_list_window.Find("sort_rating")!);
            clearSearch = layout.Centre(layout.Editor.workshop_creations_list_clear_serch_button);
            query = layout.Centre(layout.Editor.database_serch_query_input.Owner);
            find = layout.Centre(layout.Editor.database_serch_serch.Find("find")!);
            show = layout.Centre(layout.Editor.database_serch_show_button);
            next = layout.Centre(layout.Editor.workshop_creations_list_window.Find("next")!);
            prev = layout.Centre(layout.Editor.workshop_creations_list_window.Find("prev")!);
            pictures = layout.EntryControls(10, "ico");
            plus = layout.EntryControls(10, "rating/+");
            minus = layout.EntryControls(10, "rating/-");
            downloads = layout.EntryControls(2, "download");
        }

        using (var host = new HostProcess(display, _dataDir, "--window", "1280x720", "--frames", "20000"))
        {
            var input = new XInput(display);
            string window = input.WaitForWindow("Quorvix 2", TimeSpan.FromSeconds(30));
            Screenshots.WaitForRunningHost(input, window, Folder, _seen);
            Image Shot(string name) => TakeShot(input, window, name);
            Image Step((int X, int Y) at, string name, Func<Image, bool> done) => Screenshots.ClickUntil(input, window, at, () => Shot(name), done, Wait);

            Image select = Shot("workshop_select");
            Assert.True(PlayWindowTests.OnCreationSelect(select), "the game did not open on the creation-select screen");
            Image building = Step(WorldView.Marker(), "workshop_building", s => !PlayWindowTests.OnCreationSelect(s));
            Assert.False(PlayWindowTests.OnCreationSelect(building), "the creation's marker did not open the building screen");
            // The bare root block is too little to publish: the alert says so, and OK goes back to building.
            Step(More, "workshop_panel", s => Near(s.GetPixel(publishEntry.X - 150, publishEntry.Y), Slate));
            Image alert = Step(publishEntry, "workshop_count_alert", s => GreenButton(s.GetPixel(countAlertOk.X - 80, countAlertOk.Y)));
            Assert.True(GreenButton(alert.GetPixel(countAlertOk.X - 80, countAlertOk.Y)), "publishing the bare root block did not show the block-count alert");
            Step(countAlertOk, "workshop_alert_closed", s => !GreenButton(s.GetPixel(countAlertOk.X - 80, countAlertOk.Y)));
            Step(More, "workshop_panel2", s => Near(s.GetPixel(workshopEntry.X - 150, workshopEntry.Y), Slate));

            // The whole first page is in view: each entry shows its own picture.
            Image page1 = Step(workshopEntry, "workshop_page1", s => Enumerable.Range(0, 10).All(i => Near(s.GetPixel(pictures[i].X, pictures[i].Y), PictureColour(i))));
            for (int i = 0; i < 10; i++)
                Assert.True(Near(page1.GetPixel(pictures[i].X, pictures[i].Y), PictureColour(i)), $"entry {i + 1} does not show its picture where the page puts it");
            Assert.True(White(page1.GetPixel(plus[0].X - 12, plus[0].Y)) && White(page1.GetPixel(minus[0].X - 12, minus[0].Y)), "an entry nobody voted on has coloured vote controls");

            Image up = Step(plus[0], "workshop_voted_up", s => Green(s.GetPixel(plus[0].X - 12, plus[0].Y)));
            Assert.True(Green(up.GetPixel(plus[0].X - 12, plus[0].Y)), "voting up did not turn the plus control green");
            Assert.True(White(up.GetPixel(minus[0].X - 12, minus[0].Y)), "voting up coloured the minus control");
            Image down = Step(minus[0], "workshop_voted_down", s => Red(s.GetPixel(minus[0].X - 12, minus[0].Y)));
            Assert.True(Red(down.GetPixel(minus[0].X - 12, minus[0].Y)), "voting down did not turn the minus control red");
            Assert.True(White(down.GetPixel(plus[0].X - 12, plus[0].Y)), "after voting down the plus control is still green");

            // A search finds the one title; clearing it brings the whole catalogue back.
            Step(search, "workshop_search", s => Whitish(s.GetPixel(query.X + 200, query.Y)));
            Screenshots.TypeInto(input, window, query, "Car 12", () => Shot("workshop_query"), Wait);
            Step(find, "workshop_found", s => GreenButton(s.GetPixel(show.X - 70, show.Y)));
            Image found = Step(show, "workshop_results", s => Near(s.GetPixel(pictures[0].X, pictures[0].Y), PictureColour(11)));
            Assert.True(Near(found.GetPixel(pictures[0].X, pictures[0].Y), PictureColour(11)), "the search result is not shown");
            Assert.False(Near(found.GetPixel(pictures[1].X, pictures[1].Y), PictureColour(1)), "the search shows more than what it found");
            Image cleared = Step(clearSearch, "workshop_search_cleared", s => Enumerable.Range(0, 10).All(i => Near(s.GetPixel(pictures[i].X, pictures[i].Y), PictureColour(i))));
            Assert.True(Enumerable.Range(0, 10).All(i => Near(cleared.GetPixel(pictures[i].X, pictures[i].Y), PictureColour(i))), "clearing the search did not bring back the first page");

            // Best rated first: Car 01, voted down to 0, goes last. Then newest first.
            bool PageShows(Image s, Func<int, int> entry) => Enumerable.Range(0, 10).All(i => Near(s.GetPixel(pictures[i].X, pictures[i].Y), PictureColour(entry(i))));
            Image best = Step(sortRating, "workshop_best", s => PageShows(s, i => i + 1));
            Assert.True(PageShows(best, i => i + 1), "sorting by rating does not put the voted-down creation last");
            Image newest = Step(sortDate, "workshop_newest", s => PageShows(s, i => 11 - i));
            Assert.True(PageShows(newest, i => 11 - i), "sorting by date does not put the newest first");

            // The second page holds the two oldest, and the first page's entries are gone.
            Image page2 = Step(next, "workshop_page2", s => Near(s.GetPixel(pictures[0].X, pictures[0].Y), PictureColour(1)));
            Assert.True(Near(page2.GetPixel(pictures[0].X, pictures[0].Y), PictureColour(1)) && Near(page2.GetPixel(pictures[1].X, pictures[1].Y), PictureColour(0)), "the second page does not show the two oldest creations");
            Assert.False(Near(page2.GetPixel(pictures[2].X, pictures[2].Y), PictureColour(9)), "the first page's entries are still shown");
            Assert.True(Near(page2.GetPixel(prev.X - 80, prev.Y), Slate), "no way back to the first page");

            // Downloading closes the workshop and builds the creation's pink wall on the root block.
            int pinkBefore = Screenshots.SpawnColouredPixels(building);
            bool ListShown(Image s) => Near(s.GetPixel(pictures[0].X, pictures[0].Y), PictureColour(1));
            Image downloaded = Step(downloads[0], "workshop_downloaded", s => !ListShown(s) && Screenshots.SpawnColouredPixels(s) > pinkBefore + 5000);
            Assert.True(Screenshots.SpawnColouredPixels(downloaded) > pinkBefore + 5000, "the downloaded creation is not in view");
            Assert.False(ListShown(downloaded), "the workshop list is still open after the download");

            // The download is anna's work: publishing it is refused with the other alert, whose text differs.
            Step(More, "workshop_panel3", s => Near(s.GetPixel(publishEntry.X - 150, publishEntry.Y), Slate));
            Image foreign = Step(publishEntry, "workshop_foreign_alert", s => GreenButton(s.GetPixel(countAlertOk.X - 80, countAlertOk.Y)));
            Assert.True(GreenButton(foreign.GetPixel(countAlertOk.X - 80, countAlertOk.Y)), "publishing a downloaded creation showed no alert");
            Assert.True(Screenshots.DifferingPixels(alert, foreign, countAlertOk.X - 260, countAlertOk.Y - 150, 520, 90) > 500, "a downloaded creation got the block-count alert, not the foreign-block one");
        }

        // Up then down: the workshop holds one less than the first rating.
        Assert.Equal(0, await WorkshopSeed.RatingAsync(_dataDir, ids[0]));
    }

    private string Folder => Path.Combine(_dataDir, "screenshots");

    private Image TakeShot(XInput input, string window, string name) => Screenshots.Take(input, window, Folder, _seen, name);

    private static readonly Rgba32 Slate = new(43, 51, 64, 255);

    // The vote controls, also while the pointer over them brightens them.
    private static bool White(Rgba32 p) => p.R > 200 && p.G > 200 && p.B > 200;
    private static bool Green(Rgba32 p) => p.G > p.R + 80 && p.G > p.B + 80;
    private static bool Red(Rgba32 p) => p.R > p.G + 80 && p.R > p.B + 80;
    // The green of OK and show buttons, also brightened under the pointer.
    private static bool GreenButton(Rgba32 p) => p.G > p.R + 50 && p.G > p.B + 25 && p.R < 90;
    private static bool Whitish(Rgba32 p) => p.R > 225 && p.G > 225 && p.B > 225;

    private static bool Near(Rgba32 p, Rgba32 q) => Math.Abs(p.R - q.R) < 24 && Math.Abs(p.G - q.G) < 24 && Math.Abs(p.B - q.B) < 24;

    private static Rgba32 Hsv(float hue)
    {
        float h = hue / 60f, x = 1f - MathF.Abs(h % 2f - 1f);
        (float r, float g, float b) = (int)h switch { 0 => (1f, x, 0f), 1 => (x, 1f, 0f), 2 => (0f, 1f, x), 3 => (0f, x, 1f), 4 => (x, 0f, 1f), _ => (1f, 0f, x) };
        return new Rgba32((byte)(40 + r * 200), (byte)(40 + g * 200), (byte)(40 + b * 200), 255);
    }
}

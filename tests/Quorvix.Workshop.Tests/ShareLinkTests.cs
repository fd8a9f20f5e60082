/*
 * Drives share links through the real game scene against a server started for each test. Publish
 * uploads a creation over HTTP, a GameRun connects to the same server, and links enter the game
 * through Services.Links.Post. Frames then run until the link window or the share result appears.
 * The tests cover full and short links, unusable ones, repeated sharing and sharing after the
 * server has gone. The server database and the game data lie in one temporary folder per test.
 */
using System.Text.Json;
using Quorvix.Game.Editor.Workshop;
using Quorvix.Game.Physics;
using Quorvix.Game.Workshop;
using Quorvix.Platform.Images;

namespace Quorvix.Workshop.Tests;

/// <summary>Share links in the real game scene: making and sharing them, and opening the game from one.</summary>
public sealed class ShareLinkTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the fixed names "g" and "server.db" never
    /// meet those of another test.
    /// </summary>
    readonly string _folder = Directory.CreateTempSubdirectory("quorvix-links-").FullName;

    /// <summary>
    /// Links made by this server start with the public address, although it listens on a loopback
    /// port picked by the system.
    /// </summary>
    Task<RunningWorkshop> Server() => WorkshopServer.StartAsync(new WorkshopOptions
    { Urls = "http://127.0.0.1:0", Database = Path.Combine(_folder, "server.db"), PublicUrl = "https://workshop.example.org" });

    /// <summary>
    /// Differs from Samples.PublishAsync in its 20 blocks, the creator "dana" and a picture size
    /// chosen by the caller.
    /// </summary>
    static async Task<string> Publish(RunningWorkshop server, string name, int width = 500, int height = 300)
    {
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        string id = CreationId.New();
        (await http.PutAsync($"api/files/{id}/{id}.dat", new ByteArrayContent(Samples.Stream(20)))).EnsureSuccessStatusCode();
        (await http.PutAsync($"api/creations/{id}", Samples.Json(Samples.Record(name, "dana")))).EnsureSuccessStatusCode();
        (await http.PutAsync($"api/files/{id}/{id}.jpg", new ByteArrayContent(Samples.Jpeg(width, height)))).EnsureSuccessStatusCode();
        return id;
    }

    [Fact]
    public async Task Only_the_first_link_of_a_run_opens_and_its_picture_is_a_quarter_size()
    {
        await using RunningWorkshop server = await Server();
        string first = await Publish(server, "First"), second = await Publish(server, "Second");
        using var game = new GameRun(Path.Combine(_folder, "g"), server.Endpoint);
        // Both links are posted before another frame runs, so the game has two waiting when it
        // first looks.
        game.Services.Links.Post($"https://workshop.example.org/{first}");
        game.Services.Links.Post($"quorvix2://{second}");
        game.RunUntil(() => game.Cons.load_from_id_window.ActiveInHierarchy, "the link window");
        // The window can appear before its content. The extra second lets the name and picture
        // arrive and gives the second link time to take over, if it were going to.
        game.Host.RunSeconds(1f);
        Assert.Equal(("First", "dana"), (game.Cons.load_from_id_name.Value, game.Cons.load_from_id_creator.Value));
        // A quarter of 500 by 300 is 125 by 75.
        Assert.Equal((125, 75), (game.Cons.load_from_id_ico.Picture!.Image.Width, game.Cons.load_from_id_ico.Picture.Image.Height));
        Assert.False(game.Cons.creation_select.ActiveSelf);

        // Load: the linked creation replaces the first creation's content.
        creation target = game.Host.Scene.FindObjectOfType<creation>()!;
        game.Cons.LoadCreationFromID();
        // Twenty is the block count that Publish uploads, so reaching it shows that the linked
        // content has arrived.
        game.RunUntil(() => target.creation_data.blocks?.Count == 20 && !game.Cons.workshop_gui.ActiveSelf, "the linked creation");
        Assert.False(game.Cons.load_from_id_root.ActiveSelf);
        Assert.True(game.Cons.constructor_gui.ActiveSelf);
    }

    [Fact]
    public async Task A_short_link_opens_its_creation()
    {
        await using RunningWorkshop server = await Server();
        string id = await Publish(server, "Short");
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        using JsonDocument answer = JsonDocument.Parse(await (await http.PostAsync("api/links", Samples.Json($"{{\"id\":\"{id}\"}}"))).Content.ReadAsStringAsync());
        // This address carries a code in place of the creation id, so the right name in the window
        // shows that the code was resolved.
        string url = answer.RootElement.GetProperty("url").GetString()!;
        Assert.StartsWith("https://workshop.example.org/s/", url);

        using var game = new GameRun(Path.Combine(_folder, "g"), server.Endpoint);
        game.Services.Links.Post(url);
        game.RunUntil(() => game.Cons.load_from_id_window.ActiveInHierarchy, "the link window");
        Assert.Equal("Short", game.Cons.load_from_id_name.Value);
    }

    /// <summary>
    /// In order: a bad character, a letter outside ASCII, an escaped path, a well-formed id that
    /// was never published, and an unknown short code.
    /// </summary>
    [Theory]
    [InlineData("quorvix2://AbCdEfGhIjKlMnOpQr!t")]
    [InlineData("quorvix2://AbCdEfGhIjKlMnOpQrSé")]
    [InlineData("https://workshop.example.org/..%2F..%2Fetc%2Fpasswd")]
    [InlineData("https://workshop.example.org/AbCdEfGhIjKlMnOpQrSt")]
    [InlineData("https://workshop.example.org/s/NoSuchCode")]
    public async Task A_link_to_no_usable_creation_closes_its_window(string link)
    {
        await using RunningWorkshop server = await Server();
        using var game = new GameRun(Path.Combine(_folder, "g"), server.Endpoint);
        game.Services.Links.Post(link);
        // Waiting for the link to be taken up comes first. The window may still be closed before
        // that, and the next wait would then end at once without testing anything.
        game.RunUntil(() => game.Host.Scene.FindObjectOfType<dlink_manager>()!.link_opened, "the link");
        game.RunUntil(() => !game.Cons.load_from_id_root.ActiveSelf, "the link window to close");
        // Half a second more shows that the window stays closed.
        game.Host.RunSeconds(0.5f);
        Assert.False(game.Cons.load_from_id_window.ActiveInHierarchy);
    }

    [Fact]
    public async Task Sharing_twice_writes_the_shared_picture_twice()
    {
        await using RunningWorkshop server = await Server();
        // The two pictures differ in size, so a shared file left over from the first share would
        // be noticed after the second.
        await Publish(server, "Wide", 500, 300);
        await Publish(server, "Small", 200, 120);
        string data = Path.Combine(_folder, "g");
        using var game = new GameRun(data, server.Endpoint);
        game.Build(3);
        game.Cons.GetBaseCreations();
        // The loop reads each entry's picture, so the pictures must have arrived as well as the
        // entries.
        game.RunUntil(() => game.Entries.Count == 2 && game.Entries.All(e => e.data.ico is not null), "the list");
        string shared = Path.Combine(data, dlink_manager.SharedPictureFile);

        var sizes = new List<(int, int)>();
        var links = new List<string>();
        foreach (database_construction_button entry in game.Entries.ToList())
        {
            // On the second pass SharedLink still holds the first link. Waiting for a change from
            // this value, not just for a link, keeps the loop from reading the old result.
            string? before = game.Cons.ShareLinks.SharedLink;
            entry.ShareCreation();
            Assert.True(game.Cons.workshop_wait_shade.ActiveSelf);
            game.RunUntil(() => game.Cons.ShareLinks.SharedLink != before && !game.Cons.workshop_wait_shade.ActiveSelf, "the share");
            // Both shares write to the same path, so the file has to be read before the next pass.
            Image written = ImageCodec.Decode(File.ReadAllBytes(shared));
            sizes.Add((written.Width, written.Height));
            links.Add(game.Cons.ShareLinks.SharedLink!);
            Assert.Equal(links[^1], game.Cons.Owner.Find("share_link/window/link")!.GetComponent<Quorvix.Platform.Interface.InputField>()!.Text);
            Assert.Equal((entry.data.ico!.Width, entry.data.ico.Height), sizes[^1]);
        }
        Assert.Equal(2, sizes.Distinct().Count());
        Assert.Equal(2, links.Distinct().Count());
        Assert.All(links, l => Assert.StartsWith("https://workshop.example.org/s/", l));
    }

    [Fact]
    public async Task A_share_that_gets_no_link_lifts_the_shade()
    {
        // Not held by a using declaration, because the test shuts the server down itself partway
        // through.
        RunningWorkshop server = await Server();
        string id = await Publish(server, "Gone");
        using var game = new GameRun(Path.Combine(_folder, "g"), server.Endpoint);
        // The game connected while the server was up, so it is the share request that fails, not
        // the start of the game.
        await server.DisposeAsync();
        game.Cons.ShareCreationFromBase(id, null);
        Assert.True(game.Cons.workshop_wait_shade.ActiveSelf);
        game.RunUntil(() => !game.Cons.workshop_wait_shade.ActiveSelf, "the shade to lift");
        // Nothing was shared earlier in this run, so null means that the failed share left no link
        // behind.
        Assert.Null(game.Cons.ShareLinks.SharedLink);
    }

    /// <summary>
    /// Runs after the test method has disposed of its game and server, which keep their files in
    /// this folder.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);
}

/*
 * Plays through the workshop screens of the game scene against a real server: publishing, listing,
 * voting, downloading, searching and losing the connection. Each test starts a server, opens one
 * or more GameRuns on named data folders and calls the constructor's methods as the buttons would.
 * Many calls only start a request, so the tests run frames until the windows, entries or shade
 * show its outcome. Publish walks through the send window, and WaitForRating polls the server
 * itself where the screen alone would not prove that a vote arrived.
 */
using Quorvix.Game.Editor;
using Quorvix.Game.Editor.Workshop;
using Quorvix.Game.Physics;
using Quorvix.Game.Records;
using Quorvix.Game.Workshop;

namespace Quorvix.Workshop.Tests;

/// <summary>The workshop screens of the real game scene against a real server, as a player uses them.</summary>
public sealed class WorkshopScreensTests : IDisposable
{
    /// <summary>
    /// New for each test, since xUnit builds a new instance per test; it holds the server database
    /// and the players' data folders.
    /// </summary>
    readonly string _folder = Directory.CreateTempSubdirectory("quorvix-screens-").FullName;

    /// <summary>
    /// One name stands for one player's machine: different names give separate players, and the
    /// same name used again acts as a restart.
    /// </summary>
    string Data(string name) => Path.Combine(_folder, name);

    /// <summary>
    /// The high publishing limit keeps tests that upload a dozen creations in a row from being held
    /// back.
    /// </summary>
    Task<RunningWorkshop> Server() => WorkshopServer.StartAsync(new WorkshopOptions { Urls = "http://127.0.0.1:0", Database = Path.Combine(_folder, "server.db"), PublishesPerMinute = 1000 });

    [Fact]
    public async Task Published_in_one_game_listed_voted_and_downloaded_in_another()
    {
        await using RunningWorkshop server = await Server();
        string published;
        ConstructionSave sent;
        // Anna's game is closed before Ben's opens, so whatever Ben sees has come through the
        // server.
        using (var anna = new GameRun(Data("anna"), server.Endpoint))
        {
            // Kept so that the download can be compared with it after this game is gone.
            sent = anna.Build(20).creation_data;
            Publish(anna, "anna", "Rover");
            published = anna.Cons.temp_sended_id!;
            Assert.True(CreationId.IsValid(published));
        }

        using var ben = new GameRun(Data("ben"), server.Endpoint);
        // Ben starts with 3 blocks, so a later count of 20 can only come from the downloaded
        // creation.
        creation mine = ben.Build(3);
        ben.Cons.GetBaseCreations();
        // The shade must be up as soon as the call returns, before any frame has run.
        Assert.True(ben.Cons.workshop_wait_shade.ActiveSelf);
        ben.RunUntil(() => ben.Entries.Count == 1 && !ben.Cons.workshop_wait_shade.ActiveSelf, "the list");
        Assert.True(ben.Cons.workshop_creations_list_window.ActiveSelf);
        database_construction_button entry = ben.Entries[0];
        // A creation published from the game starts with rating 1, before anyone else votes.
        Assert.Equal(("Rover", "anna", 1, published), (entry.data.cons_name, entry.data.creator_name, entry.data.rating, entry.data.id));
        Assert.NotEmpty(entry.data.date_cretion);
        Assert.NotNull(entry.data.ico);

        // Up twice counts once; then down moves the server's rating by −2.
        entry.RatingChange(1);
        entry.RatingChange(1);
        // One vote up takes 1 to 2, and the repeat adds nothing.
        Assert.Equal(2, entry.data.rating);
        Assert.Equal(database_construction_button.VotedUp, entry.PlusColor);
        // The entry changes at once but the server only when the request arrives. Waiting here
        // makes sure the first vote is in before the opposite one is sent.
        await WaitForRating(server, published, 2);
        entry.RatingChange(-1);
        // Going from up to down takes back one point and subtracts another: 2 − 2 = 0.
        Assert.Equal(0, entry.data.rating);
        Assert.Equal((database_construction_button.Neutral, database_construction_button.VotedDown), (entry.PlusColor, entry.MinusColor));
        await WaitForRating(server, published, 0);
        // The new vote replaces the recorded one, so a single entry for this creation remains.
        Assert.Equal(-1, Assert.Single(ben.Cons.cloud.saved_data.votes!, v => v.id == published).vote);

        entry.DownloadCreation();
        Assert.True(ben.Cons.workshop_wait_shade.ActiveSelf);
        ben.RunUntil(() => !ben.Cons.workshop_gui.ActiveSelf && mine.creation_data.blocks?.Count == 20, "the download");
        Assert.False(ben.Cons.workshop_wait_shade.ActiveSelf);
        // Block ids and their owners must survive the round trip in the same order.
        Assert.Equal(sent.blocks!.Select(b => (b.id, b.user_id)), mine.creation_data.blocks!.Select(b => (b.id, b.user_id)));
        Assert.True(ben.Cons.constructor_gui.ActiveSelf);

        // The download is anna's work: ben cannot publish it as his.
        ben.Cons.StartSendCreation();
        Assert.True(ben.Cons.workshop_id_allert.ActiveSelf);
        Assert.False(ben.Cons.workshop_send_window.ActiveSelf);
    }

    [Fact]
    public async Task A_creation_just_published_is_in_the_list_when_it_opens_again()
    {
        await using RunningWorkshop server = await Server();
        using (var http = new HttpClient { BaseAddress = server.BaseAddress }) await Samples.PublishAsync(http, "Older");
        using var game = new GameRun(Data("r"), server.Endpoint);
        game.Build(20);
        game.Cons.GetBaseCreations();
        game.RunUntil(() => game.Entries.Count == 1 && !game.Cons.workshop_wait_shade.ActiveSelf, "the list");
        // The list has been fetched once by now, so two entries after reopening prove that it is
        // fetched again and not repainted from the first answer.
        game.Cons.CloseBaseCreations();

        Publish(game, "anna", "Newer");
        // Publish leaves its confirmation window open, so it is closed before the list is opened.
        game.Cons.SendCreationCansel();
        game.Cons.GetBaseCreations();
        game.RunUntil(() => game.Entries.Count == 2 && !game.Cons.workshop_wait_shade.ActiveSelf, "the list with the new creation");
        // Names are sorted before comparing, because the order of the list is not under test.
        Assert.Equal(["Newer", "Older"], game.Entries.Select(e => e.data.cons_name).Order());
    }

    [Fact]
    public async Task The_user_name_is_offered_again_after_a_restart()
    {
        await using RunningWorkshop server = await Server();
        using (var first = new GameRun(Data("p"), server.Endpoint))
        {
            first.Build(20);
            Publish(first, "carl", "Tank");
        }
        // Same folder as the first run, which has been disposed of, so the name can only come from
        // what was saved there.
        using var second = new GameRun(Data("p"), server.Endpoint);
        second.Build(20);
        second.Cons.StartSendCreation();
        Assert.Equal(("carl", "carl"), (second.Cons.workshop_username_input.Text, second.Cons.workshop_user_name));
    }

    /// <summary>
    /// Both sides of the limit: 20 blocks open the send window, 19 bring up the count alert.
    /// </summary>
    [Theory]
    [InlineData(20, true)]
    [InlineData(19, false)]
    public async Task Publishing_needs_twenty_blocks(int blocks, bool allowed)
    {
        await using RunningWorkshop server = await Server();
        using var game = new GameRun(Data("b"), server.Endpoint);
        game.Build(blocks);
        game.Cons.StartSendCreation();
        Assert.Equal(allowed, game.Cons.workshop_send_window.ActiveSelf);
        Assert.Equal(!allowed, game.Cons.workshop_count_allert.ActiveSelf);
        Assert.False(game.Cons.workshop_id_allert.ActiveSelf);
    }

    /// <summary>
    /// In order: no user name, a title of spaces only, and a title just over one hundred
    /// characters.
    /// </summary>
    [Theory]
    [InlineData("", "Rover")]
    [InlineData("anna", "   ")]
    [InlineData("anna", "a name that is far too long for the workshop, which keeps titles to one hundred characters at most....")]
    public async Task Names_the_server_would_refuse_keep_the_window_with_a_message(string user, string title)
    {
        await using RunningWorkshop server = await Server();
        using var game = new GameRun(Data("n"), server.Endpoint);
        game.Build(20);
        game.Cons.StartSendCreation();
        game.Cons.SetUserName(user);
        game.Cons.SetCreationName(title);
        game.Cons.SendCreation();
        Assert.True(game.Cons.workshop_send_window.ActiveSelf);
        Assert.True(game.Cons.workshop_send_window.Find("info/window/message")!.ActiveSelf);
        // Gives a request sent by mistake time to reach the server, so that the empty catalogue
        // below means something.
        game.Host.RunSeconds(1f);
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        Assert.Equal("{}", await http.GetStringAsync("api/creations"));
    }

    [Fact]
    public async Task A_page_hides_future_entries_and_colours_recorded_votes()
    {
        await using RunningWorkshop server = await Server();
        using var game = new GameRun(Data("f"), server.Endpoint);
        string voted = CreationId.New(), future = CreationId.New(), plain = CreationId.New();
        // The vote has to be recorded before painting for the painted entry to show it.
        game.Cons.cloud.SetVote(new Vote { id = voted, vote = -1 });
        List<CreationInfo> page =
        [
            new() { creation_id = voted, name = "old", creator_name = "a", rating = 3, date_creation = TaggedTime.FromUtc(DateTime.UtcNow.AddDays(-2)) },
            new() { creation_id = future, name = "later", creator_name = "b", rating = 1, date_creation = TaggedTime.FromUtc(DateTime.UtcNow.AddDays(2)) },
            new() { creation_id = plain, name = "new", creator_name = "c", rating = 1, date_creation = TaggedTime.FromUtc(DateTime.UtcNow.AddMinutes(-1)) },
        ];
        // Painted directly from a hand-made page, with one null picture per record, so the dates
        // can be chosen freely.
        game.Cons.PaintDBConstructionsList([null, null, null], page, 0);
        // The entry dated two days ahead is left out, and the others keep their order.
        Assert.Equal([voted, plain], game.Entries.Select(e => e.data.id));
        Assert.Equal((database_construction_button.Neutral, database_construction_button.VotedDown), (game.Entries[0].PlusColor, game.Entries[0].MinusColor));
        Assert.Equal((database_construction_button.Neutral, database_construction_button.Neutral), (game.Entries[1].PlusColor, game.Entries[1].MinusColor));
    }

    [Fact]
    public async Task Search_counts_shows_and_clears_and_an_empty_query_has_its_window()
    {
        await using RunningWorkshop server = await Server();
        // Numbers divisible by 4 become tanks (0, 4 and 8), so there are 3 tanks and 9 cars: a
        // full page of 10 and a second page of 2.
        using (var http = new HttpClient { BaseAddress = server.BaseAddress })
            for (int i = 0; i < 12; i++) await Samples.PublishAsync(http, i % 4 == 0 ? $"Tank {i}" : $"Car {i}");
        using var game = new GameRun(Data("s"), server.Endpoint);
        game.Build(3);
        game.Cons.GetBaseCreations();
        game.RunUntil(() => game.Entries.Count == 10, "the first page");
        Assert.True(game.Cons.workshop_creations_next_button.ActiveSelf);
        game.Cons.CreationsListNextPage();
        game.RunUntil(() => game.Entries.Count == 2, "the second page");
        Assert.True(game.Cons.workshop_creations_prev_button.ActiveSelf);
        Assert.False(game.Cons.workshop_creations_next_button.ActiveSelf);

        game.Cons.OpenSerch();
        // Nothing has been typed yet, so this must open the empty query window and no search.
        game.Cons.SerchFind();
        Assert.True(game.Cons.database_serch_query_empty_window.ActiveSelf);
        Assert.False(game.Cons.database_serch_serch.ActiveSelf);
        game.Cons.SerchQueryEmptyClose();

        game.Cons.database_serch_query_input.Text = "Tank";
        game.Cons.SerchFind();
        // The search first reports only a count; the entries change after SerchShowResults.
        game.RunUntil(() => game.Cons.database_serch_results_count_text.Value == "3", "the count");
        Assert.True(game.Cons.database_serch_show_button.ActiveSelf);
        game.Cons.SerchShowResults();
        game.RunUntil(() => game.Entries.Count == 3 && !game.Cons.workshop_wait_shade.ActiveSelf, "the results");
        Assert.All(game.Entries, e => Assert.StartsWith("Tank", e.data.cons_name));
        Assert.True(game.Cons.workshop_creations_list_clear_serch_button.ActiveSelf);

        game.Cons.SerchClear();
        // Ten entries again means the first page of the unfiltered catalogue.
        game.RunUntil(() => game.Entries.Count == 10, "the whole catalogue");
        Assert.True(game.Cons.workshop_creations_list_serch_button.ActiveSelf);
    }

    [Fact]
    public async Task A_lost_connection_shows_the_error_and_lifts_the_shade()
    {
        RunningWorkshop server = await Server();
        using var game = new GameRun(Data("c"), server.Endpoint);
        game.Build(20);
        // The game is already connected and its creation built, so each request below meets a
        // server that has gone.
        await server.DisposeAsync();

        game.Cons.GetBaseCreations();
        game.RunUntil(() => game.Cons.workshop_connection_error.ActiveSelf, "the catalogue error");
        Assert.False(game.Cons.workshop_wait_shade.ActiveSelf);
        // The error is closed after each step; left open, it would satisfy the next wait before
        // the new request had failed.
        game.Cons.CloseBaseCreations();

        // No confirmation will come, so Publish must not wait for one.
        Publish(game, "anna", "Rover", expectSent: false);
        game.RunUntil(() => game.Cons.workshop_connection_error.ActiveInHierarchy, "the publish error");
        Assert.False(game.Cons.workshop_wait_shade.ActiveSelf);
        game.Cons.CloseBaseCreations();

        game.Cons.DownloadConstruction(CreationId.New());
        game.RunUntil(() => game.Cons.workshop_connection_error.ActiveSelf, "the download error");
        Assert.False(game.Cons.workshop_wait_shade.ActiveSelf);
    }

    /// <summary>
    /// Needs a creation that may be published, with at least 20 blocks, or the send window check
    /// fails. With expectSent it returns once the confirmation window is open and leaves it open;
    /// without it, it returns right after sending.
    /// </summary>
    static void Publish(GameRun game, string user, string title, bool expectSent = true)
    {
        game.Cons.StartSendCreation();
        Assert.True(game.Cons.workshop_send_window.ActiveSelf);
        game.Cons.SetUserName(user);
        game.Cons.SetCreationName(title);
        game.Cons.SendCreation();
        if (expectSent) game.RunUntil(() => game.Cons.workshop_creation_sended_window.ActiveSelf, "the publication");
    }

    /// <summary>
    /// Asks up to 100 times with 50 ms between, so it gives up after about five seconds plus the
    /// time of the requests. No game frames run meanwhile.
    /// </summary>
    static async Task WaitForRating(RunningWorkshop server, string id, int rating)
    {
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        for (int i = 0; i < 100; i++)
        {
            // The comma after the number keeps a wait for 2 from accepting 20.
            if ((await http.GetStringAsync($"api/creations/{id}")).Contains($"\"rating\":{rating},")) return;
            await Task.Delay(50);
        }
        Assert.Fail($"the server's rating of {id} never became {rating}");
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}

/*
 * Plays the game's database component, held by a ClientScene, against a server and reads the
 * outcome from Screens, which records what the component asked to show. Each test starts its own
 * server, so page sizes and counts depend only on what it publishes. Requests finish in the
 * background, so tests connect first and then wait with Turn, RunUntil or WaitFor before they
 * check. A separate WorkshopClient or HttpClient prepares data or confirms what the server stored.
 */
using Quorvix.Game.Records;
using Quorvix.Game.Workshop;
using Quorvix.Platform.Images;

namespace Quorvix.Workshop.Tests;

/// <summary>The game's workshop client against a real server: paging, pictures, sorting, searching, publishing, lookup.</summary>
[Collection(WorkshopCollection.Name)]
public sealed class DatabaseClientTests(WorkshopServers servers)
{
    /// <summary>
    /// The publish limit is set to a million because seeding makes up to three uploads per
    /// creation, far more than a small limit would let through.
    /// </summary>
    Task<RunningWorkshop> FreshServer() => WorkshopServers.Start(new WorkshopOptions
    {
        Urls = "http://127.0.0.1:0", Database = servers.Database("sqlite", "client"), AdminToken = WorkshopServers.AdminToken, PublishesPerMinute = 1_000_000,
    });

    /// <summary>
    /// Publishes one after another, so ids[i] belongs to "creation i". Without withPicture the call
    /// yields null and each creation gets a picture.
    /// </summary>
    static async Task<List<string>> Seed(RunningWorkshop server, int count, Func<int, bool>? withPicture = null)
    {
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        var ids = new List<string>();
        for (int i = 0; i < count; i++) ids.Add(await Samples.PublishAsync(http, $"creation {i}", picture: withPicture?.Invoke(i) ?? true));
        return ids;
    }

    [Fact]
    public async Task Twenty_three_entries_page_by_ten_with_the_navigation_following()
    {
        await using RunningWorkshop server = await FreshServer();
        // 23 entries make pages of 10, 10 and 3, so there is a first, a middle and a short last
        // page.
        await Seed(server, 23);
        using var game = new ClientScene(server.Endpoint);
        game.Connect();

        game.OpenList();
        Assert.Equal((0, 10), (game.Screens.LastPage.Offset, game.Screens.LastPage.Pictures.Count));
        // Nav[true] is the way forward and Nav[false] the way back; on the first page only forward
        // is offered.
        Assert.True(game.Screens.Nav[true]);
        Assert.False(game.Screens.Nav[false]);

        game.Turn(game.Db.NextPage);
        game.Turn(game.Db.NextPage);
        RecordingScreens.Page third = game.Screens.LastPage;
        // Two turns of 10 lead to offset 20, where 3 entries remain.
        Assert.Equal((20, 3), (third.Offset, third.Pictures.Count));
        Assert.All(third.Pictures, p => Assert.Equal((500, 300), (p!.Width, p.Height)));
        Assert.False(game.Screens.Nav[true]);
        Assert.True(game.Screens.Nav[false]);
        // A page is a slice of creationInfos_list starting at its offset, in the order of that
        // list.
        Assert.Equal(game.Db.creationInfos_list.Skip(20).Select(c => c.creation_id), third.Ids);

        game.Turn(game.Db.PrevPage);
        // Going back from the short page must give a full page again, at offset 10 and not at 13.
        Assert.Equal((10, 10), (game.Screens.LastPage.Offset, game.Screens.LastPage.Pictures.Count));
        Assert.True(game.Screens.Nav[true]);
    }

    /// <summary>
    /// The two sides of the page boundary: 10 entries fill one page exactly and offer no next page,
    /// while 11 leave a single entry for the second.
    /// </summary>
    [Theory]
    [InlineData(10, false, 10)]
    [InlineData(11, true, 1)]
    public async Task Next_is_shown_only_when_an_entry_lies_beyond_the_page(int count, bool next, int lastPageSize)
    {
        await using RunningWorkshop server = await FreshServer();
        await Seed(server, count);
        using var game = new ClientScene(server.Endpoint);
        game.Connect();
        game.OpenList();
        Assert.Equal(next, game.Screens.Nav[true]);
        if (next) game.Turn(game.Db.NextPage);
        Assert.Equal(lastPageSize, game.Screens.LastPage.Pictures.Count);
    }

    [Fact]
    public async Task A_missing_picture_takes_the_stand_in_and_paging_goes_on()
    {
        await using RunningWorkshop server = await FreshServer();
        await Seed(server, 12, withPicture: i => i is not (3 or 10));
        using var game = new ClientScene(server.Endpoint);
        game.Connect();
        var standIn = new Image(2, 2);
        // Set before the list is opened, so that it is in place when the first missing picture is
        // met.
        game.Db.no_ico_sprite = standIn;

        game.OpenList();
        // The catalogue comes in key order here (all ratings equal); find the entries without pictures by id.
        List<string> missing = [.. game.Db.creationInfos_list.Where(c => c.name is "creation 3" or "creation 10").Select(c => c.creation_id)];
        // Makes sure the name search found both, since the comparison below relies on this list.
        Assert.Equal(2, missing.Count);
        game.Turn(game.Db.NextPage);
        // Pairs each id with the picture shown for it across both pages, 10 + 2 entries, because
        // the two without pictures may fall on either page.
        List<(string Id, Image? Picture)> shown = [.. game.Screens.Pages.SelectMany(p => p.Ids.Zip(p.Pictures))];
        Assert.Equal(12, shown.Count);
        // Checks both directions by reference: the two entries show this very image, and no other
        // entry does.
        Assert.All(shown, s => Assert.Equal(missing.Contains(s.Id), ReferenceEquals(s.Picture, standIn)));
    }

    [Fact]
    public async Task Sorting_by_rating_puts_the_best_first_and_starts_again_at_page_one()
    {
        await using RunningWorkshop server = await FreshServer();
        List<string> ids = await Seed(server, 14);
        int[] extraVotes = [0, 2, 2, 1]; // ratings 1, 3, 3, 2
        // Each vote comes from a new player id, since repeated votes of one player would count
        // once. The other ten creations stay at rating 1.
        using (WorkshopClient client = new(server.BaseAddress))
            for (int i = 0; i < extraVotes.Length; i++)
                for (int v = 0; v < extraVotes[i]; v++) await client.VoteAsync(ids[i], CreationId.New(), 1);
        using var game = new ClientScene(server.Endpoint);
        game.Connect();
        game.OpenList();
        // Leaves page one first, so that the return to it after sorting can be seen.
        game.Turn(game.Db.NextPage);

        game.Turn(() => game.Db.SortBase(BaseSortType.rating));
        Assert.Equal(0, game.Db.page_index);
        // Highest first, the reverse of the order in which the server lists the catalogue.
        Assert.Equal([3, 3, 2, 1], game.Db.creationInfos_list.Take(4).Select(c => c.rating));
        Assert.Equal(0, game.Screens.LastPage.Offset);

        game.Turn(() => game.Db.SortBase(BaseSortType.data));
        // The list is compared with its own dates sorted descending, so newest first is checked
        // without knowing the dates.
        long[] dates = [.. game.Db.creationInfos_list.Select(c => c.date_creation)];
        Assert.Equal(dates.OrderDescending(), dates);
    }

    [Fact]
    public async Task A_shown_search_replaces_the_catalogue_until_cleared()
    {
        await using RunningWorkshop server = await FreshServer();
        // The query below matches three of these four creations, so a count of 3 means the search
        // result and 4 the whole catalogue.
        using (var http = new HttpClient { BaseAddress = server.BaseAddress })
        {
            await Samples.PublishAsync(http, "Race car", "anna");
            await Samples.PublishAsync(http, "Tractor", "carl");
            await Samples.PublishAsync(http, "Car", "bob");
            await Samples.PublishAsync(http, "", "carlos");
        }
        using var game = new ClientScene(server.Endpoint);
        game.Connect();
        game.OpenList();

        game.Db.SerchFromBase("car");
        Assert.Equal(3, game.Screens.SearchCount);
        game.Turn(game.Db.SerchShowReslts);
        Assert.Equal(3, game.Screens.LastPage.Pictures.Count);
        game.Db.GetDataBaseCreations(); // reopening shows the search result, without fetching
        Assert.Equal(3, game.Db.creationInfos_list.Count);

        // Only after this does opening the list bring back the catalogue; until then the shown
        // search result stays in its place.
        game.Db.ClearSerch();
        game.OpenList();
        Assert.Equal(4, game.Db.creationInfos_list.Count);
    }

    [Fact]
    public async Task An_empty_catalogue_shows_an_empty_list_at_once_and_the_watchdog_stays_quiet()
    {
        await using RunningWorkshop server = await FreshServer();
        using var game = new ClientScene(server.Endpoint);
        game.Connect();
        // Shorter than the 6 seconds run below, so a watchdog still waiting after the list arrived
        // would have time to report.
        game.Db.connection_wait = 5f;
        game.Db.GetDataBaseCreations();
        game.RunUntil(() => game.Screens.Calls.Contains(nameof(IWorkshopScreens.LoadConstrucionsReady)), "the empty list");
        // The list is reported ready although no page was shown, so readiness must not depend on a
        // first page.
        Assert.Empty(game.Screens.Pages);
        game.Host.RunSeconds(6f);
        Assert.DoesNotContain(nameof(IWorkshopScreens.DatabaseWork), game.Screens.Calls);

        await Seed(server, 1);
        // Forgets the calls of the empty case, so that the check with one entry stands on its own.
        game.Screens.Calls.Clear();
        game.OpenList();
        game.Host.RunSeconds(6f);
        Assert.DoesNotContain(nameof(IWorkshopScreens.DatabaseWork), game.Screens.Calls);
    }

    [Fact]
    public async Task A_published_creation_downloads_as_the_same_record_and_a_vote_moves_it_once()
    {
        await using RunningWorkshop server = await FreshServer();
        using var game = new ClientScene(server.Endpoint);
        game.Connect();
        ConstructionSave record = Samples.Creation(blocks: 20);
        var screenshot = new Image(1280, 720);

        game.Db.SendCreationToBase(record, "anna", "Rover", screenshot);
        game.RunUntil(() => game.Screens.Sent is not null, "the publication");
        (string id, Image sent) = game.Screens.Sent!.Value;
        // The 1280 by 720 screenshot is brought to the 500 by 300 that workshop pictures have
        // before it is sent.
        Assert.Equal((500, 300), (sent.Width, sent.Height));

        using var client = new WorkshopClient(server.BaseAddress);
        CreationInfo stored = (await client.GetCreationAsync(id))!;
        Assert.Equal(("Rover", "anna", 1), (stored.name, stored.creator_name, stored.rating));
        Assert.Equal((500, 300), (ImageCodec.Decode(await client.GetFileAsync(id, ".jpg")).Width, 300));

        game.Db.DownloadConstructionForPlay(id);
        game.RunUntil(() => game.Screens.Downloaded is not null, "the download");
        // Comparing the encoded forms covers everything the stream carries, without needing
        // equality on the record type.
        Assert.Equal(RecordStream.Encode(record), RecordStream.Encode(game.Screens.Downloaded!));

        game.Db.SetConstructionVote(new Vote { id = id, vote = 1 });
        game.Db.SetConstructionVote(new Vote { id = id, vote = 1 });
        // SetConstructionVote gives no result to wait for, so the server is asked until the rating
        // arrives. From 1 the two equal votes give 2, not 3.
        await WaitFor(async () => (await client.GetCreationAsync(id))!.rating == 2);
        game.Db.SetConstructionVote(new Vote { id = id, vote = -2 }); // changed mind: the Part's flow sends twice the vote
        await WaitFor(async () => (await client.GetCreationAsync(id))!.rating == 0);
    }

    [Fact]
    public async Task A_failed_stream_upload_is_reported_and_leaves_no_record()
    {
        // Not held by await using, because the test itself shuts the server down after the game
        // has connected.
        RunningWorkshop server = await FreshServer();
        using var game = new ClientScene(server.Endpoint);
        game.Connect();
        await server.DisposeAsync();

        game.Db.SendCreationToBase(Samples.Creation(), "anna", "Lost", new Image(64, 64));
        game.RunUntil(() => game.Screens.Calls.Contains(nameof(IWorkshopScreens.ConnectionError)), "the connection error");
        // Sent is filled only by a finished publication, so a failure must reach the screens as
        // ConnectionError alone.
        Assert.Null(game.Screens.Sent);
    }

    [Fact]
    public async Task Lookup_by_id_shows_a_quarter_size_picture_and_refuses_unusable_ids()
    {
        await using RunningWorkshop server = await FreshServer();
        string id = (await Seed(server, 1))[0];
        using var game = new ClientScene(server.Endpoint);
        game.Connect();

        // The text ends in an id that exists, so the lookup must refuse it as a whole and not pick
        // out the usable part.
        game.Db.LoadFromID("../../" + id);
        game.RunUntil(() => game.Screens.Calls.Contains("DynamicLinkInfoLoadedEnd:True"), "the refusal");
        // Both failures end in the same call, so the old one is cleared or the next wait would be
        // over at once.
        game.Screens.Calls.Clear();
        game.Db.LoadFromID(CreationId.New());
        game.RunUntil(() => game.Screens.Calls.Contains("DynamicLinkInfoLoadedEnd:True"), "the missing creation");

        game.Db.LoadFromID(id);
        game.RunUntil(() => game.Screens.Linked is not null, "the linked creation");
        // A quarter of each side of the stored picture: 500 / 4 = 125 and 300 / 4 = 75.
        Assert.Equal((125, 75, "creation 0", "tester"), (game.Screens.Linked!.Value.Picture!.Width, game.Screens.Linked.Value.Picture!.Height, game.Screens.Linked.Value.Name, game.Screens.Linked.Value.Creator));
        // Takes no id: it downloads the creation that the last lookup found, so it has to follow a
        // successful LoadFromID.
        game.Db.GetCreationFromID();
        game.RunUntil(() => game.Screens.Downloaded is not null, "the linked download");
    }

    /// <summary>
    /// Asks up to 200 times with 25 ms between, about 5 seconds plus the requests. The condition is
    /// evaluated once more for the assertion, so it must stay true and be harmless to repeat.
    /// </summary>
    static async Task WaitFor(Func<Task<bool>> condition)
    {
        for (int i = 0; i < 200 && !await condition(); i++) await Task.Delay(25);
        Assert.True(await condition());
    }
}

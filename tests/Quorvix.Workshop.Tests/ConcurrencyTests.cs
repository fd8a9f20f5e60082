/*
 * Releases 500 votes from different players on one creation, for each backend, and checks both the
 * final rating and the rating each vote was answered with.
 */
using Quorvix.Game.Workshop;

namespace Quorvix.Workshop.Tests;

/// <summary>Votes arriving together: none may be lost.</summary>
[Collection(WorkshopCollection.Name)]
public sealed class ConcurrencyTests(WorkshopServers servers)
{
    [Theory, MemberData(nameof(WorkshopServers.Backends), MemberType = typeof(WorkshopServers))]
    public async Task Five_hundred_players_voting_at_once_all_count(string backend)
    {
        using HttpClient http = await servers.Http(backend);
        using WorkshopClient client = await servers.Client(backend);
        string id = await Samples.PublishAsync(http, "popular", picture: false);
        string[] players = [.. Enumerable.Range(0, 500).Select(_ => CreationId.New())];

        using var start = new ManualResetEventSlim();
        // Each task waits on the event before it votes, so votes whose tasks already run go out
        // together instead of trickling out as the tasks are made.
        Task<int>[] votes = [.. players.Select(p => Task.Run(() => { start.Wait(); return client.VoteAsync(id, p, 1); }))];
        start.Set();
        int[] answers = await Task.WhenAll(votes);

        // A creation starts at rating 1, so 500 votes of +1 end at 501.
        Assert.Equal(501, (await client.GetCreationAsync(id))!.rating);
        // Every vote saw its own rating: the answers are 2..501, each once.
        Assert.Equal(Enumerable.Range(2, 500), answers.Order());
    }
}

/*
 * Checks status codes, headers and bodies mostly through a plain HttpClient, with WorkshopClient
 * used for votes and for removal with the admin token. The theories run once per backend on
 * servers from the shared fixture; each makes its own ids and looks for those, so other records in
 * the catalogue do not disturb it. The two facts start servers of their own because they need
 * special options: no admin token, or a limit of three uploads a minute.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using Quorvix.Game.Workshop;

namespace Quorvix.Workshop.Tests;

/// <summary>The HTTP contract on every backend: publish, list, fetch, files, votes, removal.</summary>
[Collection(WorkshopCollection.Name)]
public sealed class ContractTests(WorkshopServers servers)
{
    [Theory, MemberData(nameof(WorkshopServers.Backends), MemberType = typeof(WorkshopServers))]
    public async Task Publishing_sets_rating_and_date_and_never_overwrites(string backend)
    {
        using HttpClient http = await servers.Http(backend);
        string id = CreationId.New();
        // Read before the upload so that the creation date can be bracketed between two readings
        // of the same clock.
        long before = TaggedTime.Now();

        HttpResponseMessage created = await http.PutAsync($"api/creations/{id}", Samples.Json(Samples.Record("Race car", "carl")));
        Assert.Equal(HttpStatusCode.Created, created.StatusCode);
        Assert.EndsWith($"/api/creations/{id}", created.Headers.Location!.ToString());

        CreationInfo stored = CreationInfo.FromJson(await http.GetByteArrayAsync($"api/creations/{id}"));
        // A new record starts at rating 1, the base that the expected ratings in the vote tests
        // count from.
        Assert.Equal(("Race car", "carl", 1, ""), (stored.name, stored.creator_name, stored.rating, stored.creation_id));
        // The tag in bit 63 makes these values negative as signed numbers, but values that share
        // it still compare in time order, so the range check holds.
        Assert.InRange(stored.date_creation, before, TaggedTime.Now());
        Assert.True(stored.date_creation < 0, "the date carries the local-time tag in bit 63");

        // The second upload uses the same id with another name, so the read that follows can tell
        // whether the first record survived the conflict.
        HttpResponseMessage again = await http.PutAsync($"api/creations/{id}", Samples.Json(Samples.Record("Other")));
        Assert.Equal(HttpStatusCode.Conflict, again.StatusCode);
        Assert.Equal("Race car", CreationInfo.FromJson(await http.GetByteArrayAsync($"api/creations/{id}")).name);
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync($"api/creations/{CreationId.New()}")).StatusCode);
    }

    [Theory, MemberData(nameof(WorkshopServers.Backends), MemberType = typeof(WorkshopServers))]
    public async Task Catalogue_lists_every_record_by_rating_then_key(string backend)
    {
        using HttpClient http = await servers.Http(backend);
        string low = await Samples.PublishAsync(http, "low", picture: false);
        string high = await Samples.PublishAsync(http, "high", picture: false);
        // Both creations start at 1, so one vote each takes high to 2 and low to 0. Each vote has
        // a new player id.
        await http.PostAsync($"api/creations/{high}/vote", Samples.Json($$"""{"player":"{{CreationId.New()}}","vote":1}"""));
        await http.PostAsync($"api/creations/{low}/vote", Samples.Json($$"""{"player":"{{CreationId.New()}}","vote":-1}"""));

        using JsonDocument doc = JsonDocument.Parse(await http.GetByteArrayAsync("api/creations"));
        // The catalogue is one JSON object keyed by creation id. EnumerateObject keeps the order
        // of the document, which is the order under test; a dictionary would not promise it.
        var entries = doc.RootElement.EnumerateObject().Select(p => (Key: p.Name, CreationInfo.FromJson(p.Value).rating)).ToList();
        Assert.Contains((low, 0), entries);
        Assert.Contains((high, 2), entries);
        for (int i = 1; i < entries.Count; i++)
        {
            (string key, int rating) a = entries[i - 1], b = entries[i];
            // Lowest rating first, ties by ordinal key. The comparison is strict, so the same key
            // listed twice in a row with one rating would also fail.
            Assert.True(a.rating < b.rating || a.rating == b.rating && string.CompareOrdinal(a.key, b.key) < 0, $"{a} before {b}");
        }
    }

    [Theory, MemberData(nameof(WorkshopServers.Backends), MemberType = typeof(WorkshopServers))]
    public async Task Files_are_written_once_and_read_back_whole(string backend)
    {
        using HttpClient http = await servers.Http(backend);
        // No record is published under this id: files are accepted without one, which lets a
        // publisher upload the stream ahead of its record.
        string id = CreationId.New();
        byte[] stream = Samples.Stream(blocks: 25), picture = Samples.Jpeg();
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync($"api/files/{id}/{id}.dat")).StatusCode);

        Assert.Equal(HttpStatusCode.Created, (await http.PutAsync($"api/files/{id}/{id}.dat", new ByteArrayContent(stream))).StatusCode);
        Assert.Equal(HttpStatusCode.Created, (await http.PutAsync($"api/files/{id}/{id}.jpg", new ByteArrayContent(picture))).StatusCode);
        // This stream has 1 block against the first one's 25, so an overwrite would show when the
        // file is read back.
        Assert.Equal(HttpStatusCode.Conflict, (await http.PutAsync($"api/files/{id}/{id}.dat", new ByteArrayContent(Samples.Stream(blocks: 1)))).StatusCode);

        Assert.Equal(stream, await http.GetByteArrayAsync($"api/files/{id}/{id}.dat"));
        HttpResponseMessage jpg = await http.GetAsync($"api/files/{id}/{id}.jpg");
        Assert.Equal("image/jpeg", jpg.Content.Headers.ContentType!.MediaType);
        Assert.Equal(picture, await jpg.Content.ReadAsByteArrayAsync());
    }

    [Theory, MemberData(nameof(WorkshopServers.Backends), MemberType = typeof(WorkshopServers))]
    public async Task Each_player_holds_one_vote_per_creation(string backend)
    {
        using WorkshopClient client = await servers.Client(backend);
        using HttpClient http = await servers.Http(backend);
        string id = await Samples.PublishAsync(http, "voted", picture: false);
        string alice = CreationId.New(), bob = CreationId.New();

        // From the starting 1, alice's +1 gives 2. Her change from +1 to -1 takes off 2 and gives
        // 0, and bob's -1 then gives -1, so a rating may fall below zero.
        Assert.Equal(2, await client.VoteAsync(id, alice, 1));
        Assert.Equal(2, await client.VoteAsync(id, alice, 1)); // repeated: no change
        Assert.Equal(0, await client.VoteAsync(id, alice, -1)); // changed: moves by the difference
        Assert.Equal(-1, await client.VoteAsync(id, bob, -1));
        Assert.Equal(-1, (await client.GetCreationAsync(id))!.rating);

        // A vote needs an existing record. The client turns the server's refusal into an exception
        // that carries the HTTP status.
        var missing = await Assert.ThrowsAsync<WorkshopException>(() => client.VoteAsync(CreationId.New(), alice, 1));
        Assert.Equal(HttpStatusCode.NotFound, missing.Status);
    }

    [Theory, MemberData(nameof(WorkshopServers.Backends), MemberType = typeof(WorkshopServers))]
    public async Task Removal_needs_the_admin_token_and_takes_the_files(string backend)
    {
        using HttpClient http = await servers.Http(backend);
        // Published with its picture, unlike in the other tests here, so that removal has a stream
        // and a picture to take along.
        string id = await Samples.PublishAsync(http, "doomed");

        // Three ways to fail: no header at all, a wrong token, and the right token under the wrong
        // scheme.
        foreach (string? header in (string?[])[null, "Bearer wrong-token", "Basic " + WorkshopServers.AdminToken])
        {
            // HttpClient refuses to send the same message twice, so each attempt builds its own.
            using var request = new HttpRequestMessage(HttpMethod.Delete, $"api/creations/{id}");
            // Adds the header text as it stands, without the parsing that the typed Authorization
            // property would do.
            if (header is not null) request.Headers.TryAddWithoutValidation("Authorization", header);
            Assert.Equal(HttpStatusCode.Unauthorized, (await http.SendAsync(request)).StatusCode);
        }
        // The refused attempts must have left the creation in place; otherwise the removal below
        // would prove nothing.
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync($"api/creations/{id}")).StatusCode);

        using WorkshopClient admin = await servers.Client(backend);
        await admin.RemoveAsync(id);
        foreach (string path in (string[])[$"api/creations/{id}", $"api/files/{id}/{id}.dat", $"api/files/{id}/{id}.jpg"])
            Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(path)).StatusCode);
        // Removing twice is an error for the caller, not a silent success.
        var again = await Assert.ThrowsAsync<WorkshopException>(() => admin.RemoveAsync(id));
        Assert.Equal(HttpStatusCode.NotFound, again.Status);
    }

    [Fact]
    public async Task Without_a_token_removal_is_off()
    {
        // Port 0 lets the system pick a free port, so the real address has to be read from the
        // running server. No AdminToken is set, which is the condition under test.
        await using RunningWorkshop server = await WorkshopServers.Start(new WorkshopOptions { Urls = "http://127.0.0.1:0", Database = servers.Database("sqlite", "no-token") });
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        string id = await Samples.PublishAsync(http, "kept", picture: false);
        using var request = new HttpRequestMessage(HttpMethod.Delete, $"api/creations/{id}");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", "");
        // Forbidden, not the Unauthorized that a server with a token gives for a wrong one: here
        // removal itself is switched off.
        Assert.Equal(HttpStatusCode.Forbidden, (await http.SendAsync(request)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync($"api/creations/{id}")).StatusCode);
    }

    [Fact]
    public async Task Uploads_beyond_the_limit_of_an_address_are_refused()
    {
        await using RunningWorkshop server = await WorkshopServers.Start(new WorkshopOptions { Urls = "http://127.0.0.1:0", Database = servers.Database("sqlite", "limited"), PublishesPerMinute = 3 });
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        // With its picture this publish uses up the whole limit of 3, so the next upload in the
        // same minute is the fourth.
        await Samples.PublishAsync(http, "first"); // three uploads
        string id = CreationId.New();
        HttpResponseMessage refused = await http.PutAsync($"api/creations/{id}", Samples.Json(Samples.Record("fourth")));
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        // The refusal must come before anything is stored, so the refused id has no record.
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync($"api/creations/{id}")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("api/creations")).StatusCode); // reading is not limited
    }
}

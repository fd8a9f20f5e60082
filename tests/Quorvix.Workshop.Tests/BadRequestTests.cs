using System.Net;
using System.Text;
using Quorvix.Game.Records;
using Quorvix.Game.Workshop;
using Quorvix.Platform.Images;

namespace Quorvix.Workshop.Tests;

/// <summary>Untrusted requests: each is refused with a 4xx, stores nothing, and the server keeps serving.</summary>
[Collection(WorkshopCollection.Name)]
public sealed class BadRequestTests(WorkshopServers servers)
{
    // {id} is a fresh valid id; {bad} a path segment that is not one.
    public static TheoryData<string, string, string, string, int> Cases()
    {
        var rows = new TheoryData<string, string, string, string, int>();
        foreach (string backend in WorkshopServers.BackendNames)
        {
            foreach (string bad in (string[])["short", "AAAAAAAAAAAAAAAAAAAAA", "AAAAAAAAAAAAAAAAAAA%21", "..%2F..%2F..%2Fetc%2Fpasswd", "%2E%2E%2FAAAAAAAAAAAAAAAAA", "AAAAAAAAAAAAAAAAAA%C3%A9"])
            {
                rows.Add(backend, "PUT", "api/creations/" + bad, "record", 400);
                rows.Add(backend, "GET", "api/creations/" + bad, "", 400);
                rows.Add(backend, "POST", $"api/creations/{bad}/vote", "vote", 400);
                rows.Add(backend, "PUT", $"api/files/{bad}/{bad}.dat", "stream", 400);
            }
            rows.Add(backend, "PUT", "api/files/{id}/{other}.dat", "stream", 400);
            rows.Add(backend, "PUT", "api/files/{id}/{id}.exe", "stream", 400);
            rows.Add(backend, "PUT", "api/files/{id}/{id}.jpg", "png", 400);
            rows.Add(backend, "PUT", "api/files/{id}/{id}.jpg", "huge-jpeg-header", 400);
            rows.Add(backend, "PUT", "api/files/{id}/{id}.jpg", "truncated-jpeg", 400);
            rows.Add(backend, "PUT", "api/files/{id}/{id}.jpg", "oversized", 413);
            rows.Add(backend, "PUT", "api/files/{id}/{id}.dat", "oversized", 413);
            rows.Add(backend, "PUT", "api/files/{id}/{id}.dat", "garbage", 400);
            rows.Add(backend, "PUT", "api/files/{id}/{id}.dat", "player-record", 400);
            rows.Add(backend, "PUT", "api/files/{id}/{id}.dat", "truncated-stream", 400);
            rows.Add(backend, "PUT", "api/creations/{id}", "invalid-json", 400);
            rows.Add(backend, "PUT", "api/creations/{id}", "json-array", 400);
            rows.Add(backend, "PUT", "api/creations/{id}", "name-number", 400);
            rows.Add(backend, "PUT", "api/creations/{id}", "long-name", 400);
            rows.Add(backend, "PUT", "api/creations/{id}", "oversized-json", 413);
            rows.Add(backend, "PUT", "api/creations/{id}", "sql-name", 201); // stored as plain text, nothing more
            rows.Add(backend, "POST", "api/creations/{id}/vote", "vote-two", 400);
            rows.Add(backend, "POST", "api/creations/{id}/vote", "vote-bad-player", 400);
            rows.Add(backend, "POST", "api/creations/{id}/vote", "invalid-json", 400);
        }
        return rows;
    }

    [Theory, MemberData(nameof(Cases))]
    public async Task Refused_and_nothing_stored(string backend, string method, string path, string body, int expected)
    {
        using HttpClient http = await servers.Http(backend);
        string existing = await Samples.PublishAsync(http, "existing", picture: false);
        bool votesOnExisting = path.Contains("{id}/vote");
        string id = votesOnExisting ? existing : CreationId.New();
        string resolved = path.Replace("{id}", id).Replace("{other}", CreationId.New());
        int before = (await http.GetByteArrayAsync("api/creations")).Length;

        using var request = new HttpRequestMessage(new HttpMethod(method), resolved) { Content = Body(body) };
        HttpResponseMessage response = await http.SendAsync(request);

        Assert.Equal(expected, (int)response.StatusCode);
        Assert.Equal("ok", await http.GetStringAsync("healthz"));
        if (expected >= 400)
        {
            if (!votesOnExisting)
                foreach (string stored in (string[])[$"api/creations/{id}", $"api/files/{id}/{id}.dat", $"api/files/{id}/{id}.jpg"])
                    Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(stored)).StatusCode);
            Assert.Equal(1, (await http.GetFromRecord(existing)).rating);
            Assert.Equal(before, (await http.GetByteArrayAsync("api/creations")).Length);
        }
        else
        {
            CreationInfo stored = await http.GetFromRecord(id);
            Assert.Equal("x'); DROP TABLE creations; --", stored.name);
        }
    }

    static ByteArrayContent? Body(string kind) => kind switch
    {
        "" => null,
        "record" => Samples.Json(Samples.Record("bad")),
        "vote" => Samples.Json($$"""{"player":"{{CreationId.New()}}","vote":1}"""),
        "stream" => new ByteArrayContent(Samples.Stream()),
        "png" => new ByteArrayContent(ImageCodec.EncodePng(new Image(8, 8))),
        "huge-jpeg-header" => new ByteArrayContent(HugeJpegHeader()),
        "truncated-jpeg" => new ByteArrayContent(Samples.Jpeg()[..400]),
        "oversized" => new ByteArrayContent(new byte[RequestBodyLimit + 1]),
        "garbage" => new ByteArrayContent(Encoding.ASCII.GetBytes("definitely not a creation")),
        "player-record" => new ByteArrayContent(RecordStream.Encode(new GameDataSave { user_id = CreationId.New() })),
        "truncated-stream" => new ByteArrayContent(Samples.Stream()[..100]),
        "invalid-json" => Samples.Json("{\"name\": \"unterminated"),
        "json-array" => Samples.Json("[1, 2]"),
        "name-number" => Samples.Json("{\"name\": 12, \"creator_name\": \"x\"}"),
        "long-name" => Samples.Json($"{{\"name\": \"{new string('n', 101)}\"}}"),
        "oversized-json" => Samples.Json($"{{\"name\": \"{new string('n', 20_000)}\"}}"),
        "sql-name" => Samples.Json("{\"name\": \"x'); DROP TABLE creations; --\"}"),
        "vote-two" => Samples.Json($$"""{"player":"{{CreationId.New()}}","vote":2}"""),
        "vote-bad-player" => Samples.Json("""{"player":"../../etc","vote":1}"""),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    const int RequestBodyLimit = 1_048_576;

    /// <summary>A JPEG start whose frame header claims 60000 × 60000 pixels.</summary>
    static byte[] HugeJpegHeader()
    {
        byte[] real = Samples.Jpeg(16, 16);
        int sof = 3;
        while (!(real[sof - 1] == 0xFF && real[sof] == 0xC0)) sof++;
        byte[] copy = (byte[])real.Clone();
        copy[sof + 4] = 0xEA; copy[sof + 5] = 0x60; // height 60000
        copy[sof + 6] = 0xEA; copy[sof + 7] = 0x60; // width 60000
        return copy;
    }
}

static class HttpRecords
{
    public static async Task<CreationInfo> GetFromRecord(this HttpClient http, string id) =>
        CreationInfo.FromJson(await http.GetByteArrayAsync($"api/creations/{id}"));
}

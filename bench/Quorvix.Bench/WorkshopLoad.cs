/*
 * Measures a workshop server under load and the game client that opens its catalogue, and prints
 * the figures to the console. Run makes a temporary folder and hands over to RunAsync, which seeds
 * the store, starts the real server and a bare one, and sends both the same kinds of request
 * through LoadAsync. The order of the scenarios counts: the votes change the catalogue, so it is
 * fetched, parsed and given pictures only after them. OpenCatalogueInGame comes last and plays
 * frames against the same running server.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Quorvix.Game;
using Quorvix.Game.Presentation;
using Quorvix.Game.Records;
using Quorvix.Game.Workshop;
using Quorvix.Platform.Content;
using Quorvix.Platform.Hosting;
using Quorvix.Platform.Images;
using Quorvix.Platform.SceneGraph;
using Quorvix.Platform.Storage;
using Quorvix.Workshop;
using Quorvix.Workshop.Storage;

namespace Quorvix.Bench;

/// <summary>
/// The workshop server on loopback with 10,000 published creations: record reads and votes per
/// second with p99 latency, each as a ratio to a bare Kestrel endpoint serving the same bytes in the
/// same run; the whole-catalogue fetch p99; and the game opening the catalogue (parse, longest frame
/// until the first page is painted). Bounded: a fixed number of requests per scenario.
/// </summary>
public static class WorkshopLoad
{
    const int Creations = 10_000;
    const int Concurrency = 16;

    public static int Run(string[] args)
    {
        // The first argument is the request count, 20,000 without one. The database argument below
        // is taken only when there are exactly two arguments.
        int requests = args is [var r, ..] ? int.Parse(r, CultureInfo.InvariantCulture) : 20_000;
        string folder = Directory.CreateTempSubdirectory("quorvix-workshop-bench-").FullName;
        // A PostgreSQL address as second argument measures that backend; the default is a fresh SQLite file.
        string database = args is [_, var d] ? d : Path.Combine(folder, "workshop.db");
        try
        {
            // Both servers and clients are disposed before this returns, so the folder is deleted
            // only after the server has let go of a database file in it. Creations seeded into a
            // PostgreSQL database are not removed.
            RunAsync(folder, database, requests).GetAwaiter().GetResult();
            return 0;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    static async Task RunAsync(string folder, string database, int requests)
    {
        // Seeding comes first and closes its store before the server opens the same database.
        List<string> ids = await SeedAsync(database);
        await using RunningWorkshop server = await WorkshopServer.StartAsync(new WorkshopOptions { Urls = "http://127.0.0.1:0", Database = database, PublishesPerMinute = 1_000_000 });
        // One connection for each concurrent sender, so that requests do not queue inside the
        // client and add to the measured latency. The bare client below has the same limit, which
        // keeps the ratios comparable.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Concurrency }) { BaseAddress = server.BaseAddress };

        // The bare endpoint replays the bytes of a real record, so the read ratio compares equal
        // payloads.
        byte[] record = await http.GetByteArrayAsync($"api/creations/{ids[0]}");
        byte[] voteAnswer = Encoding.UTF8.GetBytes("{\"rating\":2}");
        await using WebApplication bare = await StartBareAsync(record, voteAnswer);
        using var bareHttp = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Concurrency }) { BaseAddress = new Uri(Address(bare)) };

        Console.WriteLine($"{Creations} creations added, {requests} requests a scenario, {Concurrency} at a time, on {(PostgresAddress.TryConvert(database) is null ? "SQLite" : "PostgreSQL")}");
        Console.WriteLine($"{"scenario",-22} {"req/s",10} {"p50 ms",8} {"p99 ms",8} {"ratio",7}");
        Result bareRead = await LoadAsync(requests, _ => bareHttp.GetAsync("record"));
        // The index walks through the ids and wraps round: 20,000 requests over 10,000 creations
        // read each one twice, instead of one record over and over.
        Result read = await LoadAsync(requests, i => http.GetAsync($"api/creations/{ids[i % ids.Count]}"));
        Print("bare GET", bareRead, null);
        Print("record GET", read, bareRead);
        Result bareVote = await LoadAsync(requests, _ => bareHttp.PostAsync("vote", Vote()));
        Result vote = await LoadAsync(requests, i => http.PostAsync($"api/creations/{ids[i % ids.Count]}/vote", Vote()));
        Print("bare POST", bareVote, null);
        Print("vote POST", vote, bareVote);
        // This answer holds the whole catalogue, so 200 requests are sent one at a time and the
        // p99 is that of a single fetch without competing load.
        Result catalogue = await LoadAsync(200, _ => http.GetAsync("api/creations"), concurrency: 1);
        Print("catalogue GET", catalogue, null);

        byte[] json = await http.GetByteArrayAsync("api/creations");
        double parse = Median(20, () => WorkshopClient.ParseCatalogue(json));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"game: catalogue of {json.Length / 1024} KiB parsed (worker thread) in {parse:F1} ms"));
        // Votes have reordered the catalogue: the first page's entries get their pictures now.
        byte[] jpeg = ImageCodec.EncodeJpeg(new Image(500, 300), 20);
        foreach (CreationInfo first in WorkshopClient.ParseCatalogue(json).Take(10))
            (await http.PutAsync($"api/files/{first.creation_id}/{first.creation_id}.jpg", new ByteArrayContent(jpeg))).Dispose();
        (double longest, double total) = OpenCatalogueInGame(server.Endpoint, folder);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"game: first page painted {total:F0} ms after opening; longest frame {longest:F2} ms (a 60 Hz frame is 16.67 ms)"));
    }

    /// <summary>
    /// Each call makes a new player id, so the load is votes from different players and not one
    /// player voting again.
    /// </summary>
    static StringContent Vote() => new($"{{\"player\":\"{CreationId.New()}\",\"vote\":1}}", Encoding.UTF8, "application/json");

    /// <summary>Fills the store directly: publishing 10,000 over HTTP would only time the seeding.</summary>
    static async Task<List<string>> SeedAsync(string database)
    {
        await using IWorkshopStore store = StoreFactory.Create(database);
        await store.OpenAsync(default);
        var ids = new List<string>();
        long now = TaggedTime.Now();
        for (int i = 0; i < Creations; i++)
        {
            string id = CreationId.New();
            ids.Add(id);
            // Each creation is stamped one unit earlier than the one before it, which gives all of
            // them different times.
            await store.CreateAsync(new StoredCreation(id, $"creation {i}", now - i, "bench", 1), default);
        }
        return ids;
    }

    static async Task<WebApplication> StartBareAsync(byte[] record, byte[] voteAnswer)
    {
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [] });
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        // Keeps the framework's informational log lines, such as those for each request, out of
        // the baseline's time.
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        WebApplication app = builder.Build();
        app.MapGet("/record", () => Results.Bytes(record, "application/json"));
        app.MapPost("/vote", async (HttpRequest request) =>
        {
            // The body is read to its end although its content is not used, so the baseline also
            // pays for receiving a vote.
            await request.Body.CopyToAsync(Stream.Null);
            return Results.Bytes(voteAnswer, "application/json");
        });
        await app.StartAsync();
        return app;
    }

    /// <summary>
    /// Call this only after StartAsync: the server is asked for port 0, and the port the system
    /// picked is known once it is listening.
    /// </summary>
    static string Address(WebApplication app) =>
        app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First() + "/";

    sealed record Result(double PerSecond, double P50, double P99);

    /// <summary>
    /// Each worker sends its next request when its last one has been answered, so at most the given
    /// number are in flight. The count must be at least 1, as the percentiles index into the array.
    /// </summary>
    static async Task<Result> LoadAsync(int count, Func<int, Task<HttpResponseMessage>> send, int concurrency = Concurrency)
    {
        // Warm-up requests go through the same sender one by one and are neither timed nor
        // checked; in the vote scenario they do cast votes.
        for (int i = 0; i < Math.Min(count, 200); i++) (await send(i)).Dispose(); // warm-up
        double[] latencies = new double[count];
        int next = -1;
        var total = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, concurrency).Select(_ => Task.Run(async () =>
        {
            // The counter starts at -1, so the first increment claims index 0. Every index goes to
            // just one worker, which is why the latencies can be written without a lock.
            for (int i = Interlocked.Increment(ref next); i < count; i = Interlocked.Increment(ref next))
            {
                long start = Stopwatch.GetTimestamp();
                using HttpResponseMessage response = await send(i);
                await response.Content.ReadAsByteArrayAsync();
                // One failed request ends the scenario with an exception, so fast error answers
                // cannot improve the figures.
                if (!response.IsSuccessStatusCode) throw new InvalidOperationException($"request {i}: {response.StatusCode}");
                latencies[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
        })));
        double seconds = total.Elapsed.TotalSeconds;
        Array.Sort(latencies);
        // With 20,000 sorted latencies the p50 is index 10,000 and the p99 is ceil(19,800) - 1 =
        // 19,799; with 200 they are 100 and 197.
        return new Result(count / seconds, latencies[count / 2], latencies[(int)Math.Ceiling(count * 0.99) - 1]);
    }

    /// <summary>
    /// The ratio is throughput over the baseline's: 5,000 req/s against 20,000 prints 0.25. Without
    /// a baseline the column stays blank.
    /// </summary>
    static void Print(string name, Result r, Result? baseline) => Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{name,-22} {r.PerSecond,10:F0} {r.P50,8:F2} {r.P99,8:F2} {(baseline is null ? "" : (r.PerSecond / baseline.PerSecond).ToString("F2", CultureInfo.InvariantCulture)),7}"));

    static double Median(int runs, Action work)
    {
        double[] times = new double[runs];
        for (int i = 0; i < runs; i++)
        {
            long start = Stopwatch.GetTimestamp();
            work();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(times);
        // For an even number of runs this is the upper of the two middle times: index 10 of 20.
        return times[runs / 2];
    }

    /// <summary>The game's client in a headless scene opening the catalogue: the longest frame and the time until the first page is painted.</summary>
    static (double Longest, double Total) OpenCatalogueInGame(WorkshopEndpoint endpoint, string folder)
    {
        var services = new GameServices(ContentLibrary.Locate(), new DataFolder(Path.Combine(folder, "game")), SystemLanguage.English) { Workshop = Task.FromResult<WorkshopEndpoint?>(endpoint) };
        var scene = new Scene();
        scene.AddSystem(services);
        SceneObject root = scene.CreateObject("interface");
        var screens = root.AddComponent<PageCounter>();
        root.AddComponent<cloud_save>();
        database db = root.AddComponent<database>();
        var host = new HeadlessHost(scene);
        // Connecting is waited for before the clock starts, so the totals cover only the opening
        // of the catalogue.
        if (!host.RunInRealTimeUntil(() => db.IsReady, TimeSpan.FromSeconds(60))) throw new TimeoutException("The workshop did not connect.");

        db.GetDataBaseCreations();
        double longest = 0;
        var total = Stopwatch.StartNew();
        // The loop ends when PageCounter is asked to paint, or through an exception. The sleep
        // leaves time for work on other threads; it counts in the total but not in the longest
        // frame.
        while (screens.Painted == 0)
        {
            long start = Stopwatch.GetTimestamp();
            host.RunFrame();
            longest = Math.Max(longest, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            Thread.Sleep(1);
        }
        // Read before the teardown below, so that destroying the interface and its extra frame are
        // not counted.
        double all = total.Elapsed.TotalMilliseconds;
        scene.Destroy(root);
        host.RunFrame();
        return (longest, all);
    }

    /// <summary>
    /// Stands in for the game's screens: it counts paints, ignores the other notices, and throws on
    /// the two failure calls so that a failed opening does not go on as a slow one.
    /// </summary>
    sealed class PageCounter : Component, IWorkshopScreens
    {
        public int Painted;
        public void LoadConstrucionsReady() { }
        public void PaintDBConstructionsList(IReadOnlyList<Image?> icos, IReadOnlyList<CreationInfo> catalogue, int offset) => Painted++;
        public void CheckNavButtons(bool next, bool visible) { }
        public void ConnectionError() => throw new InvalidOperationException("connection error");
        public void DatabaseWork() => throw new InvalidOperationException("catalogue timed out");
        public void SerchResultsCount(int count) { }
        public void CreationSended(string id, Image picture) { }
        public void ConstructionDownloaded(ConstructionSave record) { }
        public void DynamicLinkInfoLoadedEnd(bool error) { }
        public void GetCreationFromID(Image? picture, string name, string creator) { }
    }
}

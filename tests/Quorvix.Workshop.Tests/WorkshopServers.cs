using Quorvix.Game.Workshop;

namespace Quorvix.Workshop.Tests;

/// <summary>
/// One server per backend for the whole run, on loopback with a free port: SQLite in a temporary
/// folder, and PostgreSQL at QUORVIX_TEST_POSTGRES (CI starts a throw-away cluster for it).
/// </summary>
public sealed class WorkshopServers : IAsyncLifetime
{
    public const string PostgresVariable = "QUORVIX_TEST_POSTGRES";
    public const string AdminToken = "contract-suite-admin-token";

    readonly Dictionary<string, Task<RunningWorkshop>> _servers = [];
    readonly Lock _gate = new();

    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "quorvix-workshop-" + Guid.NewGuid().ToString("N"));

    /// <summary>Backends the suite runs on: SQLite always; PostgreSQL where one is given, and always under CI (failing there when none is).</summary>
    public static TheoryData<string> Backends() => [.. BackendNames];

    public static IEnumerable<string> BackendNames =>
        Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } || Environment.GetEnvironmentVariable("CI") == "true"
            ? ["sqlite", "postgres"] : ["sqlite"];

    /// <summary>The database value for a backend: a fresh SQLite file, or the PostgreSQL under test.</summary>
    public string Database(string backend, string name = "workshop") => backend switch
    {
        "sqlite" => Path.Combine(Folder, name + "-" + Guid.NewGuid().ToString("N") + ".db"),
        "postgres" => Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } pg ? pg
            : throw new InvalidOperationException($"CI runs the suite on PostgreSQL: set {PostgresVariable} to its connection string."),
        _ => throw new ArgumentOutOfRangeException(nameof(backend)),
    };

    public Task<RunningWorkshop> Server(string backend)
    {
        lock (_gate)
        {
            if (!_servers.TryGetValue(backend, out Task<RunningWorkshop>? server))
                _servers[backend] = server = Start(new WorkshopOptions { Urls = "http://127.0.0.1:0", Database = Database(backend), AdminToken = AdminToken, PublishesPerMinute = 1_000_000 });
            return server;
        }
    }

    public static Task<RunningWorkshop> Start(WorkshopOptions options) => WorkshopServer.StartAsync(options);

    public async Task<HttpClient> Http(string backend) => new() { BaseAddress = (await Server(backend)).BaseAddress, Timeout = TimeSpan.FromSeconds(60) };

    public async Task<WorkshopClient> Client(string backend, string? token = AdminToken) => new((await Server(backend)).BaseAddress, token);

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        foreach (Task<RunningWorkshop> server in _servers.Values)
            await (await server).DisposeAsync();
        if (Directory.Exists(Folder)) Directory.Delete(Folder, recursive: true);
    }
}

[CollectionDefinition(Name)]
public sealed class WorkshopCollection : ICollectionFixture<WorkshopServers>
{
    public const string Name = "workshop";
}

using System.Security.Cryptography;

namespace Quorvix.Workshop;

/// <summary>
/// The workshop a game runs for itself when no shared one is configured: in its own process, on
/// loopback at a free port, with its SQLite database in the data folder's "workshop" folder.
/// </summary>
public static class EmbeddedWorkshop
{
    public const string FolderName = "workshop";
    public const string DatabaseName = "workshop.db";

    /// <summary>Starts it; the admin token is fresh for the run, so only this game can remove its entries.</summary>
    public static Task<RunningWorkshop> StartAsync(string dataRoot, CancellationToken ct = default) =>
        WorkshopServer.StartAsync(new WorkshopOptions
        {
            Urls = "http://127.0.0.1:0",
            Database = Path.Combine(dataRoot, FolderName, DatabaseName),
            AdminToken = Convert.ToHexString(RandomNumberGenerator.GetBytes(32)),
        }, ct);
}

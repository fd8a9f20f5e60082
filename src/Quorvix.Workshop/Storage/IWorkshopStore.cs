namespace Quorvix.Workshop.Storage;

/// <summary>One published creation as stored: its record fields and its current rating.</summary>
public sealed record StoredCreation(string Id, string Name, long DateCreation, string CreatorName, int Rating);

/// <summary>The two files of a creation.</summary>
public enum CreationFile { Stream, Picture }

/// <summary>
/// Where the workshop keeps creations, votes and files. Every write is one transaction; ids reaching
/// here are already checked.
/// </summary>
public interface IWorkshopStore : IAsyncDisposable
{
    /// <summary>Prepares the schema; safe to run from several processes at once.</summary>
    Task OpenAsync(CancellationToken ct);

    /// <summary>The whole catalogue, rating ascending, ties by id in ordinal order.</summary>
    Task<IReadOnlyList<StoredCreation>> ListAsync(CancellationToken ct);

    Task<StoredCreation?> FindAsync(string id, CancellationToken ct);

    /// <summary>False when the id is taken; an existing record is never changed.</summary>
    Task<bool> CreateAsync(StoredCreation creation, CancellationToken ct);

    /// <summary>
    /// Records <paramref name="player"/>'s vote (+1 or −1) and moves the rating by the difference to
    /// that player's earlier vote. The new rating, or null when there is no such creation.
    /// </summary>
    Task<int?> VoteAsync(string id, string player, int vote, CancellationToken ct);

    /// <summary>Removes the record, its votes and its files; false when none of them existed.</summary>
    Task<bool> RemoveAsync(string id, CancellationToken ct);

    /// <summary>False when the file exists already (files are written once).</summary>
    Task<bool> PutFileAsync(string id, CreationFile file, byte[] bytes, CancellationToken ct);

    Task<byte[]?> GetFileAsync(string id, CreationFile file, CancellationToken ct);

    /// <summary>Keeps <paramref name="code"/> as the short link of <paramref name="id"/> unless one is kept already; the code now kept for the id, or null when another id holds this code.</summary>
    Task<string?> LinkAsync(string id, string code, CancellationToken ct);

    /// <summary>The creation id a short-link code stands for.</summary>
    Task<string?> ResolveLinkAsync(string code, CancellationToken ct);
}

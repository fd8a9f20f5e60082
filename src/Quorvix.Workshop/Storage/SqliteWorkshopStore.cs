using Microsoft.Data.Sqlite;

namespace Quorvix.Workshop.Storage;

/// <summary>
/// The embedded store: one SQLite file in WAL mode. Readers run side by side on pooled
/// connections; writers of this process take turns on one connection of their own, so they never
/// spin on SQLite's busy lock.
/// </summary>
public sealed class SqliteWorkshopStore : IWorkshopStore
{
    readonly string _connectionString;
    readonly SemaphoreSlim _writeGate = new(1, 1);
    SqliteConnection? _writer;

    public SqliteWorkshopStore(string path)
    {
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        _connectionString = new SqliteConnectionStringBuilder { DataSource = full, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = true }.ToString();
    }

    public async Task OpenAsync(CancellationToken ct)
    {
        SqliteConnection c = _writer = await ConnectAsync(ct);
        await ExecuteAsync(c, "PRAGMA journal_mode=WAL;", ct);
        // With WAL this keeps every committed write through a crash of the process; only power loss can drop the last ones.
        await ExecuteAsync(c, "PRAGMA synchronous=NORMAL;", ct);
        await ExecuteAsync(c, """
            CREATE TABLE IF NOT EXISTS creations (
                id TEXT PRIMARY KEY, name TEXT NOT NULL, date_creation INTEGER NOT NULL,
                creator_name TEXT NOT NULL, rating INTEGER NOT NULL);
            CREATE INDEX IF NOT EXISTS creations_by_rating ON creations (rating, id);
            CREATE TABLE IF NOT EXISTS votes (
                creation_id TEXT NOT NULL, player TEXT NOT NULL, vote INTEGER NOT NULL,
                PRIMARY KEY (creation_id, player));
            CREATE TABLE IF NOT EXISTS files (
                creation_id TEXT NOT NULL, kind INTEGER NOT NULL, bytes BLOB NOT NULL,
                PRIMARY KEY (creation_id, kind));
            """, ct);
    }

    public async Task<IReadOnlyList<StoredCreation>> ListAsync(CancellationToken ct)
    {
        await using SqliteConnection c = await ConnectAsync(ct);
        await using SqliteCommand cmd = Command(c, "SELECT id, name, date_creation, creator_name, rating FROM creations ORDER BY rating, id");
        await using SqliteDataReader r = await cmd.ExecuteReaderAsync(ct);
        var list = new List<StoredCreation>();
        while (await r.ReadAsync(ct)) list.Add(Read(r));
        return list;
    }

    public async Task<StoredCreation?> FindAsync(string id, CancellationToken ct)
    {
        await using SqliteConnection c = await ConnectAsync(ct);
        await using SqliteCommand cmd = Command(c, "SELECT id, name, date_creation, creator_name, rating FROM creations WHERE id = $id", ("$id", id));
        await using SqliteDataReader r = await cmd.ExecuteReaderAsync(ct);
        return await r.ReadAsync(ct) ? Read(r) : null;
    }

    public Task<bool> CreateAsync(StoredCreation creation, CancellationToken ct) => WriteAsync(async (c, t) =>
    {
        await using SqliteCommand cmd = Command(c, t,
            "INSERT INTO creations (id, name, date_creation, creator_name, rating) VALUES ($id, $name, $date, $creator, $rating) ON CONFLICT (id) DO NOTHING",
            ("$id", creation.Id), ("$name", creation.Name), ("$date", creation.DateCreation), ("$creator", creation.CreatorName), ("$rating", creation.Rating));
        return await cmd.ExecuteNonQueryAsync(ct) == 1;
    }, ct);

    public Task<int?> VoteAsync(string id, string player, int vote, CancellationToken ct) => WriteAsync<int?>(async (c, t) =>
    {
        object? rating = await Scalar(c, t, "SELECT rating FROM creations WHERE id = $id", ct, ("$id", id));
        if (rating is null) return null;
        object? old = await Scalar(c, t, "SELECT vote FROM votes WHERE creation_id = $id AND player = $player", ct, ("$id", id), ("$player", player));
        int delta = vote - (old is null ? 0 : Convert.ToInt32(old));
        if (delta == 0) return Convert.ToInt32(rating);
        await Scalar(c, t, "INSERT INTO votes (creation_id, player, vote) VALUES ($id, $player, $vote) ON CONFLICT (creation_id, player) DO UPDATE SET vote = excluded.vote",
            ct, ("$id", id), ("$player", player), ("$vote", vote));
        return Convert.ToInt32(await Scalar(c, t, "UPDATE creations SET rating = rating + $delta WHERE id = $id RETURNING rating", ct, ("$id", id), ("$delta", delta)));
    }, ct);

    public Task<bool> RemoveAsync(string id, CancellationToken ct) => WriteAsync(async (c, t) =>
    {
        await using SqliteCommand cmd = Command(c, t,
            "DELETE FROM creations WHERE id = $id; DELETE FROM votes WHERE creation_id = $id; DELETE FROM files WHERE creation_id = $id", ("$id", id));
        int removed = await cmd.ExecuteNonQueryAsync(ct);
        return removed > 0;
    }, ct);

    public Task<bool> PutFileAsync(string id, CreationFile file, byte[] bytes, CancellationToken ct) => WriteAsync(async (c, t) =>
    {
        await using SqliteCommand cmd = Command(c, t, "INSERT INTO files (creation_id, kind, bytes) VALUES ($id, $kind, $bytes) ON CONFLICT DO NOTHING",
            ("$id", id), ("$kind", (int)file), ("$bytes", bytes));
        return await cmd.ExecuteNonQueryAsync(ct) == 1;
    }, ct);

    public async Task<byte[]?> GetFileAsync(string id, CreationFile file, CancellationToken ct)
    {
        await using SqliteConnection c = await ConnectAsync(ct);
        return await Scalar(c, null, "SELECT bytes FROM files WHERE creation_id = $id AND kind = $kind", ct, ("$id", id), ("$kind", (int)file)) as byte[];
    }

    public async ValueTask DisposeAsync()
    {
        if (_writer is not null) await _writer.DisposeAsync();
        // Pooled connections keep the file open (and its WAL unmerged) until the pool lets go.
        SqliteConnection.ClearAllPools();
        _writeGate.Dispose();
    }

    async Task<T> WriteAsync<T>(Func<SqliteConnection, SqliteTransaction, Task<T>> work, CancellationToken ct)
    {
        await _writeGate.WaitAsync(ct);
        try
        {
            SqliteConnection c = _writer ?? throw new InvalidOperationException("The store is not open.");
            await using var t = (SqliteTransaction)await c.BeginTransactionAsync(ct);
            T result = await work(c, t);
            await t.CommitAsync(ct);
            return result;
        }
        finally
        {
            _writeGate.Release();
        }
    }

    async Task<SqliteConnection> ConnectAsync(CancellationToken ct)
    {
        var c = new SqliteConnection(_connectionString);
        await c.OpenAsync(ct);
        return c;
    }

    static StoredCreation Read(SqliteDataReader r) => new(r.GetString(0), r.GetString(1), r.GetInt64(2), r.GetString(3), r.GetInt32(4));

    static async Task ExecuteAsync(SqliteConnection c, string sql, CancellationToken ct)
    {
        await using SqliteCommand cmd = Command(c, sql);
        await cmd.ExecuteNonQueryAsync(ct);
    }

    static async Task<object?> Scalar(SqliteConnection c, SqliteTransaction? t, string sql, CancellationToken ct, params (string Name, object Value)[] parameters)
    {
        await using SqliteCommand cmd = Command(c, t, sql, parameters);
        object? v = await cmd.ExecuteScalarAsync(ct);
        return v is DBNull ? null : v;
    }

    static SqliteCommand Command(SqliteConnection c, string sql, params (string Name, object Value)[] parameters) => Command(c, null, sql, parameters);

    static SqliteCommand Command(SqliteConnection c, SqliteTransaction? t, string sql, params (string Name, object Value)[] parameters)
    {
        SqliteCommand cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = t;
        foreach ((string name, object value) in parameters) cmd.Parameters.AddWithValue(name, value);
        return cmd;
    }
}

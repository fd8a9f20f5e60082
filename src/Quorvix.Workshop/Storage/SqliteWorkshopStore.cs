using System.Globalization;
using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace Quorvix.Workshop.Storage;

/// <summary>
/// The embedded store: one SQLite file in WAL mode. Readers run side by side on pooled
/// connections; writes of this process go through one connection of their own, in batches, so
/// they never spin on SQLite's busy lock.
/// </summary>
public sealed class SqliteWorkshopStore : IWorkshopStore
{
    readonly string _connectionString;
    Writer? _writer;
    Timer? _checkpoints;
    static readonly TimeSpan CheckpointEvery = TimeSpan.FromSeconds(1);
    // 1 while a drain runs: writes never wait in line for a lock, only for their batch's commit.
    int _draining;

    public SqliteWorkshopStore(string path)
    {
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        _connectionString = new SqliteConnectionStringBuilder { DataSource = full, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = true }.ToString();
    }

    public async Task OpenAsync(CancellationToken ct)
    {
        SqliteConnection c = await ConnectAsync(ct);
        _writer = new Writer(c);
        await ExecuteAsync(c, "PRAGMA journal_mode=WAL;", ct);
        // With WAL this keeps every committed write through a crash of the process; only power loss can drop the last ones.
        await ExecuteAsync(c, "PRAGMA synchronous=NORMAL;", ct);
        // Checkpoints (the only fsyncs in this mode) run on a timer of their own, not inside a write's commit.
        await ExecuteAsync(c, "PRAGMA wal_autocheckpoint=0;", ct);
        _checkpoints = new Timer(_ => Checkpoint(), null, CheckpointEvery, CheckpointEvery);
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
            CREATE TABLE IF NOT EXISTS links (
                code TEXT PRIMARY KEY, creation_id TEXT NOT NULL UNIQUE);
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

    public Task<bool> CreateAsync(StoredCreation creation, CancellationToken ct) => WriteAsync(w =>
        w.Execute("INSERT INTO creations (id, name, date_creation, creator_name, rating) VALUES ($id, $name, $date, $creator, $rating) ON CONFLICT (id) DO NOTHING",
            ("$id", creation.Id), ("$name", creation.Name), ("$date", creation.DateCreation), ("$creator", creation.CreatorName), ("$rating", creation.Rating)) == 1, ct);

    public Task<int?> VoteAsync(string id, string player, int vote, CancellationToken ct) => WriteAsync<int?>(w =>
    {
        // The creation's rating and this player's earlier vote, if any, in one look.
        (object? rating, object? old) = w.Row("SELECT c.rating, v.vote FROM creations c LEFT JOIN votes v ON v.creation_id = c.id AND v.player = $player WHERE c.id = $id",
            ("$id", id), ("$player", player));
        if (rating is null) return null;
        int delta = vote - (old is null ? 0 : Convert.ToInt32(old, CultureInfo.InvariantCulture));
        if (delta == 0) return Convert.ToInt32(rating, CultureInfo.InvariantCulture);
        w.Execute("INSERT INTO votes (creation_id, player, vote) VALUES ($id, $player, $vote) ON CONFLICT (creation_id, player) DO UPDATE SET vote = excluded.vote",
            ("$id", id), ("$player", player), ("$vote", vote));
        w.Execute("UPDATE creations SET rating = rating + $delta WHERE id = $id", ("$id", id), ("$delta", delta));
        return Convert.ToInt32(rating, CultureInfo.InvariantCulture) + delta;
    }, ct);

    public Task<bool> RemoveAsync(string id, CancellationToken ct) => WriteAsync(w =>
    {
        w.Execute("DELETE FROM links WHERE creation_id = $id", ("$id", id));
        return w.Execute("DELETE FROM creations WHERE id = $id", ("$id", id))
            + w.Execute("DELETE FROM votes WHERE creation_id = $id", ("$id", id))
            + w.Execute("DELETE FROM files WHERE creation_id = $id", ("$id", id)) > 0;
    }, ct);

    public Task<bool> PutFileAsync(string id, CreationFile file, byte[] bytes, CancellationToken ct) => WriteAsync(w =>
        w.Execute("INSERT INTO files (creation_id, kind, bytes) VALUES ($id, $kind, $bytes) ON CONFLICT DO NOTHING",
            ("$id", id), ("$kind", (int)file), ("$bytes", bytes)) == 1, ct);

    public async Task<byte[]?> GetFileAsync(string id, CreationFile file, CancellationToken ct)
    {
        await using SqliteConnection c = await ConnectAsync(ct);
        return await Scalar(c, "SELECT bytes FROM files WHERE creation_id = $id AND kind = $kind", ct, ("$id", id), ("$kind", (int)file)) as byte[];
    }

    public Task<string?> LinkAsync(string id, string code, CancellationToken ct) => WriteAsync(w =>
    {
        w.Execute("INSERT INTO links (code, creation_id) VALUES ($code, $id) ON CONFLICT DO NOTHING", ("$code", code), ("$id", id));
        return w.Row("SELECT code, creation_id FROM links WHERE creation_id = $id", ("$id", id)).First as string;
    }, ct);

    public async Task<string?> ResolveLinkAsync(string code, CancellationToken ct)
    {
        await using SqliteConnection c = await ConnectAsync(ct);
        return await Scalar(c, "SELECT creation_id FROM links WHERE code = $code", ct, ("$code", code)) as string;
    }

    public async ValueTask DisposeAsync()
    {
        if (_checkpoints is not null) await _checkpoints.DisposeAsync();
        // The server has stopped taking requests by now; let a last batch finish its commit.
        SpinWait.SpinUntil(() => Volatile.Read(ref _draining) == 0, TimeSpan.FromSeconds(10));
        _writer?.Dispose();
        // Pooled connections keep the file open (and its WAL unmerged) until the pool lets go.
        SqliteConnection.ClearAllPools();
    }

    void Checkpoint()
    {
        try
        {
            using var c = new SqliteConnection(_connectionString);
            c.Open();
            using SqliteCommand cmd = Command(c, "PRAGMA wal_checkpoint(PASSIVE);");
            cmd.ExecuteNonQuery();
        }
        catch (SqliteException)
        {
            // Busy or closing: the next tick tries again.
        }
    }

    /// <summary>
    /// Runs <paramref name="work"/> in a transaction on the writer connection. Writes are queued and
    /// one drain at a time commits them in batches, each write inside a savepoint of its own, so a
    /// failing one is rolled back alone and the commit cost is paid once per batch.
    /// </summary>
    async Task<T> WriteAsync<T>(Func<Writer, T> work, CancellationToken ct)
    {
        var pending = new PendingWrite(w => work(w));
        _pending.Enqueue(pending);
        if (Interlocked.CompareExchange(ref _draining, 1, 0) == 0) ThreadPool.UnsafeQueueUserWorkItem(_ => Drain(), null);
        return (T)(await pending.Done.Task.WaitAsync(ct))!;
    }

    void Drain()
    {
        while (true)
        {
            while (!_pending.IsEmpty) RunBatch();
            Volatile.Write(ref _draining, 0);
            // A write queued after the last look but before the flag dropped would wait for nobody.
            if (_pending.IsEmpty || Interlocked.CompareExchange(ref _draining, 1, 0) != 0) return;
        }
    }

    void RunBatch()
    {
        var batch = new List<(PendingWrite Write, object? Result, Exception? Fault)>();
        while (batch.Count < MaxBatch && _pending.TryDequeue(out PendingWrite? next)) batch.Add((next, null, null));
        try
        {
            Writer writer = _writer ?? throw new InvalidOperationException("The store is not open.");
            using SqliteTransaction t = writer.Begin();
            for (int i = 0; i < batch.Count; i++)
            {
                t.Save("w");
                try
                {
                    batch[i] = batch[i] with { Result = batch[i].Write.Work(writer) };
                    t.Release("w");
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    t.Rollback("w");
                    t.Release("w");
                    batch[i] = batch[i] with { Fault = e };
                }
            }
            t.Commit();
        }
        catch (Exception e)
        {
            foreach ((PendingWrite w, _, _) in batch) w.Done.TrySetException(e);
            return;
        }
        foreach ((PendingWrite w, object? result, Exception? fault) in batch)
            if (fault is null) w.Done.TrySetResult(result);
            else w.Done.TrySetException(fault);
    }

    const int MaxBatch = 64;

    readonly ConcurrentQueue<PendingWrite> _pending = new();

    sealed class PendingWrite(Func<Writer, object?> work)
    {
        public Func<Writer, object?> Work { get; } = work;
        public TaskCompletionSource<object?> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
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

    static async Task<object?> Scalar(SqliteConnection c, string sql, CancellationToken ct, params (string Name, object Value)[] parameters)
    {
        await using SqliteCommand cmd = Command(c, sql, parameters);
        object? v = await cmd.ExecuteScalarAsync(ct);
        return v is DBNull ? null : v;
    }

    static SqliteCommand Command(SqliteConnection c, string sql, params (string Name, object Value)[] parameters)
    {
        SqliteCommand cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach ((string name, object value) in parameters) cmd.Parameters.AddWithValue(name, value);
        return cmd;
    }

    /// <summary>The writer connection with its statements kept prepared: writes run one at a time, so they can be reused.</summary>
    sealed class Writer(SqliteConnection connection) : IDisposable
    {
        readonly Dictionary<string, SqliteCommand> _commands = [];
        SqliteTransaction? _transaction;

        public SqliteTransaction Begin() => _transaction = connection.BeginTransaction();

        public int Execute(string sql, params (string Name, object Value)[] parameters) => Bound(sql, parameters).ExecuteNonQuery();

        public (object? First, object? Second) Row(string sql, params (string Name, object Value)[] parameters)
        {
            using SqliteDataReader r = Bound(sql, parameters).ExecuteReader();
            if (!r.Read()) return (null, null);
            return (r.IsDBNull(0) ? null : r.GetValue(0), r.IsDBNull(1) ? null : r.GetValue(1));
        }

        SqliteCommand Bound(string sql, (string Name, object Value)[] parameters)
        {
            if (!_commands.TryGetValue(sql, out SqliteCommand? cmd)) _commands[sql] = cmd = new SqliteCommand(sql, connection);
            cmd.Transaction = _transaction;
            cmd.Parameters.Clear();
            foreach ((string name, object value) in parameters) cmd.Parameters.AddWithValue(name, value);
            return cmd;
        }

        public void Dispose()
        {
            foreach (SqliteCommand cmd in _commands.Values) cmd.Dispose();
            connection.Dispose();
        }
    }
}

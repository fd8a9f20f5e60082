using Npgsql;
using NpgsqlTypes;

namespace Quorvix.Workshop.Storage;

/// <summary>
/// The shared store: PostgreSQL, for several server processes at once. A vote locks its creation's
/// row, so votes on one creation queue up while the rest of the catalogue stays free.
/// </summary>
public sealed class PostgresWorkshopStore(string connectionString) : IWorkshopStore
{
    // Any constant both processes agree on; it only serialises schema creation.
    const long SchemaLock = 0x51_57_4B_53;

    readonly NpgsqlDataSource _source = NpgsqlDataSource.Create(connectionString);

    public async Task OpenAsync(CancellationToken ct)
    {
        await using NpgsqlConnection c = await _source.OpenConnectionAsync(ct);
        await using NpgsqlTransaction t = await c.BeginTransactionAsync(ct);
        await Execute(c, t, "SELECT pg_advisory_xact_lock(@key)", ct, ("key", SchemaLock));
        await Execute(c, t, """
            CREATE TABLE IF NOT EXISTS creations (
                id text COLLATE "C" PRIMARY KEY, name text NOT NULL, date_creation bigint NOT NULL,
                creator_name text NOT NULL, rating integer NOT NULL);
            CREATE INDEX IF NOT EXISTS creations_by_rating ON creations (rating, id);
            CREATE TABLE IF NOT EXISTS votes (
                creation_id text NOT NULL, player text NOT NULL, vote integer NOT NULL,
                PRIMARY KEY (creation_id, player));
            CREATE TABLE IF NOT EXISTS files (
                creation_id text NOT NULL, kind integer NOT NULL, bytes bytea NOT NULL,
                PRIMARY KEY (creation_id, kind));
            CREATE TABLE IF NOT EXISTS links (
                code text COLLATE "C" PRIMARY KEY, creation_id text NOT NULL UNIQUE);
            """, ct);
        await t.CommitAsync(ct);
    }

    public async Task<IReadOnlyList<StoredCreation>> ListAsync(CancellationToken ct)
    {
        await using NpgsqlCommand cmd = _source.CreateCommand("SELECT id, name, date_creation, creator_name, rating FROM creations ORDER BY rating, id");
        await using NpgsqlDataReader r = await cmd.ExecuteReaderAsync(ct);
        var list = new List<StoredCreation>();
        while (await r.ReadAsync(ct)) list.Add(Read(r));
        return list;
    }

    public async Task<StoredCreation?> FindAsync(string id, CancellationToken ct)
    {
        await using NpgsqlCommand cmd = _source.CreateCommand("SELECT id, name, date_creation, creator_name, rating FROM creations WHERE id = @id");
        cmd.Parameters.AddWithValue("id", id);
        await using NpgsqlDataReader r = await cmd.ExecuteReaderAsync(ct);
        return await r.ReadAsync(ct) ? Read(r) : null;
    }

    public async Task<bool> CreateAsync(StoredCreation creation, CancellationToken ct)
    {
        await using NpgsqlCommand cmd = _source.CreateCommand(
            "INSERT INTO creations (id, name, date_creation, creator_name, rating) VALUES (@id, @name, @date, @creator, @rating) ON CONFLICT (id) DO NOTHING");
        Add(cmd, ("id", creation.Id), ("name", creation.Name), ("date", creation.DateCreation), ("creator", creation.CreatorName), ("rating", creation.Rating));
        return await cmd.ExecuteNonQueryAsync(ct) == 1;
    }

    public async Task<int?> VoteAsync(string id, string player, int vote, CancellationToken ct)
    {
        await using NpgsqlConnection c = await _source.OpenConnectionAsync(ct);
        await using NpgsqlTransaction t = await c.BeginTransactionAsync(ct);
        object? rating = await Scalar(c, t, "SELECT rating FROM creations WHERE id = @id FOR UPDATE", ct, ("id", id));
        if (rating is null) return null;
        object? old = await Scalar(c, t, "SELECT vote FROM votes WHERE creation_id = @id AND player = @player", ct, ("id", id), ("player", player));
        int delta = vote - (old is null ? 0 : (int)old);
        if (delta == 0) return (int)rating;
        await Execute(c, t, "INSERT INTO votes (creation_id, player, vote) VALUES (@id, @player, @vote) ON CONFLICT (creation_id, player) DO UPDATE SET vote = excluded.vote",
            ct, ("id", id), ("player", player), ("vote", vote));
        var updated = (int)(await Scalar(c, t, "UPDATE creations SET rating = rating + @delta WHERE id = @id RETURNING rating", ct, ("id", id), ("delta", delta)))!;
        await t.CommitAsync(ct);
        return updated;
    }

    public async Task<bool> RemoveAsync(string id, CancellationToken ct)
    {
        await using NpgsqlConnection c = await _source.OpenConnectionAsync(ct);
        await using NpgsqlTransaction t = await c.BeginTransactionAsync(ct);
        int removed = 0;
        removed += await Execute(c, t, "DELETE FROM creations WHERE id = @id", ct, ("id", id));
        removed += await Execute(c, t, "DELETE FROM votes WHERE creation_id = @id", ct, ("id", id));
        removed += await Execute(c, t, "DELETE FROM files WHERE creation_id = @id", ct, ("id", id));
        await Execute(c, t, "DELETE FROM links WHERE creation_id = @id", ct, ("id", id));
        await t.CommitAsync(ct);
        return removed > 0;
    }

    public async Task<bool> PutFileAsync(string id, CreationFile file, byte[] bytes, CancellationToken ct)
    {
        await using NpgsqlCommand cmd = _source.CreateCommand("INSERT INTO files (creation_id, kind, bytes) VALUES (@id, @kind, @bytes) ON CONFLICT DO NOTHING");
        Add(cmd, ("id", id), ("kind", (int)file));
        cmd.Parameters.Add(new NpgsqlParameter("bytes", NpgsqlDbType.Bytea) { Value = bytes });
        return await cmd.ExecuteNonQueryAsync(ct) == 1;
    }

    public async Task<byte[]?> GetFileAsync(string id, CreationFile file, CancellationToken ct)
    {
        await using NpgsqlCommand cmd = _source.CreateCommand("SELECT bytes FROM files WHERE creation_id = @id AND kind = @kind");
        Add(cmd, ("id", id), ("kind", (int)file));
        return await cmd.ExecuteScalarAsync(ct) as byte[];
    }

    public async Task<string?> LinkAsync(string id, string code, CancellationToken ct)
    {
        await using NpgsqlCommand insert = _source.CreateCommand("INSERT INTO links (code, creation_id) VALUES (@code, @id) ON CONFLICT DO NOTHING");
        Add(insert, ("code", code), ("id", id));
        await insert.ExecuteNonQueryAsync(ct);
        await using NpgsqlCommand kept = _source.CreateCommand("SELECT code FROM links WHERE creation_id = @id");
        Add(kept, ("id", id));
        return await kept.ExecuteScalarAsync(ct) as string;
    }

    public async Task<string?> ResolveLinkAsync(string code, CancellationToken ct)
    {
        await using NpgsqlCommand cmd = _source.CreateCommand("SELECT creation_id FROM links WHERE code = @code");
        Add(cmd, ("code", code));
        return await cmd.ExecuteScalarAsync(ct) as string;
    }

    public ValueTask DisposeAsync() => _source.DisposeAsync();

    static StoredCreation Read(NpgsqlDataReader r) => new(r.GetString(0), r.GetString(1), r.GetInt64(2), r.GetString(3), r.GetInt32(4));

    static async Task<int> Execute(NpgsqlConnection c, NpgsqlTransaction t, string sql, CancellationToken ct, params (string Name, object Value)[] parameters)
    {
        await using var cmd = new NpgsqlCommand(sql, c, t);
        Add(cmd, parameters);
        return await cmd.ExecuteNonQueryAsync(ct);
    }

    static async Task<object?> Scalar(NpgsqlConnection c, NpgsqlTransaction t, string sql, CancellationToken ct, params (string Name, object Value)[] parameters)
    {
        await using var cmd = new NpgsqlCommand(sql, c, t);
        Add(cmd, parameters);
        object? v = await cmd.ExecuteScalarAsync(ct);
        return v is DBNull ? null : v;
    }

    static void Add(NpgsqlCommand cmd, params (string Name, object Value)[] parameters)
    {
        foreach ((string name, object value) in parameters) cmd.Parameters.AddWithValue(name, value);
    }
}

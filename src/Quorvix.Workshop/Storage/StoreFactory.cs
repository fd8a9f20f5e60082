using Npgsql;

namespace Quorvix.Workshop.Storage;

/// <summary>Picks the backend from the --database value: a PostgreSQL address or key list, else a SQLite file path.</summary>
public static class StoreFactory
{
    public static IWorkshopStore Create(string database)
    {
        if (PostgresAddress.TryConvert(database) is { } connection) return new PostgresWorkshopStore(connection);
        return new SqliteWorkshopStore(database);
    }
}

/// <summary>Turns "postgres://user:pass@host:port/db?sslmode=..." or "Host=...;..." into an Npgsql connection string.</summary>
public static class PostgresAddress
{
    public static string? TryConvert(string database)
    {
        if (database.StartsWith("postgres://", StringComparison.OrdinalIgnoreCase) || database.StartsWith("postgresql://", StringComparison.OrdinalIgnoreCase))
            return FromUri(new Uri(database));
        if (database.Contains("Host=", StringComparison.OrdinalIgnoreCase) || database.Contains("Server=", StringComparison.OrdinalIgnoreCase))
            return new NpgsqlConnectionStringBuilder(database).ConnectionString;
        return null;
    }

    static string FromUri(Uri uri)
    {
        var b = new NpgsqlConnectionStringBuilder { Host = uri.Host };
        if (uri.Port > 0) b.Port = uri.Port;
        string[] user = uri.UserInfo.Split(':', 2);
        if (user[0].Length > 0) b.Username = Uri.UnescapeDataString(user[0]);
        if (user.Length == 2) b.Password = Uri.UnescapeDataString(user[1]);
        string db = Uri.UnescapeDataString(uri.AbsolutePath.TrimStart('/'));
        if (db.Length > 0) b.Database = db;
        foreach (string pair in uri.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] kv = pair.Split('=', 2);
            b[Uri.UnescapeDataString(kv[0])] = kv.Length == 2 ? Uri.UnescapeDataString(kv[1]) : "";
        }
        return b.ConnectionString;
    }
}

using Microsoft.Extensions.Configuration;

namespace Quorvix.Workshop;

/// <summary>How a workshop server is started: where it listens, where it stores, and who may remove.</summary>
public sealed record WorkshopOptions
{
    public const string AdminTokenVariable = "QUORVIX_WORKSHOP_ADMIN_TOKEN";

    /// <summary>Kestrel addresses, ";"-separated; port 0 takes a free port.</summary>
    public string Urls { get; init; } = "http://127.0.0.1:5080";

    /// <summary>A SQLite file path, or a PostgreSQL address ("postgres://..." or "Host=...;...").</summary>
    public required string Database { get; init; }

    /// <summary>Bearer token that allows removal; none leaves removal off.</summary>
    public string? AdminToken { get; init; }

    /// <summary>The address players reach this server at, used in Location headers; the request's own address when unset.</summary>
    public string? PublicUrl { get; init; }

    /// <summary>Uploads (records and files) one client address may make per minute.</summary>
    public int PublishesPerMinute { get; init; } = 60;

    /// <summary>Reads "--urls", "--database", "--admin-token", "--public-url" and "--publish-limit"; the token may come from QUORVIX_WORKSHOP_ADMIN_TOKEN instead.</summary>
    /// <exception cref="ArgumentException">A value is missing or malformed.</exception>
    public static WorkshopOptions FromArguments(string[] args, Func<string, string?> environment)
    {
        IConfiguration config = new ConfigurationBuilder().AddCommandLine(args).Build();
        string database = config["database"] is { Length: > 0 } d ? d : throw new ArgumentException("--database is required (a SQLite file path or a PostgreSQL address).");
        int limit = 60;
        if (config["publish-limit"] is { } l && (!int.TryParse(l, out limit) || limit < 1))
            throw new ArgumentException("--publish-limit takes a positive number of uploads per minute.");
        string? publicUrl = config["public-url"];
        if (publicUrl is not null && !Uri.TryCreate(publicUrl, UriKind.Absolute, out _))
            throw new ArgumentException("--public-url takes an absolute address such as https://workshop.example.org.");
        return new WorkshopOptions
        {
            Urls = config["urls"] is { Length: > 0 } u ? u : "http://127.0.0.1:5080",
            Database = database,
            AdminToken = config["admin-token"] is { Length: > 0 } t ? t : environment(AdminTokenVariable) is { Length: > 0 } e ? e : null,
            PublicUrl = publicUrl?.TrimEnd('/'),
            PublishesPerMinute = limit,
        };
    }
}

namespace Quorvix.Game.Workshop;

/// <summary>
/// A link that opens a workshop creation: "quorvix2://ID", the long link "https://HOST/ID", or a
/// short link "https://HOST/s/CODE". The id is taken as it stands; the workshop client treats one
/// outside the id alphabet as a creation that does not exist.
/// </summary>
public sealed record WorkshopLink(string? Id, string? ShortCode)
{
    public const string Scheme = "quorvix2";
    /// <summary>Longer text is not a link the game made.</summary>
    public const int MaxLength = 2048;

    /// <summary>The link in <paramref name="text"/>, or null when it is none of the three forms.</summary>
    public static WorkshopLink? Parse(string? text)
    {
        if (text is null || text.Length > MaxLength) return null;
        text = text.Trim();
        string prefix = Scheme + "://";
        if (text.StartsWith(prefix, StringComparison.OrdinalIgnoreCase))
            // Not through Uri: it would lower-case the id, which sits where a host name would.
            return new WorkshopLink(StripQuery(text[prefix.Length..]).Trim('/'), null);
        if (!Uri.TryCreate(text, UriKind.Absolute, out Uri? uri) || uri.Scheme is not ("https" or "http")) return null;
        string path = Uri.UnescapeDataString(uri.AbsolutePath).TrimStart('/');
        return path.StartsWith("s/", StringComparison.Ordinal) ? new WorkshopLink(null, path[2..]) : new WorkshopLink(path, null);
    }

    static string StripQuery(string s)
    {
        int end = s.IndexOfAny(['?', '#']);
        return end < 0 ? s : s[..end];
    }
}

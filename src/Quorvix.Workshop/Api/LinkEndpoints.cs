/*
 * Makes short links for creations and resolves them again. CreateAsync derives a code from the id
 * with Code, offers it to the store and answers with a full URL under ShortPrefix. Opening that
 * URL runs RedirectAsync, which leads to the creation's page, while ResolveAsync returns the id as
 * JSON for the same code. Both check the code's form with IsCode before asking the store.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Quorvix.Game.Workshop;
using Quorvix.Workshop.Storage;

namespace Quorvix.Workshop.Api;

/// <summary>Short links: made once per creation, and each redirects to its creation's page.</summary>
public static class LinkEndpoints
{
    /// <summary>
    /// Used for the route and for the URLs handed out, so changing it breaks links already shared.
    /// </summary>
    public const string ShortPrefix = "/s/";
    /// <summary>
    /// The order of the characters decides which code an id gets, and each must be an ASCII letter
    /// or digit or IsCode will refuse the codes made from it.
    /// </summary>
    const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";
    const int ShortestCode = 8;

    public static void Map(WebApplication app)
    {
        app.MapPost("/api/links", CreateAsync);
        app.MapGet(ShortPrefix + "{code}", RedirectAsync);
        app.MapGet("/api/links/{code}", ResolveAsync);
    }

    /// <summary>The creation a short link stands for, so the game opens a short link without following it to a web page.</summary>
    static async Task<IResult> ResolveAsync(string code, IWorkshopStore store, CancellationToken ct)
    {
        // A malformed code and an unknown one get the same 404.
        if (!IsCode(code) || await store.ResolveLinkAsync(code, ct) is not { } id) return CreationEndpoints.NotFound();
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("id", id);
            writer.WriteEndObject();
        }
        return Results.Bytes(buffer.ToArray(), "application/json");
    }

    /// <summary>
    /// Codes made here are 8 to 32 characters long, so the upper bound of 40 leaves room above the
    /// longest.
    /// </summary>
    static bool IsCode(string code) => code.Length is >= ShortestCode and <= 40 && code.All(char.IsAsciiLetterOrDigit);

    /// <summary>The address players reach this server at, without a trailing "/".</summary>
    public static string PublicBase(HttpRequest request, WorkshopOptions options) => options.PublicUrl ?? $"{request.Scheme}://{request.Host}";

    static async Task<IResult> CreateAsync(HttpRequest request, IWorkshopStore store, WorkshopOptions options, CancellationToken ct)
    {
        if (await RequestBody.ReadAsync(request, RequestBody.JsonLimit, ct) is not { } body) return RequestBody.TooLarge(RequestBody.JsonLimit);
        if (ReadId(body) is not { } id) return RequestBody.Error(StatusCodes.Status400BadRequest, "a link request is {\"id\": \"<20-character creation id>\"}");
        // Checked first so that no code is kept for a creation that does not exist.
        if (await store.FindAsync(id, ct) is null) return CreationEndpoints.NotFound();
        // The code is derived from the id, so the same id always gets the same code; a clash (another
        // id holding this code) moves on to a longer prefix of the same digest.
        string digest = Code(id);
        // Tries 8 characters, then 9, up to all 32. The store returns null only when another id
        // holds the prefix; otherwise it returns the code kept for this id, which may be an
        // earlier one, so the URL uses kept and not the prefix offered.
        for (int length = ShortestCode; length <= digest.Length; length++)
        {
            if (await store.LinkAsync(id, digest[..length], ct) is { } kept)
                return Results.Bytes(UrlJson(PublicBase(request, options) + ShortPrefix + kept), "application/json");
        }
        return RequestBody.Error(StatusCodes.Status500InternalServerError, "no short link could be made");
    }

    static async Task<IResult> RedirectAsync(string code, HttpRequest request, IWorkshopStore store, WorkshopOptions options, CancellationToken ct)
    {
        if (!IsCode(code)) return CreationEndpoints.NotFound();
        // The redirect is a temporary one (302), so browsers do not take the target as permanent.
        return await store.ResolveLinkAsync(code, ct) is { } id ? Results.Redirect(PublicBase(request, options) + "/" + id) : CreationEndpoints.NotFound();
    }

    static byte[] UrlJson(string url)
    {
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("url", url);
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Each of the 32 hash bytes picks one character by its remainder modulo 62: byte 200 leaves
    /// 14, which is "O".
    /// </summary>
    static string Code(string id)
    {
        byte[] hash = SHA256.HashData(Encoding.ASCII.GetBytes(id));
        var code = new StringBuilder(hash.Length);
        foreach (byte b in hash) code.Append(Alphabet[b % Alphabet.Length]);
        return code.ToString();
    }

    /// <summary>
    /// Bad JSON, a missing or non-string id and an id of the wrong form all give null, which the
    /// caller answers with 400.
    /// </summary>
    static string? ReadId(byte[] body)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(body, new JsonDocumentOptions { MaxDepth = 4 });
            return doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("id", out JsonElement id) && id.ValueKind == JsonValueKind.String
                && CreationId.IsValid(id.GetString()) ? id.GetString() : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}

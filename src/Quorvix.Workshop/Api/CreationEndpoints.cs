/*
 * Serves creation records over HTTP: the catalogue, single records, publishing, votes and removal.
 * Map binds the routes, and each handler checks its input before making a single store call, whose
 * null or false result becomes an error status. Stored records go out as JSON through ToInfo,
 * which leaves the id to the URL or the catalogue key. The class keeps no state; the store and
 * options arrive as handler parameters. BadId and NotFound also answer for the file and link
 * endpoints.
 */
using System.Buffers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Quorvix.Game.Workshop;
using Quorvix.Workshop.Storage;

namespace Quorvix.Workshop.Api;

/// <summary>The catalogue, one record, publishing, voting and removal.</summary>
public static class CreationEndpoints
{
    /// <summary>Longest title or user name accepted.</summary>
    public const int MaxTextLength = CreationInfo.MaxTextLength;

    public static void Map(WebApplication app)
    {
        app.MapGet("/api/creations", ListAsync);
        app.MapGet("/api/creations/{id}", GetAsync);
        // The only route here under a rate limit; it shares its policy with file uploads.
        app.MapPut("/api/creations/{id}", PublishAsync).RequireRateLimiting(WorkshopServer.UploadPolicy);
        app.MapPost("/api/creations/{id}/vote", VoteAsync);
        app.MapDelete("/api/creations/{id}", RemoveAsync);
    }

    static async Task<IResult> ListAsync(IWorkshopStore store, CancellationToken ct)
    {
        IReadOnlyList<StoredCreation> all = await store.ListAsync(ct);
        // 128 bytes a record is only a starting size, as the buffer grows when needed. The extra 2
        // cover the braces and keep the capacity above zero for an empty catalogue, since
        // ArrayBufferWriter refuses zero.
        var buffer = new ArrayBufferWriter<byte>(128 * all.Count + 2);
        // The writer must be disposed before WrittenMemory is read, because disposal flushes its
        // last bytes into the buffer.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            foreach (StoredCreation c in all)
            {
                writer.WritePropertyName(c.Id);
                ToInfo(c).WriteJson(writer);
            }
            writer.WriteEndObject();
        }
        return Results.Bytes(buffer.WrittenMemory, "application/json");
    }

    static async Task<IResult> GetAsync(string id, IWorkshopStore store, CancellationToken ct)
    {
        if (!CreationId.IsValid(id)) return BadId();
        return await store.FindAsync(id, ct) is { } c ? Json(ToInfo(c)) : NotFound();
    }

    /// <summary>
    /// Checks run from cheap to costly: the id, the body size, the JSON, then the text lengths.
    /// Nothing is stored unless all of them pass.
    /// </summary>
    static async Task<IResult> PublishAsync(string id, HttpRequest request, IWorkshopStore store, WorkshopOptions options, CancellationToken ct)
    {
        if (!CreationId.IsValid(id)) return BadId();
        if (await RequestBody.ReadAsync(request, RequestBody.JsonLimit, ct) is not { } body) return RequestBody.TooLarge(RequestBody.JsonLimit);
        CreationInfo sent;
        try
        {
            sent = CreationInfo.FromJson(body);
        }
        catch (FormatException e)
        {
            return RequestBody.Error(StatusCodes.Status400BadRequest, e.Message);
        }
        if (sent.name.Length > MaxTextLength || sent.creator_name.Length > MaxTextLength)
            return RequestBody.Error(StatusCodes.Status400BadRequest, $"name and creator_name hold at most {MaxTextLength} characters");
        // Rating and date are the server's, whatever the body says.
        var stored = new StoredCreation(id, sent.name, TaggedTime.Now(), sent.creator_name, 1);
        // The store itself reports a taken id, so no lookup comes first and two requests racing
        // for one id cannot both succeed.
        if (!await store.CreateAsync(stored, ct)) return RequestBody.Error(StatusCodes.Status409Conflict, "a creation with this id exists");
        string location = $"{LinkEndpoints.PublicBase(request, options)}/api/creations/{id}";
        // The answer is built from the stored record, not the sent one, so the client sees the
        // server's date and the starting rating of 1.
        return new Created(location, ToInfo(stored).ToJson());
    }

    /// <summary>
    /// The store moves the rating by the difference to the player's earlier vote: repeating a vote
    /// changes nothing, and going from 1 to -1 lowers the rating by 2.
    /// </summary>
    static async Task<IResult> VoteAsync(string id, HttpRequest request, IWorkshopStore store, CancellationToken ct)
    {
        if (!CreationId.IsValid(id)) return BadId();
        if (await RequestBody.ReadAsync(request, RequestBody.JsonLimit, ct) is not { } body) return RequestBody.TooLarge(RequestBody.JsonLimit);
        if (ReadVote(body) is not var (player, vote))
            return RequestBody.Error(StatusCodes.Status400BadRequest, "a vote is {\"player\": \"<20-character player id>\", \"vote\": 1 or -1}");
        int? rating = await store.VoteAsync(id, player, vote, ct);
        return rating is int r ? Results.Bytes(Encoding.UTF8.GetBytes($"{{\"rating\":{r}}}"), "application/json") : NotFound();
    }

    static async Task<IResult> RemoveAsync(string id, HttpRequest request, IWorkshopStore store, WorkshopOptions options, CancellationToken ct)
    {
        // The token checks come before the id check, so a caller without the token gets the same
        // answer whatever the id.
        if (options.AdminToken is null) return RequestBody.Error(StatusCodes.Status403Forbidden, "removal is off on this server");
        if (!HoldsToken(request, options.AdminToken)) return RequestBody.Error(StatusCodes.Status401Unauthorized, "removal needs the admin token");
        if (!CreationId.IsValid(id)) return BadId();
        return await store.RemoveAsync(id, ct) ? Results.NoContent() : NotFound();
    }

    /// <summary>
    /// A missing header reads as an empty string and fails the prefix test. The scheme matches in
    /// any case, but the token after it must match exactly once outer spaces are trimmed.
    /// </summary>
    static bool HoldsToken(HttpRequest request, string token)
    {
        string header = request.Headers.Authorization.ToString();
        const string scheme = "Bearer ";
        if (!header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase)) return false;
        // Constant time, so the answer's timing tells nothing about the token.
        return CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(header[scheme.Length..].Trim()), Encoding.UTF8.GetBytes(token));
    }

    /// <summary>
    /// Any malformed vote gives null, including bad JSON or nesting deeper than 4, so the caller
    /// needs just one error answer. Player ids follow the same format as creation ids.
    /// </summary>
    static (string Player, int Vote)? ReadVote(byte[] body)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(body, new JsonDocumentOptions { MaxDepth = 4 });
            JsonElement root = doc.RootElement;
            // The order of these tests matters: TryGetProperty throws on anything but an object,
            // and TryGetInt32 on anything but a number. Votes such as 0, 2 or 1.5 are refused;
            // extra fields are ignored.
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("player", out JsonElement p) || p.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("vote", out JsonElement v) || v.ValueKind != JsonValueKind.Number
                || !v.TryGetInt32(out int vote) || vote is not (1 or -1))
                return null;
            string player = p.GetString()!;
            return CreationId.IsValid(player) ? (player, vote) : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    static CreationInfo ToInfo(StoredCreation c) => new() { name = c.Name, date_creation = c.DateCreation, creator_name = c.CreatorName, rating = c.Rating };

    static IResult Json(CreationInfo info) => Results.Bytes(info.ToJson(), "application/json");

    internal static IResult BadId() => RequestBody.Error(StatusCodes.Status400BadRequest, "an id is 20 letters and digits");

    internal static IResult NotFound() => RequestBody.Error(StatusCodes.Status404NotFound, "no such creation");

    /// <summary>A 201 answer with its Location header.</summary>
    sealed class Created(string location, byte[] json) : IResult
    {
        public Task ExecuteAsync(HttpContext context)
        {
            // Status and headers must be set before the body is written, because the first write
            // starts the response and fixes them.
            context.Response.StatusCode = StatusCodes.Status201Created;
            context.Response.Headers.Location = location;
            context.Response.ContentType = "application/json";
            return context.Response.Body.WriteAsync(json).AsTask();
        }
    }
}

/*
 * Turns workshop operations into HTTP requests and the answers into records, strings, numbers or
 * raw bytes. The public methods build a path and, where needed, a body, then go through SendAsync,
 * which turns error statuses, transport failures and oversized answers into WorkshopException.
 * Answers come back as complete byte arrays, and the method that parses one wraps its parse errors
 * in the same exception. Calls share one HttpClient, set up in the constructor and released by
 * Dispose, so nothing can be sent after that.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Quorvix.Game.Workshop;

/// <summary>A failed workshop request: the network, the server's answer, or a download over the size limit.</summary>
public sealed class WorkshopException(string message, HttpStatusCode? status = null, Exception? inner = null) : Exception(message, inner)
{
    /// <summary>
    /// Set only when the server answered with a non-success status. It stays null for timeouts,
    /// oversized answers, unreadable JSON and ids rejected before sending; GetCreationAsync depends
    /// on this to tell a missing record from other failures.
    /// </summary>
    public HttpStatusCode? Status { get; } = status;
}

/// <summary>
/// The workshop's HTTP contract from the game's side. Every call runs on worker threads and throws
/// <see cref="WorkshopException"/> on any failure. Ids are checked before they become paths.
/// </summary>
public sealed class WorkshopClient : IDisposable
{
    /// <summary>Largest file a download accepts.</summary>
    public const int DownloadLimit = 1_048_576;

    /// <summary>Largest catalogue read: about half a million records.</summary>
    const int CatalogueLimit = 64 * 1024 * 1024;

    readonly HttpClient _http;
    readonly string? _adminToken;

    public WorkshopClient(Uri address, string? adminToken = null, HttpMessageHandler? handler = null)
    {
        // A supplied handler belongs to this client from here on: HttpClient disposes it together
        // with itself.
        _http = handler is null ? new HttpClient() : new HttpClient(handler);
        // Relative paths replace whatever follows the last slash of the base address. With a base
        // path of "/shop", "api/links" would resolve to "/api/links"; with "/shop/" it becomes
        // "/shop/api/links".
        _http.BaseAddress = new Uri(address.ToString().TrimEnd('/') + "/");
        _http.Timeout = TimeSpan.FromSeconds(30);
        _adminToken = adminToken;
    }

    public Uri Address => _http.BaseAddress!;

    /// <summary>
    /// Succeeds on any 2xx status whose body fits the default limit; the body itself is ignored.
    /// </summary>
    public async Task CheckHealthAsync() => await SendAsync(HttpMethod.Get, "healthz", null);

    /// <summary>Every published record in the order the server sends them, with its key as <see cref="CreationInfo.creation_id"/>.</summary>
    public async Task<List<CreationInfo>> GetCatalogueAsync() => ParseCatalogue(await SendAsync(HttpMethod.Get, "api/creations", null, CatalogueLimit));

    /// <summary>The catalogue's records in document order, each with its key as its id.</summary>
    /// <exception cref="WorkshopException">Not a JSON object of records.</exception>
    public static List<CreationInfo> ParseCatalogue(byte[] json)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(json);
            // This exception passes the filter below untouched, so its message is not wrapped a
            // second time.
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new WorkshopException("The catalogue is not a JSON object.");
            var list = new List<CreationInfo>();
            foreach (JsonProperty child in doc.RootElement.EnumerateObject())
            {
                // One malformed record throws here and fails the whole catalogue; no partial list
                // is returned.
                CreationInfo info = CreationInfo.FromJson(child.Value);
                info.creation_id = child.Name;
                list.Add(info);
            }
            return list;
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            throw new WorkshopException($"Unreadable catalogue: {e.Message}", inner: e);
        }
    }

    /// <summary>One record, or null when there is none.</summary>
    public async Task<CreationInfo?> GetCreationAsync(string id)
    {
        try
        {
            // A malformed id throws without a status, so it reaches the caller as an exception and
            // not as null.
            byte[] json = await SendAsync(HttpMethod.Get, $"api/creations/{Checked(id)}", null);
            CreationInfo info = CreationInfo.FromJson(json);
            info.creation_id = id;
            return info;
        }
        catch (WorkshopException e) when (e.Status == HttpStatusCode.NotFound)
        {
            return null;
        }
        catch (FormatException e)
        {
            throw new WorkshopException($"Unreadable record: {e.Message}", inner: e);
        }
    }

    /// <summary>
    /// Not an async method, so a malformed id throws at the call itself, before there is a task to
    /// await.
    /// </summary>
    public Task PublishAsync(string id, CreationInfo info) =>
        SendAsync(HttpMethod.Put, $"api/creations/{Checked(id)}", Content(info.ToJson(), "application/json"));

    /// <summary>Uploads "id/id" + <paramref name="extension"/> (".dat" or ".jpg").</summary>
    public Task PutFileAsync(string id, string extension, byte[] bytes) =>
        SendAsync(HttpMethod.Put, FilePath(id, extension), Content(bytes, extension == ".jpg" ? "image/jpeg" : "application/octet-stream"));

    /// <summary>Downloads "id/id" + <paramref name="extension"/>; a file over <see cref="DownloadLimit"/> fails.</summary>
    public Task<byte[]> GetFileAsync(string id, string extension) => SendAsync(HttpMethod.Get, FilePath(id, extension), null, DownloadLimit);

    /// <summary>Sets <paramref name="player"/>'s vote (+1 or −1); the server answers with the new rating.</summary>
    public async Task<int> VoteAsync(string id, string player, int vote)
    {
        // The player is serialised because it may hold characters that need escaping, while the
        // vote is a plain integer: player "ab" and vote 1 give {"player":"ab","vote":1}.
        string body = $"{{\"player\":{JsonSerializer.Serialize(player)},\"vote\":{vote}}}";
        byte[] answer = await SendAsync(HttpMethod.Post, $"api/creations/{Checked(id)}/vote", Content(Encoding.UTF8.GetBytes(body), "application/json"));
        try
        {
            using JsonDocument doc = JsonDocument.Parse(answer);
            // A missing member, a non-object answer, a non-numeric rating and one that does not
            // fit an int each throw a different exception type, hence the long filter below.
            return doc.RootElement.GetProperty("rating").GetInt32();
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw new WorkshopException($"Unreadable vote answer: {e.Message}", inner: e);
        }
    }

    /// <summary>The short link of a published creation (the same one each time).</summary>
    public async Task<string> CreateLinkAsync(string id)
    {
        // The id can go between the quotes unescaped because Checked admits only ASCII letters and
        // digits.
        byte[] answer = await SendAsync(HttpMethod.Post, "api/links", Content(Encoding.UTF8.GetBytes($"{{\"id\":\"{Checked(id)}\"}}"), "application/json"));
        return ReadString(answer, "url");
    }

    /// <summary>The creation id a short-link code stands for.</summary>
    public async Task<string> ResolveLinkAsync(string code)
    {
        // WorkshopLink.Parse passes codes on as found, so the check is made here: 1 to 40 letters
        // or digits, which keeps slashes, dots and query marks out of the path.
        if (code.Length is 0 or > 40 || !code.All(char.IsAsciiLetterOrDigit)) throw new WorkshopException($"\"{code}\" is not a short-link code.");
        return ReadString(await SendAsync(HttpMethod.Get, $"api/links/{code}", null), "id");
    }

    static string ReadString(byte[] answer, string member)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(answer);
            // A JSON null makes GetString return null; the FormatException thrown for it is
            // wrapped by the catch below like other unreadable answers.
            return doc.RootElement.GetProperty(member).GetString() ?? throw new FormatException($"{member} is null");
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw new WorkshopException($"Unreadable answer: {e.Message}", inner: e);
        }
    }

    public Task RemoveAsync(string id) => SendAsync(HttpMethod.Delete, $"api/creations/{Checked(id)}", null, admin: true);

    public void Dispose() => _http.Dispose();

    static string FilePath(string id, string extension)
    {
        if (extension is not (".dat" or ".jpg")) throw new ArgumentException($"A workshop file is .dat or .jpg, not {extension}.", nameof(extension));
        Checked(id);
        return $"api/files/{id}/{id}{extension}";
    }

    /// <summary>
    /// Returns the id unchanged so the check can sit inside the expression that builds a path or
    /// body.
    /// </summary>
    static string Checked(string id) =>
        CreationId.IsValid(id) ? id : throw new WorkshopException($"\"{id}\" is not a workshop id.");

    static ByteArrayContent Content(byte[] bytes, string type)
    {
        var content = new ByteArrayContent(bytes);
        content.Headers.ContentType = new MediaTypeHeaderValue(type);
        return content;
    }

    /// <summary>
    /// Common route for all requests. The 64 KiB default suits short JSON answers; catalogue and
    /// file reads pass their own limit.
    /// </summary>
    async Task<byte[]> SendAsync(HttpMethod method, string path, HttpContent? content, int limit = 64 * 1024, bool admin = false)
    {
        // Disposing the request also disposes its content, so a content object serves one call
        // only.
        using var request = new HttpRequestMessage(method, path) { Content = content };
        // Without a token the request still goes out, and a refusal comes back as an ordinary
        // status failure.
        if (admin && _adminToken is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", _adminToken);
        // Returning once the headers are in lets the size checks run before the body is buffered;
        // by default HttpClient would load all of it first.
        try
        {
            using HttpResponseMessage response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead);
            if (!response.IsSuccessStatusCode)
                throw new WorkshopException($"{method} {path}: {(int)response.StatusCode} {response.ReasonPhrase}", response.StatusCode);
            // The length is null when the server does not declare one, and the comparison is then
            // false; ReadLimitedAsync enforces the limit while reading.
            if (response.Content.Headers.ContentLength > limit)
                throw new WorkshopException($"{method} {path}: {response.Content.Headers.ContentLength} bytes, more than {limit}.");
            return await ReadLimitedAsync(response.Content, limit, path);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            // HttpClient reports its timeout as TaskCanceledException, so a timeout ends up here
            // too.
            throw new WorkshopException($"{method} {path}: {e.Message}", inner: e);
        }
    }

    static async Task<byte[]> ReadLimitedAsync(HttpContent content, int limit, string path)
    {
        await using Stream stream = await content.ReadAsStreamAsync();
        var buffer = new MemoryStream();
        byte[] chunk = new byte[16 * 1024];
        int n;
        while ((n = await stream.ReadAsync(chunk)) > 0)
        {
            // Tested before the write, so the buffer never grows past the limit. With 65,536, four
            // full chunks of 16,384 bytes pass exactly and one more byte throws.
            if (buffer.Length + n > limit) throw new WorkshopException($"{path}: more than {limit} bytes.");
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }
}

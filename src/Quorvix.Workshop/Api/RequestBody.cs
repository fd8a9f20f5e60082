namespace Quorvix.Workshop.Api;

/// <summary>Reads a request body against a limit, refusing before reading when the declared length is over it.</summary>
public static class RequestBody
{
    /// <summary>Largest stored file: the game refuses to download anything larger.</summary>
    public const int FileLimit = 1_048_576;
    /// <summary>Largest JSON body (a creation record or a vote).</summary>
    public const int JsonLimit = 16 * 1024;

    /// <summary>The body, or null after setting 413 when it is larger than <paramref name="limit"/>.</summary>
    public static async Task<byte[]?> ReadAsync(HttpRequest request, int limit, CancellationToken ct)
    {
        if (request.ContentLength > limit) return null;
        var buffer = new MemoryStream();
        byte[] chunk = new byte[16 * 1024];
        int n;
        while ((n = await request.Body.ReadAsync(chunk, ct)) > 0)
        {
            if (buffer.Length + n > limit) return null;
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    public static IResult TooLarge(int limit) => Error(StatusCodes.Status413PayloadTooLarge, $"body larger than {limit} bytes");

    public static IResult Error(int status, string message) => Results.Json(new ErrorBody(message), statusCode: status);

    public sealed record ErrorBody(string error);
}

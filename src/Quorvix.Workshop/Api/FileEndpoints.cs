/*
 * Stores and serves the two files of a creation over HTTP. Both handlers first ask Resolve which
 * file the path means, and a path it rejects gets the same 400 as a bad id. An upload is then read
 * under the size limit and checked for its kind before it reaches the store, which takes each file
 * only once and so turns a repeat into a 409.
 */
using Quorvix.Game.Workshop;
using Quorvix.Workshop.Storage;

namespace Quorvix.Workshop.Api;

/// <summary>A creation's two files, "ID/ID.dat" (its stream) and "ID/ID.jpg" (its picture): written once, read by anyone.</summary>
public static class FileEndpoints
{
    public static void Map(WebApplication app)
    {
        app.MapGet("/api/files/{id}/{file}", GetAsync);
        app.MapPut("/api/files/{id}/{file}", PutAsync).RequireRateLimiting(WorkshopServer.UploadPolicy);
    }

    static async Task<IResult> GetAsync(string id, string file, IWorkshopStore store, CancellationToken ct)
    {
        if (Resolve(id, file) is not { } kind) return CreationEndpoints.BadId();
        byte[]? bytes = await store.GetFileAsync(id, kind, ct);
        return bytes is null ? RequestBody.Error(StatusCodes.Status404NotFound, "no such file") : Results.Bytes(bytes, ContentType(kind));
    }

    static async Task<IResult> PutAsync(string id, string file, HttpRequest request, IWorkshopStore store, CancellationToken ct)
    {
        if (Resolve(id, file) is not { } kind) return CreationEndpoints.BadId();
        if (await RequestBody.ReadAsync(request, RequestBody.FileLimit, ct) is not { } bytes) return RequestBody.TooLarge(RequestBody.FileLimit);
        // The whole file is decoded before it is stored, so a failed check leaves nothing behind
        // and the same name can be uploaded again.
        string? fault = kind == CreationFile.Stream ? UploadCheck.Stream(bytes) : UploadCheck.Picture(bytes);
        if (fault is not null) return RequestBody.Error(StatusCodes.Status400BadRequest, fault);
        return await store.PutFileAsync(id, kind, bytes, ct)
            ? Results.StatusCode(StatusCodes.Status201Created)
            : RequestBody.Error(StatusCodes.Status409Conflict, "this file exists");
    }

    /// <summary>The file's kind when the path is a valid id and that id's own file name; null otherwise.</summary>
    static CreationFile? Resolve(string id, string file)
    {
        // The file name must repeat the id exactly, case included: "ID.DAT" or another id's name
        // gives null.
        if (!CreationId.IsValid(id)) return null;
        if (file == id + ".dat") return CreationFile.Stream;
        if (file == id + ".jpg") return CreationFile.Picture;
        return null;
    }

    static string ContentType(CreationFile kind) => kind == CreationFile.Picture ? "image/jpeg" : "application/octet-stream";
}

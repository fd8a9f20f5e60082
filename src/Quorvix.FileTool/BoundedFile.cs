/*
 * Copies a file into memory in chunks, testing the limit against the reported length first and
 * again as bytes arrive.
 */
namespace Quorvix.FileTool;

/// <summary>Reads whole input files, refusing any larger than a record file could sensibly be.</summary>
internal static class BoundedFile
{
    public const int MaxBytes = 64 << 20;

    public static byte[] Read(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        if (file.CanSeek && file.Length > MaxBytes)
            throw TooLarge(path);
        var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = file.Read(chunk)) > 0)
        {
            // Covers input that cannot seek or that grows during reading; exactly 67,108,864 bytes
            // still passes, one more throws.
            if (buffer.Length + read > MaxBytes)
                throw TooLarge(path);
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    static ToolException TooLarge(string path) => new($"{path} is larger than {MaxBytes} bytes");
}

namespace Quorvix.Platform.Storage;

/// <summary>
/// Replaces a file whole: the bytes go to a temporary file beside it, are flushed to the disk, and
/// the temporary file is renamed over the old one. A crash or a kill at any point leaves either the
/// old file or the new one, never a mix, and at worst a stray temporary file.
/// </summary>
public static class SafeFile
{
    /// <summary>Ending of the temporary files; readers that list a folder skip them.</summary>
    public const string TempSuffix = ".tmp";

    /// <param name="beforeCommit">Runs when the new bytes are on the disk but not yet in place; lets a test stop there, as a crash would.</param>
    /// <exception cref="IOException">The file could not be written; the old one is untouched.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written.</exception>
    public static void Write(string path, ReadOnlySpan<byte> bytes, Action? beforeCommit = null)
    {
        string temp = path + TempSuffix;
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            beforeCommit?.Invoke();
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stray temporary file is harmless: the next write replaces it.
        }
    }
}

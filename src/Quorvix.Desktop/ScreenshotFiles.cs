using Quorvix.Platform.Images;
using Quorvix.Platform.Logging;
using Quorvix.Platform.Storage;

namespace Quorvix.Desktop;

/// <summary>
/// Writes screenshots as PNG files behind the frame loop: encoding a window-sized frame takes
/// longer than several frames, and the game would stall for it. Files are written one at a time,
/// in the order asked; disposing waits for the last.
/// </summary>
internal sealed class ScreenshotFiles : IDisposable
{
    private Task _writing = Task.CompletedTask;
    private string? _lastStamp;
    private int _sameStamp;

    /// <summary>Saves a picture under the data folder's "screenshots", named by the time it was taken.</summary>
    public void Save(Image image, string dataRoot)
    {
        // Pictures asked for in one frame share its millisecond; each still gets its own file, named to
        // sort after the first ('_' comes after '.') and each other, so the names keep the order they were taken in.
        string stamp = $"{DesktopHost.Product.FileName}-{DateTime.Now:yyyyMMdd-HHmmss-fff}";
        _sameStamp = stamp == _lastStamp ? _sameStamp + 1 : 0;
        _lastStamp = stamp;
        string name = _sameStamp == 0 ? stamp : $"{stamp}_{_sameStamp:D3}";
        Write(image, Path.Combine(dataRoot, "screenshots", name + ".png"));
    }

    public void Write(Image image, string path) =>
        _writing = _writing.ContinueWith(_ => WritePng(image, path), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);

    public void Dispose() => _writing.Wait();

    private static void WritePng(Image image, string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            SafeFile.Write(full, ImageCodec.EncodePng(image));
            Log.Info($"Screenshot written to {full}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not write the screenshot {path}", e);
        }
    }
}

using System.Text;

namespace Quorvix.Platform.Logging;

/// <summary>
/// Appends lines to a log file, flushed after each line so a crash keeps everything logged before it.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;
    private bool _failed;

    private FileLogSink(string path)
    {
        Path = path;
        var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        _writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
    }

    public string Path { get; }

    /// <summary>
    /// Starts a fresh "NAME.log" in <paramref name="folder"/>, keeping the last run's log as
    /// "NAME.prev.log" so a crash report survives one restart.
    /// </summary>
    public static FileLogSink OpenInFolder(string folder, string name)
    {
        var path = System.IO.Path.Combine(folder, FileName(name));
        if (File.Exists(path))
            File.Move(path, System.IO.Path.Combine(folder, PreviousFileName(name)), overwrite: true);
        return new FileLogSink(path);
    }

    public static string FileName(string name) => name + ".log";

    public static string PreviousFileName(string name) => name + ".prev.log";

    public void Write(in LogEntry entry)
    {
        if (_failed)
            return;
        try
        {
            _writer.WriteLine(entry.Format());
        }
        catch (IOException e)
        {
            // A full or vanished disk must not take the game down; say so once where it can still be seen.
            _failed = true;
            Console.Error.WriteLine($"Log file {Path} stopped: {e.Message}");
        }
    }

    public void Dispose() => _writer.Dispose();
}

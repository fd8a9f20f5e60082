namespace Quorvix.Platform.Logging;

/// <summary>Debug and info lines to stdout; warnings and errors to stderr.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogEntry entry)
    {
        var writer = entry.Level >= LogLevel.Warning ? Console.Error : Console.Out;
        writer.WriteLine(entry.Format());
    }
}

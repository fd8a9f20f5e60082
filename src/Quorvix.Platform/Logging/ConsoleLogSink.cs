namespace Quorvix.Platform.Logging;

/// <summary>Debug and info lines to standard output; warnings and errors to standard error.</summary>
public sealed class ConsoleLogSink(TextWriter? output = null, TextWriter? errors = null) : ILogSink
{
    // Console writers are looked up per line, so redirecting the console later still works.
    public void Write(in LogEntry entry)
    {
        var writer = entry.Level >= LogLevel.Warning ? errors ?? Console.Error : output ?? Console.Out;
        writer.WriteLine(entry.Format());
    }
}

namespace Quorvix.Platform.Logging;

/// <summary>
/// The process-wide log. Lines go to every registered sink (the console until a host adds more);
/// callable from any thread, and one line is written to all sinks before the next one starts.
/// </summary>
public static class Log
{
    private static readonly Lock Gate = new();
    private static ILogSink[] _sinks = [new ConsoleLogSink()];

    /// <summary>Lines below this level are dropped.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public static void Debug(string message) => Write(LogLevel.Debug, message, null);

    public static void Info(string message) => Write(LogLevel.Info, message, null);

    public static void Warning(string message, Exception? exception = null) => Write(LogLevel.Warning, message, exception);

    public static void Error(string message, Exception? exception = null) => Write(LogLevel.Error, message, exception);

    public static void Error(Exception exception) => Write(LogLevel.Error, exception.Message, exception);

    public static void AddSink(ILogSink sink)
    {
        lock (Gate)
            _sinks = [.. _sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
            _sinks = Array.FindAll(_sinks, s => !ReferenceEquals(s, sink));
    }

    public static void Write(LogLevel level, string message, Exception? exception)
    {
        if (level < MinimumLevel)
            return;
        lock (Gate)
        {
            var entry = new LogEntry(DateTimeOffset.Now, level, message, exception);
            foreach (var sink in _sinks)
                sink.Write(entry);
        }
    }
}

namespace Quorvix.Platform.Logging;

/// <summary>A destination for log lines. Calls are serialised by <see cref="Log"/>, so sinks need no locking.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}

namespace Quorvix.Platform.Logging;

/// <summary>Keeps entries in memory, for tests and in-game views of the log.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = [];

    public void Write(in LogEntry entry)
    {
        lock (_entries)
            _entries.Add(entry);
    }

    /// <summary>A snapshot, safe to read while other threads log.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_entries)
                return [.. _entries];
        }
    }
}

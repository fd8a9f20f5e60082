using System.Globalization;

namespace Quorvix.Platform.Logging;

/// <summary>One logged line. <see cref="Exception"/>, when present, is written after the message.</summary>
public readonly record struct LogEntry(DateTimeOffset Time, LogLevel Level, string Message, Exception? Exception = null)
{
    /// <summary>"2026-12-23 08:40:07.123 WARN  message", then the exception's type, message and stack.</summary>
    public string Format()
    {
        var line = string.Create(CultureInfo.InvariantCulture,
            $"{Time:yyyy-MM-dd HH:mm:ss.fff} {LevelTag(Level)} {Message}");
        return Exception is null ? line : line + Environment.NewLine + Exception;
    }

    private static string LevelTag(LogLevel level) => level switch
    {
        LogLevel.Debug => "DEBUG",
        LogLevel.Info => "INFO ",
        LogLevel.Warning => "WARN ",
        _ => "ERROR",
    };
}

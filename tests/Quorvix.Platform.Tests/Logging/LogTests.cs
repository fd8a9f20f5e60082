/*
 * Tests the log from the format of a line to its sinks in memory, on the console and in files.
 * Some tests write to a sink directly, others go through the static Log, which is shared by the
 * whole process. Those add their sink, log inside a try block and undo their changes in finally,
 * so a failure does not affect later tests. They also pick out their own messages by text, since
 * other code in the process may log at the same time.
 */
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Quorvix.Platform.Logging;

namespace Quorvix.Platform.Tests.Logging;

public sealed partial class LogTests : IDisposable
{
    /// <summary>
    /// Created and disposed with the test class instance, so the file tests do not find each
    /// other's logs.
    /// </summary>
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// A fixed time keeps the expected text exact. The 42 milliseconds check that they are padded
    /// to three digits, .042.
    /// </summary>
    private static readonly DateTimeOffset Noon = new(2026, 12, 23, 12, 5, 9, 42, TimeSpan.Zero);

    /// <summary>
    /// Level names are padded to five characters, so INFO and WARN are followed by two spaces and
    /// the messages line up.
    /// </summary>
    [Theory]
    [InlineData(LogLevel.Debug, "2026-12-23 12:05:09.042 DEBUG loaded 3 parts")]
    [InlineData(LogLevel.Info, "2026-12-23 12:05:09.042 INFO  loaded 3 parts")]
    [InlineData(LogLevel.Warning, "2026-12-23 12:05:09.042 WARN  loaded 3 parts")]
    [InlineData(LogLevel.Error, "2026-12-23 12:05:09.042 ERROR loaded 3 parts")]
    public void LinesCarryTimeAndLevel(LogLevel level, string expected) =>
        Assert.Equal(expected, new LogEntry(Noon, level, "loaded 3 parts").Format());

    /// <summary>
    /// Without NoInlining the JIT could merge this method into its caller, and its name would be
    /// missing from the stack trace the test looks for. The inner exception is there to check that
    /// causes are logged too.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowFromDeepInside() => throw new InvalidOperationException("wheel missing", new FormatException("inner cause"));

    [Fact]
    public void ExceptionsAreLoggedWithMessageAndStack()
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            ThrowFromDeepInside();
        }
        catch (InvalidOperationException e)
        {
            Log.Error("Assembly failed", e);
        }
        finally
        {
            Log.RemoveSink(sink);
        }

        // The exception is kept out of Message, which still equals the logged text; its type,
        // message, cause and stack are added by Format.
        var text = Assert.Single(sink.Entries, e => e.Message == "Assembly failed").Format();
        Assert.Contains("System.InvalidOperationException: wheel missing", text);
        Assert.Contains("inner cause", text);
        Assert.Contains(nameof(ThrowFromDeepInside), text);
    }

    [Fact]
    public void LinesBelowTheMinimumLevelAreDropped()
    {
        var sink = new MemoryLogSink();
        // MinimumLevel is global, so the old value is put back in finally. xUnit runs the tests of
        // one class one after another, so the raised level cannot drop lines of the concurrency
        // test.
        var before = Log.MinimumLevel;
        Log.AddSink(sink);
        try
        {
            Log.MinimumLevel = LogLevel.Warning;
            Log.Info("level-test dropped");
            Log.Warning("level-test kept");
            Log.MinimumLevel = LogLevel.Debug;
            Log.Debug("level-test debug kept");
        }
        finally
        {
            Log.MinimumLevel = before;
            Log.RemoveSink(sink);
        }

        Assert.Equal(["level-test kept", "level-test debug kept"],
            sink.Entries.Where(e => e.Message.StartsWith("level-test", StringComparison.Ordinal)).Select(e => e.Message));
    }

    [Fact]
    public void ConsoleSendsWarningsAndErrorsToTheErrorStream()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var sink = new ConsoleLogSink(output, errors);

        foreach (var level in Enum.GetValues<LogLevel>())
            sink.Write(new LogEntry(Noon, level, level.ToString()));

        // The date, the time and their two spaces take 10 + 1 + 12 + 1 = 24 characters, so the
        // slice starts at the level.
        Assert.Equal(["DEBUG Debug", "INFO  Info"], Lines(output).Select(l => l[24..]));
        Assert.Equal(["WARN  Warning", "ERROR Error"], Lines(errors).Select(l => l[24..]));
    }

    /// <summary>
    /// Removing empty entries drops the piece that Split leaves after the final line break.
    /// </summary>
    private static string[] Lines(StringWriter writer) =>
        writer.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void TheFileStartsFreshAndKeepsThePreviousRun()
    {
        File.WriteAllText(Path.Combine(_temp.Path, "rover.log"), "run 1\n");

        // Opening moves the existing rover.log to rover.prev.log and starts a new file. Leaving
        // the using block closes the file before the third run has to move it.
        using (var second = FileLogSink.OpenInFolder(_temp.Path, "rover"))
        {
            second.Write(new LogEntry(Noon, LogLevel.Info, "run 2"));
            // Each line is on disk at once, so a crash right after it loses nothing.
            Assert.EndsWith("run 2" + Environment.NewLine, ReadShared(second.Path));
        }
        using (var third = FileLogSink.OpenInFolder(_temp.Path, "rover"))
            third.Write(new LogEntry(Noon, LogLevel.Info, "run 3"));

        // Only one earlier run is kept: run 2 has replaced run 1 here, and rover.log holds run 3
        // alone.
        Assert.EndsWith("INFO  run 2" + Environment.NewLine, File.ReadAllText(Path.Combine(_temp.Path, "rover.prev.log")));
        Assert.Equal("2026-12-23 12:05:09.042 INFO  run 3" + Environment.NewLine, File.ReadAllText(Path.Combine(_temp.Path, "rover.log")));
    }

    /// <summary>
    /// The sink still has the file open for writing. File.ReadAllText shares it for reading only,
    /// which fails on Windows while a writer is open, so the stream allows ReadWrite sharing.
    /// </summary>
    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }

    [Fact]
    public void ConcurrentLinesStayWholeAndNoneIsLost()
    {
        const int threads = 8, perThread = 500;
        var file = FileLogSink.OpenInFolder(_temp.Path, "rover");
        Log.AddSink(file);
        try
        {
            // Up to eight workers write 500 lines each, 4000 in total. The 200 trailing characters
            // make lines long enough for mixed writes to show.
            Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, t =>
            {
                for (var i = 0; i < perThread; i++)
                    Log.Info($"concurrency-test thread {t} line {i} " + new string('x', 200));
            });
        }
        finally
        {
            // The sink is removed before it is disposed, so no later log call reaches a closed
            // file; disposing it also frees the file for reading.
            Log.RemoveSink(file);
            file.Dispose();
        }

        var lines = File.ReadAllLines(file.Path).Where(l => l.Contains("concurrency-test")).ToList();
        Assert.Equal(threads * perThread, lines.Count);
        Assert.All(lines, l => Assert.Matches(WholeLine(), l));
        // The count shows that no line is missing, and the distinct count shows that none was
        // written twice in place of another.
        Assert.Equal(threads * perThread, lines.Distinct().Count());
    }

    /// <summary>
    /// Anchored at both ends, so a line that was cut, merged or interleaved does not match. The
    /// single digit for the thread is enough for 0 to 7 and would need widening for more than ten
    /// threads.
    /// </summary>
    [GeneratedRegex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} INFO  concurrency-test thread \d line \d+ x{200}$")]
    private static partial Regex WholeLine();
}

using System.Diagnostics;
using System.Text;

namespace Quorvix.Desktop.Tests;

/// <summary>The real host, started as its own process on a display, with its own data folder.</summary>
public sealed class HostProcess : IDisposable
{
    private readonly Process _process;
    private readonly OrphanGuard _guard;
    private readonly StringBuilder _output = new();

    // Hosts now running, so a wait on one's pictures can say what became of it.
    private static readonly List<HostProcess> Running = [];

    public HostProcess(XDisplay display, string dataDir, params string[] arguments) : this(display, dataDir, new Dictionary<string, string>(), arguments)
    {
    }

    /// <param name="environment">Variables to set for the host on top of this process's own.</param>
    public HostProcess(XDisplay display, string dataDir, IReadOnlyDictionary<string, string> environment, params string[] arguments)
    {
        DataDir = dataDir;
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            // Whatever the host leaves in its working folder shows in the test's own folder, and goes with it.
            WorkingDirectory = dataDir,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "quorvix2.dll"));
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(dataDir);
        foreach (string a in arguments) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display.Name;
        if (display.SoftwareGl) start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        foreach ((string name, string value) in environment) start.Environment[name] = value;
        _process = Process.Start(start)!;
        _guard = new OrphanGuard(_process);
        _process.OutputDataReceived += (_, e) => Append(e.Data);
        _process.ErrorDataReceived += (_, e) => Append(e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        lock (Running) Running.Add(this);
    }

    public string DataDir { get; }

    public string Output
    {
        get { lock (_output) return _output.ToString(); }
    }

    /// <summary>The exit code, once the host has quit within <paramref name="timeout"/>.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
            throw new TimeoutException($"The host did not quit within {timeout}. Output:\n{Output}");
        _process.WaitForExit(); // drains the output readers
        return _process.ExitCode;
    }

    /// <summary>
    /// What became of the host whose data folder holds <paramref name="path"/>: alive or its exit code,
    /// the main thread's state, and the tails of its output and log. For failure messages.
    /// </summary>
    public static string Report(string path)
    {
        HostProcess? host;
        lock (Running) host = Running.LastOrDefault(h => Path.GetFullPath(path).StartsWith(Path.GetFullPath(h.DataDir), StringComparison.Ordinal));
        return host is null ? "No host runs on that data folder." : host.Report();
    }

    /// <summary>The same for every host now running: for waits that look only at the screen.</summary>
    public static string ReportRunning()
    {
        HostProcess[] hosts;
        lock (Running) hosts = [.. Running];
        return hosts.Length == 0 ? "No host is running." : string.Join(Environment.NewLine, hosts.Select(h => h.Report()));
    }

    private string Report()
    {
        var report = new StringBuilder();
        report.AppendLine(_process.HasExited
            ? $"The host has exited with code {_process.ExitCode}."
            : $"The host is still running (pid {_process.Id}); main thread: {MainThreadState()}.");
        report.AppendLine("Output, last lines:").AppendLine(Tail(Output));
        string log = Path.Combine(DataDir, "quorvix2.log");
        if (File.Exists(log)) report.AppendLine("Log, last lines:").AppendLine(Tail(ReadShared(log)));
        return report.ToString();
    }

    // State and kernel wait channel of the main thread: a host stuck in a call shows S or D with where it waits.
    private string MainThreadState()
    {
        string task = $"/proc/{_process.Id}/task/{_process.Id}";
        try
        {
            string stat = File.ReadAllText(Path.Combine(task, "stat"));
            string state = stat[(stat.LastIndexOf(')') + 2)..].Split(' ')[0];
            string wchan = File.Exists(Path.Combine(task, "wchan")) ? File.ReadAllText(Path.Combine(task, "wchan")) : "?";
            return $"state {state}, waiting in {wchan}";
        }
        catch (IOException) { return "unknown"; }
    }

    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }

    private static string Tail(string text) => string.Join('\n', text.Split('\n', StringSplitOptions.RemoveEmptyEntries).TakeLast(30));

    public void Dispose()
    {
        lock (Running) Running.Remove(this);
        if (!_process.HasExited)
        {
            try { _process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            // Gone before the next host starts: its window would otherwise still answer to the title a test looks for.
            _process.WaitForExit(TimeSpan.FromSeconds(30));
        }
        // Kept with the pictures when a failed test's are (see TestPictures).
        if (Directory.Exists(DataDir)) File.WriteAllText(Path.Combine(DataDir, "host-output.log"), Output);
        _process.Dispose();
        _guard.Dispose();
    }

    /// <summary>Waits until the output so far satisfies <paramref name="seen"/>; false when <paramref name="timeout"/> ran out first.</summary>
    public bool WaitForOutput(Func<string, bool> seen, TimeSpan timeout)
    {
        var waited = Stopwatch.StartNew();
        lock (_output)
        {
            while (!seen(_output.ToString()))
            {
                TimeSpan left = timeout - waited.Elapsed;
                if (left <= TimeSpan.Zero || _process.HasExited) return seen(_output.ToString());
                Monitor.Wait(_output, left);
            }
            return true;
        }
    }

    private void Append(string? line)
    {
        if (line is null) return;
        lock (_output)
        {
            _output.AppendLine(line);
            Monitor.PulseAll(_output);
        }
    }
}

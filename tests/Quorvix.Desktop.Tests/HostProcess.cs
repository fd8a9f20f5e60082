using System.Diagnostics;
using System.Text;

namespace Quorvix.Desktop.Tests;

/// <summary>The real host, started as its own process on a display, with its own data folder.</summary>
public sealed class HostProcess : IDisposable
{
    private readonly Process _process;
    private readonly OrphanGuard _guard;
    private readonly StringBuilder _output = new();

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

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            try { _process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            // Gone before the next host starts: its window would otherwise still answer to the title a test looks for.
            _process.WaitForExit(TimeSpan.FromSeconds(30));
        }
        _process.Dispose();
        _guard.Dispose();
    }

    private void Append(string? line)
    {
        if (line is null) return;
        lock (_output) _output.AppendLine(line);
    }
}

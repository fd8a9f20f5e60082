using System.Diagnostics;
using System.Globalization;

namespace Quorvix.Desktop.Tests;

/// <summary>
/// Ends a child of the test run (Xvfb, a host) once the test process is gone, however it went: a
/// crash, a kill or a hang dump runs no Dispose. A shell beside the child polls both and kills the
/// child as soon as its parent is gone; it ends by itself when the child does.
/// </summary>
public sealed class OrphanGuard : IDisposable
{
    private const string Watch =
        "while kill -0 \"$1\" 2>/dev/null && kill -0 \"$2\" 2>/dev/null; do sleep 0.2; done; " +
        "kill -0 \"$2\" 2>/dev/null && kill -9 \"$2\"";

    private readonly Process _shell;

    /// <param name="parentId">The process whose end ends the child; this test process unless given.</param>
    public OrphanGuard(Process child, int? parentId = null)
    {
        // Its own pipes: a guard must not hold the test run's output open.
        var start = new ProcessStartInfo("sh")
        {
            UseShellExecute = false, RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true,
        };
        string parent = (parentId ?? Environment.ProcessId).ToString(CultureInfo.InvariantCulture);
        foreach (string a in (string[])["-c", Watch, "orphan-guard", parent, child.Id.ToString(CultureInfo.InvariantCulture)])
            start.ArgumentList.Add(a);
        _shell = Process.Start(start)!;
    }

    /// <summary>Whether the watching shell has finished.</summary>
    public bool Ended => _shell.HasExited;

    public void Dispose()
    {
        try { _shell.Kill(); } catch (InvalidOperationException) { }
        _shell.WaitForExit(5000);
        _shell.Dispose();
    }
}

using System.Diagnostics;

namespace Quorvix.Desktop.Tests;

/// <summary>
/// An X display for window tests: the one in DISPLAY, or a private Xvfb started for the test run
/// (with Mesa's software GL, which offers the GL 3.3 the renderer needs).
/// </summary>
public sealed class XDisplay : IDisposable
{
    private readonly Process? _xvfb;
    private readonly OrphanGuard? _guard;
    private readonly Lazy<GlWindow> _gl;

    public XDisplay()
    {
        _gl = new Lazy<GlWindow>(() => new GlWindow(this));
        string? existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            Name = existing;
            return;
        }
        var start = new ProcessStartInfo("Xvfb", "-displayfd 1 -screen 0 1600x900x24 -nolisten tcp")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        try { _xvfb = Process.Start(start)!; }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("Window tests need Xvfb (apt-get install xvfb) or a DISPLAY.", e);
        }
        _guard = new OrphanGuard(_xvfb);
        _xvfb.ErrorDataReceived += (_, _) => { };
        _xvfb.BeginErrorReadLine();
        Task<string?> line = _xvfb.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
            throw new InvalidOperationException("Xvfb did not report a display number.");
        Name = ":" + line.Result.Trim();
        SoftwareGl = true;
    }

    /// <summary>The DISPLAY value to use.</summary>
    public string Name { get; }

    /// <summary>Whether the display is our own Xvfb, where GL comes from Mesa's software renderer.</summary>
    public bool SoftwareGl { get; }

    /// <summary>The hidden GL window that in-process render tests share, opened on first use.</summary>
    public GlWindow Gl => _gl.Value;

    public void Dispose()
    {
        // The window goes before the display it is on.
        if (_gl.IsValueCreated) _gl.Value.Dispose();
        if (_xvfb is null) return;
        try { _xvfb.Kill(); } catch (InvalidOperationException) { }
        _xvfb.WaitForExit(5000);
        _xvfb.Dispose();
        _guard?.Dispose();
    }
}

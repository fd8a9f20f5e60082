using System.ComponentModel;
using System.Diagnostics;

namespace Quorvix.Platform.Hosting;

/// <summary>
/// Opens an address in the system's browser or mail program ("xdg-open" on Linux, "open" on
/// macOS, the shell on Windows). Never blocks the caller: the answer comes as a task, false when
/// no program took the address in time.
/// </summary>
public static class SystemBrowser
{
    /// <summary>How long the opener may take to hand the address over.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(5);

    public static Task<bool> Open(string address) => Task.Run(() => OpenNow(address));

    private static bool OpenNow(string address)
    {
        ProcessStartInfo start = OperatingSystem.IsWindows() ? new ProcessStartInfo(address) { UseShellExecute = true }
            : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { ArgumentList = { address }, UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        try
        {
            using Process? process = Process.Start(start);
            if (process is null) return OperatingSystem.IsWindows();
            if (OperatingSystem.IsWindows()) return true;
            // Drain the opener's output so a chatty one cannot stall on a full pipe.
            _ = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(Patience))
            {
                process.Kill(entireProcessTree: true);
                return false;
            }
            return process.ExitCode == 0;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            return false;
        }
    }
}

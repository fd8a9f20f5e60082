using System.Diagnostics;
using Quorvix.Platform.Logging;
using Raylib_cs;

namespace Quorvix.Desktop;

/// <summary>
/// Copies text into the window's own clipboard and, when one is installed, with the desktop's
/// clipboard program, which keeps the text after the game quits; never waits long, never throws.
/// </summary>
internal static class Clipboard
{
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(3);

    /// <summary>The programs to try on this system, in order: name and arguments.</summary>
    static IEnumerable<(string Program, string[] Arguments)> Candidates()
    {
        if (OperatingSystem.IsMacOS()) yield return ("pbcopy", []);
        else if (OperatingSystem.IsWindows()) yield return ("clip", []);
        else
        {
            if (Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") is { Length: > 0 }) yield return ("wl-copy", []);
            yield return ("xclip", ["-selection", "clipboard"]);
            yield return ("xsel", ["--clipboard", "--input"]);
        }
    }

    /// <summary>True when the window or a clipboard program took the text. Called on the window's thread.</summary>
    public static Task<bool> CopyAsync(string text)
    {
        // Many desktops have no clipboard program installed; the window itself can always offer the text while it is open.
        bool inWindow = CopyToWindow(text);
        return Task.Run(() =>
        {
            foreach ((string program, string[] arguments) in Candidates())
                if (TryCopy(program, arguments, text)) return true;
            return inWindow;
        });
    }

    static bool CopyToWindow(string text)
    {
        if (!Raylib.IsWindowReady()) return false;
        Raylib.SetClipboardText(text);
        return Raylib.GetClipboardText_() == text;
    }

    static bool TryCopy(string program, string[] arguments, string text)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in arguments) start.ArgumentList.Add(a);
        try
        {
            using Process process = Process.Start(start)!;
            // These programs keep serving the clipboard in a child of their own; the one started here ends once it has read the text.
            process.StandardOutput.Close();
            process.StandardError.Close();
            process.StandardInput.Write(text);
            process.StandardInput.Close();
            if (!process.WaitForExit(Limit))
            {
                process.Kill(entireProcessTree: false);
                Log.Warning($"{program} did not finish copying within {Limit.TotalSeconds} s");
                return false;
            }
            return process.ExitCode == 0;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // Not installed, or no display for it.
            return false;
        }
    }
}

using System.Diagnostics;

namespace Quorvix.Desktop.Tests;

/// <summary>
/// Real X input through xdotool. raylib reads mouse buttons as state once a frame, so a click is
/// held for several frames; keys are held as long, like a player's tap (the host also counts a key
/// that went down and up between two frames).
/// </summary>
public sealed class XInput(XDisplay display)
{
    private static readonly TimeSpan Hold = TimeSpan.FromMilliseconds(250);

    /// <summary>The window with this title (development builds add the version), waiting for it to appear.</summary>
    public string WaitForWindow(string title, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            string found = Run("search", "--onlyvisible", "--name", $"^{title}( [0-9][^ ]*)?$").Trim();
            if (found.Length > 0) return found.Split('\n')[0];
            Thread.Sleep(200);
        }
        throw new TimeoutException($"No window titled '{title}' appeared.");
    }

    /// <summary>Left click at a point in window pixels (origin top-left).</summary>
    public void Click(string window, int x, int y)
    {
        Run("mousemove", "--window", window, x.ToString(), y.ToString());
        Thread.Sleep(100);
        Run("mousedown", "1");
        Thread.Sleep(Hold);
        Run("mouseup", "1");
    }

    public void Key(string window, string key)
    {
        Run("windowfocus", "--sync", window);
        Run("keydown", key);
        Thread.Sleep(Hold);
        Run("keyup", key);
    }

    /// <summary>Holds a key down for a while, as a player holds the gas.</summary>
    public void HoldKey(string window, string key, TimeSpan time)
    {
        Run("windowfocus", "--sync", window);
        Run("keydown", key);
        Thread.Sleep(time);
        Run("keyup", key);
    }

    /// <summary>Drags with a mouse button from one point to another in small steps, as a hand does.</summary>
    public void Drag(string window, int button, (int X, int Y) from, (int X, int Y) to, int steps = 30)
    {
        // The jump to the start must land in a frame of its own, or it would count as part of the drag.
        Run("mousemove", "--window", window, from.X.ToString(), from.Y.ToString());
        Thread.Sleep(500);
        Run("mousedown", button.ToString());
        Thread.Sleep(300);
        for (int i = 1; i <= steps; i++)
        {
            Run("mousemove", "--window", window, (from.X + (to.X - from.X) * i / steps).ToString(), (from.Y + (to.Y - from.Y) * i / steps).ToString());
            Thread.Sleep(30);
        }
        Thread.Sleep(150);
        Run("mouseup", button.ToString());
    }

    public void Resize(string window, int width, int height) => Run("windowsize", "--sync", window, width.ToString(), height.ToString());

    /// <summary>Types text key by key, slowly enough that every key is down for a few frames.</summary>
    public void Type(string window, string text)
    {
        Run("windowfocus", "--sync", window);
        Run("type", "--delay", "120", text);
    }

    private string Run(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display.Name;
        using Process p = Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start.");
        string output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return output;
    }
}

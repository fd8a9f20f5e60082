using System.Diagnostics;
using System.Globalization;

namespace Quorvix.Desktop.Tests;

/// <summary>
/// Real X input through xdotool. The host latches a key or button that goes down and up between
/// two frames, so a click or key press here is as short as xdotool makes it.
/// </summary>
public sealed class XInput(XDisplay display)
{
    /// <summary>The window with this title (development builds add the version), waiting for it to appear.</summary>
    public string WaitForWindow(string title, TimeSpan timeout)
    {
        string found = "";
        if (!Wait.Until(() => (found = Run("search", "--onlyvisible", "--name", $"^{title}( [0-9][^ ]*)?$").Trim()).Length > 0, timeout))
            throw new TimeoutException($"No window titled '{title}' appeared.");
        return found.Split('\n')[0];
    }

    /// <summary>Left click at a point in window pixels (origin top-left).</summary>
    public void Click(string window, int x, int y) =>
        Run("mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture), "mousedown", "1", "mouseup", "1");

    public void Key(string window, string key)
    {
        Run("windowfocus", "--sync", window);
        Run("keydown", key, "keyup", key);
    }

    /// <summary>Puts a key down and leaves it there, as a player holds the gas; <see cref="KeyUp"/> lets it go.</summary>
    public void KeyDown(string window, string key)
    {
        Run("windowfocus", "--sync", window);
        Run("keydown", key);
    }

    public void KeyUp(string key) => Run("keyup", key);

    /// <summary>
    /// Drags with a mouse button from one point to another in small steps, as a hand does. The jump to
    /// the start and the press must each land in a frame of their own, or the jump would count as part
    /// of the drag: <paramref name="nextFrame"/> returns once the host has drawn a frame after them.
    /// </summary>
    public void Drag(string window, int button, (int X, int Y) from, (int X, int Y) to, Action nextFrame, int steps = 10)
    {
        Run("mousemove", "--window", window, from.X.ToString(CultureInfo.InvariantCulture), from.Y.ToString(CultureInfo.InvariantCulture));
        nextFrame();
        Run("mousedown", button.ToString(CultureInfo.InvariantCulture));
        nextFrame();
        for (int i = 1; i <= steps; i++)
            Run("mousemove", "--window", window, (from.X + (to.X - from.X) * i / steps).ToString(CultureInfo.InvariantCulture), (from.Y + (to.Y - from.Y) * i / steps).ToString(CultureInfo.InvariantCulture));
        nextFrame();
        Run("mouseup", button.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Several xdotool commands in one call, so they reach the host together, inside one frame.</summary>
    public void AllAtOnce(params string[] commands) => Run(commands);

    public void Resize(string window, int width, int height) => Run("windowsize", "--sync", window, width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture));

    /// <summary>Types text key by key at xdotool's own pace.</summary>
    public void Type(string window, string text)
    {
        Run("windowfocus", "--sync", window);
        Run("type", text);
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

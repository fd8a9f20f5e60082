using System.Diagnostics;

namespace Quorvix.Desktop.Tests;

/// <summary>Window tests wait for something to be there (a window, a file), never for a fixed time.</summary>
public static class Wait
{
    // How often the condition is looked at: short against a frame of a loaded machine, long against a directory listing.
    private static readonly TimeSpan Interval = TimeSpan.FromMilliseconds(50);

    /// <summary>Whether <paramref name="condition"/> came true within <paramref name="timeout"/>.</summary>
    public static bool Until(Func<bool> condition, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed >= timeout) return false;
            Task.Delay(Interval).Wait();
        }
        return true;
    }
}

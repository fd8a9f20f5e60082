using Quorvix.Platform.Hosting;

namespace Quorvix.Workshop.Tests;

public static class FramePolling
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    /// <summary>Runs frames at a window's pace, so the network has real time to answer, until <paramref name="done"/> holds.</summary>
    public static void RunUntil(this HeadlessHost host, Func<bool> done, string what) =>
        Assert.True(host.RunInRealTimeUntil(done, Timeout), $"timed out waiting for {what}");
}

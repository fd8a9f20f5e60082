using Quorvix.Platform.Hosting;

namespace Quorvix.Workshop.Tests;

public static class FramePolling
{
    /// <summary>Runs frames, giving the network and worker threads real time between them, until <paramref name="done"/> holds.</summary>
    public static void RunUntil(this HeadlessHost host, Func<bool> done, string what, int maxFrames)
    {
        for (int i = 0; i < maxFrames && !done(); i++)
        {
            host.RunFrame();
#pragma warning disable RS0030 // a poll: it gives the worker threads the processor between frames until the condition holds
            Thread.Sleep(1);
#pragma warning restore RS0030
        }
        Assert.True(done(), $"timed out waiting for {what}");
    }
}

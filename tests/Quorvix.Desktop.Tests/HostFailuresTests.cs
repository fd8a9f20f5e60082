/*
 * Runs a scene where one component throws in every update next to one that counts its updates,
 * with HostFailures watching. The counter shows that the frames carried on, and a log sink in
 * memory shows what was reported.
 */
using Quorvix.Platform.Hosting;
using Quorvix.Platform.Logging;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Desktop.Tests;

public class HostFailuresTests
{
    private sealed class Broken : Component
    {
        protected override void Update() => throw new InvalidOperationException("broken on purpose");
    }

    private sealed class Ticker : Component
    {
        public int frames;
        protected override void Update() => frames++;
    }

    [Fact]
    public void A_failing_component_is_logged_once_with_its_stack_and_the_game_goes_on()
    {
        var scene = new Scene();
        new HostFailures().Watch(scene);
        scene.CreateObject("broken").AddComponent<Broken>();
        Ticker ticker = scene.CreateObject("ticker").AddComponent<Ticker>();
        // Sinks are registered on the static Log, so the finally block removes this one even when
        // the run throws.
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            new HeadlessHost(scene).Run(3);
        }
        finally
        {
            Log.RemoveSink(log);
        }

        Assert.Equal(3, ticker.frames);
        // Broken throws in each of the three frames, yet exactly one error entry may exist.
        LogEntry entry = Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("broken on purpose", entry.Message);
        Assert.IsType<InvalidOperationException>(entry.Exception);
    }
}

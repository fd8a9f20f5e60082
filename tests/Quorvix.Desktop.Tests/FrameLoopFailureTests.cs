using Quorvix.Desktop.Rendering;
using Quorvix.Platform.Content;
using Quorvix.Platform.Images;
using Quorvix.Platform.Logging;
using Quorvix.Platform.SceneGraph;
using Quorvix.Platform.Storage;

namespace Quorvix.Desktop.Tests;

/// <summary>The host's frame loop failing, run in this process on the shared GL window.</summary>
[Collection(WindowCollection.Name)]
public sealed class FrameLoopFailureTests(XDisplay display)
{
    // A system fails outside any component, where the host has no per-component handler.
    private sealed class FailingSystem(int atFrame) : ISceneSystem
    {
        public int Frames;

        public void LateFrame()
        {
            if (++Frames == atFrame) throw new InvalidOperationException("the sky fell");
        }
    }

    private static Rgba32 Pixel(Raylib_cs.Color c) => new(c.R, c.G, c.B, 255);

    private static int Count(Image image, Rgba32 colour) =>
        Enumerable.Range(0, image.Width * image.Height).Count(i => image.GetPixel(i % image.Width, i / image.Width) == colour);

    [Fact]
    public void A_failed_frame_loop_is_logged_with_its_stack_shown_in_the_window_and_ends_the_run_with_1()
    {
        var failing = new FailingSystem(atFrame: 3);
        // A box field: a scene of the host's own that opens no sound device in the test process.
        var host = new DesktopHost(new HostOptions { BenchBoxes = 20, Frames = 30 }) { SceneBuilt = scene => scene.AddSystem(failing) };
        string data = Directory.CreateTempSubdirectory("quorvix2-loop-").FullName;
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            var (code, window) = display.Gl.Run(() => (host.RunInWindow(ContentLibrary.Locate(), new DataFolder(data), "/data/quorvix2.log"), SceneRenderer.ReadScreen()));
            File.WriteAllBytes(Path.Combine(data, "error-window.png"), ImageCodec.EncodePng(window));

            Assert.Equal(1, code);
            Assert.Equal(3, failing.Frames);
            LogEntry entry = Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
            Assert.Equal("The game stopped: the sky fell", entry.Message);
            Assert.Contains(nameof(FailingSystem), entry.Exception!.StackTrace);
            // The last frame drawn is the error picture: its background, the title in the accent colour, the rest in white.
            Assert.Equal(Pixel(LoadingPicture.Background), window.GetPixel(window.Width - 5, window.Height - 5));
            Assert.True(Count(window, Pixel(LoadingPicture.Accent)) > 100, "no title");
            Assert.True(Count(window, Pixel(Raylib_cs.Color.RayWhite)) > 100, "no message");
        }
        finally
        {
            Log.RemoveSink(log);
            TestPictures.Release(data, GetType());
        }
    }
}

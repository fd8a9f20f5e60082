/*
 * Compares two views of one running demo: the host's own screenshot and the window's pixels read
 * back from the X server. The test waits for the host to answer the screenshot key, lets the panel
 * settle, then reads the screen while the window still exists. Only the panel is compared, since
 * the scene beside it keeps moving between the two readings.
 */
namespace Quorvix.Desktop.Tests;

/// <summary>The frame the host draws reaches the screen, not only its own screenshots.</summary>
[Collection(WindowCollection.Name)]
public sealed class ShownFrameTests(XDisplay display) : IDisposable
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);
    // The demo's panel slides in, then stands still; the fountain beside it never does.
    private static readonly (int X, int Y, int Width, int Height) Panel = (0, 0, 330, 480);
    private readonly string _dataDir = Directory.CreateTempSubdirectory("quorvix2-shown-").FullName;
    private readonly HashSet<string> _seen = [];

    public void Dispose() => TestPictures.Release(_dataDir, GetType());

    [Fact]
    public void The_window_on_the_screen_shows_the_frame_the_host_drew()
    {
        using var host = new HostProcess(display, _dataDir, "--demo", "--window", "1280x720", "--frames", "480");
        var input = new XInput(display);
        string window = input.WaitForWindow("Quorvix 2", TimeSpan.FromSeconds(30));
        string folder = Path.Combine(_dataDir, "screenshots");
        Screenshots.WaitForRunningHost(input, window, folder, _seen);
        // Settled means fewer than 31 differing pixels (330 * 480 / 5000) between two pictures; on
        // timeout the last picture is returned without an error.
        var drawn = Screenshots.Settled(() => Screenshots.Read(Screenshots.Take(input, window, folder, _seen)), Wait, Panel);

        var shown = ShownWindow.Read(display, window, 1280, 720);

        Assert.Equal(0, host.WaitForExit(TimeSpan.FromSeconds(180)));
        Assert.True(Screenshots.DistinctColours(shown) > 500, "the screen shows a blank or nearly uniform window");
        int differing = Screenshots.DifferingPixels(drawn, shown, Panel.X, Panel.Y, Panel.Width, Panel.Height, tolerance: 2);
        // The limit is 1584 pixels, one percent of the panel, counting those with a channel off by
        // more than 2.
        Assert.True(differing < Panel.Width * Panel.Height / 100, $"{differing} pixels of the still panel differ between the drawn and the shown frame");
    }
}

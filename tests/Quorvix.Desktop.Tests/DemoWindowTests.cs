using Quorvix.Platform.Images;

namespace Quorvix.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class DemoWindowTests(XDisplay display) : IDisposable
{
    private static readonly TimeSpan ExitTimeout = TimeSpan.FromSeconds(180); // frame budgets run long on a loaded machine
    private readonly string _dataDir = Directory.CreateTempSubdirectory("quorvix2-window-").FullName;

    public void Dispose() => TestPictures.Release(_dataDir, GetType());

    [Fact]
    public void SixtyFramesEndWithAScreenshotThatShowsTheDemo()
    {
        string shot = Path.Combine(_dataDir, "last.png");
        using var host = new HostProcess(display, _dataDir, "--demo", "--window", "1280x720", "--frames", "60", "--screenshot", shot);

        Assert.Equal(0, host.WaitForExit(ExitTimeout));
        var image = Screenshots.Read(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        Assert.True(Screenshots.DistinctColours(image) > 500, "the picture is blank or nearly uniform");
        // The panel sits top-left over the scene: its dark backing differs from the sky above the scene.
        var panel = image.GetPixel(150, 440);
        var sky = image.GetPixel(1100, 20);
        Assert.True(panel.R + panel.G + panel.B < 200, $"panel pixel {panel}");
        Assert.True(sky.B > 150 && sky.B >= sky.R, $"sky pixel {sky}");
    }

    [Fact]
    public void ClickingTheSpawnButtonPutsABoxInTheScene()
    {
        using var host = new HostProcess(display, _dataDir, "--demo", "--window", "1280x720", "--frames", "480");
        var (input, window) = Open();
        var before = Screenshots.Settled(() => Shoot(input, window), Wait, Panel); // the panel slides in

        input.Click(window, 166, 97); // middle of "Spawn a box"
        var after = Screenshots.Poll(() => Shoot(input, window), s => Spawned(before, s) > 800, Wait); // the box pops in

        Assert.Equal(0, host.WaitForExit(ExitTimeout));
        Assert.True(Spawned(before, after) > 800, $"{Spawned(before, after)} more pink pixels after the click; output:\n{host.Output}");
    }

    [Fact]
    public void Two_clicks_and_a_key_inside_one_frame_all_count()
    {
        using var host = new HostProcess(display, _dataDir, "--demo", "--window", "1280x720", "--frames", "480");
        var (input, window) = Open();
        Screenshots.Settled(() => Shoot(input, window), Wait, Panel);
        Assert.Equal(0, SpawnedRows(Shoot(input, window)));

        // One xdotool call: both clicks and the screenshot key reach the host between two of its frames.
        input.AllAtOnce("mousemove", "--window", window, "166", "97", "mousedown", "1", "mouseup", "1", "mousedown", "1", "mouseup", "1", "keydown", "F12", "keyup", "F12");
        Screenshots.WaitForNewPng(Folder, _seen, Wait);
        var listed = Screenshots.Poll(() => Shoot(input, window), s => SpawnedRows(s) >= 2, Wait);

        Assert.Equal(0, host.WaitForExit(ExitTimeout));
        Assert.Equal(2, SpawnedRows(listed));
        // F12 is the game's own screenshot key, not raylib's too: that one writes beside wherever the game was started.
        Assert.Empty(Directory.GetFiles(_dataDir, "screenshot*"));
    }

    [Fact]
    public void TypingIntoTheNameFieldRenamesTheTitle()
    {
        using var host = new HostProcess(display, _dataDir, "--demo", "--window", "1280x720", "--frames", "480");
        var (input, window) = Open();
        var before = Screenshots.Settled(() => Shoot(input, window), Wait, Panel);

        Screenshots.TypeInto(input, window, (166, 283), "Tower", () => Shoot(input, window), Wait); // the name field
        var after = Screenshots.Poll(() => Shoot(input, window), s => TitleChanged(before, s), Wait);

        Assert.Equal(0, host.WaitForExit(ExitTimeout));
        // The title line (top of the panel) shows the new name; the scene around it is left alone.
        Assert.True(TitleChanged(before, after), "the title did not change");
        Assert.True(Screenshots.DifferingPixels(before, after, x: 16, y: 470, width: 290, height: 60) == 0, "the ground below the panel changed");
    }

    [Fact]
    public void ResizedWindowKeepsThePanelAtItsSizeAndFillsTheNewArea()
    {
        using var host = new HostProcess(display, _dataDir, "--demo", "--window", "1280x720", "--frames", "480");
        var (input, window) = Open();
        input.Resize(window, 960, 720);
        var shot = Screenshots.Poll(() => Shoot(input, window), s => s.Width == 960, Wait);
        shot = Screenshots.Settled(() => Shoot(input, window), Wait, Panel);

        Assert.Equal(0, host.WaitForExit(ExitTimeout));
        Assert.Equal((960, 720), (shot.Width, shot.Height));
        // Same height, so the canvas keeps its scale: the 300-unit panel ends near x = 316, as in the wider window.
        var inside = shot.GetPixel(300, 440);
        var beyond = shot.GetPixel(340, 440);
        Assert.True(inside.R + inside.G + inside.B < 200, $"panel pixel {inside}");
        Assert.True(beyond.R + beyond.G + beyond.B > 300, $"scene pixel beside the panel {beyond}");
    }

    [Fact]
    public void F11FillsTheScreenAndBringsTheWindowBack()
    {
        using var host = new HostProcess(display, _dataDir, "--demo", "--window", "1280x720", "--frames", "480");
        var (input, window) = Open();

        input.Key(window, "F11");
        var full = Screenshots.Poll(() => Shoot(input, window), s => s.Width > 1280, Wait);
        input.Key(window, "F11");
        var windowed = Screenshots.Poll(() => Shoot(input, window), s => s.Width == 1280, Wait);

        Assert.Equal(0, host.WaitForExit(ExitTimeout));
        Assert.True(full.Width > 1280 && full.Height > 720, $"full screen is {full.Width}x{full.Height}");
        Assert.Equal((1280, 720), (windowed.Width, windowed.Height));
    }

    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);
    // The panel slides in and must stand still; the fountain beside it never does, and waiting for it
    // would spend the host's whole frame budget.
    private static readonly (int X, int Y, int Width, int Height) Panel = (0, 0, 330, 480);
    private readonly HashSet<string> _seen = [];
    private string Folder => Path.Combine(_dataDir, "screenshots");

    private (XInput Input, string Window) Open()
    {
        var input = new XInput(display);
        string window = input.WaitForWindow("Quorvix 2", TimeSpan.FromSeconds(30));
        Screenshots.WaitForRunningHost(input, window, Folder, _seen);
        return (input, window);
    }

    private Image Shoot(XInput input, string window) => Screenshots.Read(Screenshots.Take(input, window, Folder, _seen));

    private static int Spawned(Image before, Image after) => Screenshots.SpawnColouredPixels(after) - Screenshots.SpawnColouredPixels(before);

    private static bool TitleChanged(Image before, Image after) => Screenshots.DifferingPixels(before, after, x: 32, y: 28, width: 260, height: 34) > 150;

    // Rows of the spawned-boxes list (24 pixels apart from y = 346) that hold light text.
    private static int SpawnedRows(Image shot) =>
        Enumerable.Range(0, 4).Count(row => Enumerable.Range(346 + row * 24, 24)
            .Sum(y => Enumerable.Range(40, 200).Count(x => shot.GetPixel(x, y) is { R: > 150, G: > 150, B: > 150 })) > 40);
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<XDisplay>
{
    public const string Name = "window";
}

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
        string folder = Path.Combine(_dataDir, "screenshots");
        var seen = new HashSet<string>();
        using var host = new HostProcess(display, _dataDir, "--demo", "--window", "1280x720", "--frames", "480");
        var input = new XInput(display);
        string window = input.WaitForWindow("Quorvix 2", TimeSpan.FromSeconds(30));
        Thread.Sleep(1200); // the panel slides in

        input.Key(window, "F12");
        var before = Screenshots.Read(Screenshots.WaitForNewPng(folder, seen, TimeSpan.FromSeconds(10)));
        input.Click(window, 166, 97); // middle of "Spawn a box"
        Thread.Sleep(800); // the box pops in
        input.Key(window, "F12");
        var after = Screenshots.Read(Screenshots.WaitForNewPng(folder, seen, TimeSpan.FromSeconds(10)));

        Assert.Equal(0, host.WaitForExit(ExitTimeout));
        int added = Screenshots.SpawnColouredPixels(after) - Screenshots.SpawnColouredPixels(before);
        Assert.True(added > 800, $"{added} more pink pixels after the click; output:\n{host.Output}");
    }

    [Fact]
    public void TypingIntoTheNameFieldRenamesTheTitle()
    {
        string folder = Path.Combine(_dataDir, "screenshots");
        var seen = new HashSet<string>();
        using var host = new HostProcess(display, _dataDir, "--demo", "--window", "1280x720", "--frames", "480");
        var input = new XInput(display);
        string window = input.WaitForWindow("Quorvix 2", TimeSpan.FromSeconds(30));
        Thread.Sleep(1200);

        input.Key(window, "F12");
        var before = Screenshots.Read(Screenshots.WaitForNewPng(folder, seen, TimeSpan.FromSeconds(10)));
        input.Click(window, 166, 283); // the name field
        input.Type(window, "Tower");
        Thread.Sleep(300);
        input.Key(window, "F12");
        var after = Screenshots.Read(Screenshots.WaitForNewPng(folder, seen, TimeSpan.FromSeconds(10)));

        Assert.Equal(0, host.WaitForExit(ExitTimeout));
        // The title line (top of the panel) shows the new name; the scene around it is left alone.
        Assert.True(Screenshots.DifferingPixels(before, after, x: 32, y: 28, width: 260, height: 34) > 150, "the title did not change");
        Assert.True(Screenshots.DifferingPixels(before, after, x: 16, y: 470, width: 290, height: 60) == 0, "the ground below the panel changed");
    }

    [Fact]
    public void ResizedWindowKeepsThePanelAtItsSizeAndFillsTheNewArea()
    {
        string folder = Path.Combine(_dataDir, "screenshots");
        using var host = new HostProcess(display, _dataDir, "--demo", "--window", "1280x720", "--frames", "400");
        var input = new XInput(display);
        string window = input.WaitForWindow("Quorvix 2", TimeSpan.FromSeconds(30));
        input.Resize(window, 960, 720);
        Thread.Sleep(1200);
        input.Key(window, "F12");
        var shot = Screenshots.Read(Screenshots.WaitForNewPng(folder, new HashSet<string>(), TimeSpan.FromSeconds(10)));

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
        string folder = Path.Combine(_dataDir, "screenshots");
        var seen = new HashSet<string>();
        using var host = new HostProcess(display, _dataDir, "--demo", "--window", "1280x720", "--frames", "400");
        var input = new XInput(display);
        string window = input.WaitForWindow("Quorvix 2", TimeSpan.FromSeconds(30));
        // A key pressed while the host still loads is lost: wait for its frames first.
        Screenshots.WaitForRunningHost(input, window, folder, seen);

        input.Key(window, "F11");
        Thread.Sleep(1000);
        input.Key(window, "F12");
        var full = Screenshots.Read(Screenshots.WaitForNewPng(folder, seen, TimeSpan.FromSeconds(10)));
        input.Key(window, "F11");
        Thread.Sleep(1000);
        input.Key(window, "F12");
        var windowed = Screenshots.Read(Screenshots.WaitForNewPng(folder, seen, TimeSpan.FromSeconds(10)));

        Assert.Equal(0, host.WaitForExit(ExitTimeout));
        Assert.True(full.Width > 1280 && full.Height > 720, $"full screen is {full.Width}x{full.Height}");
        Assert.Equal((1280, 720), (windowed.Width, windowed.Height));
    }
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<XDisplay>
{
    public const string Name = "window";
}

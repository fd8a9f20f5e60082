using System.Numerics;
using Quorvix.Platform.Images;

namespace Quorvix.Desktop.Tests;

/// <summary>
/// A newcomer's first half hour in the window, with real mouse and keys: a new creation, a block
/// in front of the root block, four small wheels on their left and right, the wheel set-up, a drive,
/// back to the creation-select screen, the Escape menu and quitting.
/// Positions are window pixels (origin top-left) of a 1280x720 window. While building, the camera
/// turns about the creation's root block, so world points are found from the creation's own frame.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class NewcomerWindowTests(XDisplay display) : IDisposable
{
    private static readonly (int X, int Y) NewCreation = (1136, 660), Create = (1156, 660), Confirm = (892, 660),
        Play = (1208, 648), Next = (1156, 660), Back = (48, 48), PartsBack = (49, 48), Blocks = (188, 132),
        Wheels = (140, 214), FirstPart = (104, 170), Ground = (560, 520);

    private readonly string _dataDir = Directory.CreateTempSubdirectory("quorvix2-newcomer-").FullName;
    private readonly HashSet<string> _seen = [];
    private WorldView _view = new(building: true);

    public void Dispose() => TestPictures.Release(_dataDir, GetType());

    // Where a point given in the creation's frame shows, with the view turning about its root block.
    private (int X, int Y) At(float x, float y, float z) => _view.Pixel(_view.Creation + new Vector3(x, y, z));

    [Theory]
    [InlineData("en_GB.UTF-8")]
    [InlineData("ru_RU.UTF-8")] // the game follows the machine's language
    public void A_newcomer_builds_a_car_drives_it_and_quits_from_the_Escape_menu(string locale)
    {
        using var host = new HostProcess(display, _dataDir, new Dictionary<string, string> { ["LC_ALL"] = locale }, "--window", "1280x720", "--frames", "20000");
        var input = new XInput(display);
        string window = input.WaitForWindow("Quorvix 2", TimeSpan.FromSeconds(30));
        Screenshots.WaitForRunningHost(input, window, Path.Combine(_dataDir, "screenshots"), _seen);
        string language = locale[..2];
        Image Shot(string name) => TakeShot(input, window, $"first5_{language}_{name}");
        Image last = Screenshots.Settled(() => Shot("select"), Wait);
        // Each step waits for what the click led to: the view changes, then holds still.
        Image Step((int X, int Y) at, string name)
        {
            input.Click(window, at.X, at.Y);
            return last = Screenshots.ChangedFrom(last, () => Shot(name), Wait);
        }

        Assert.True(PlayWindowTests.OnCreationSelect(last), "the game did not open on the creation-select screen");

        // A new creation: its floating block comes into view where the ground was clicked, and the camera stays on it after Create.
        Image before = Step(NewCreation, "new");
        Image preview = Step(Ground, "preview");
        Assert.True(Screenshots.DifferingPixels(before, preview, 340, 100, 600, 300) > 5000, "the new creation's block is not in view");
        Image made = Step(Create, "made");
        // The new creation stands at the middle of the view, with its blue marker just above it.
        Assert.True(Screenshots.Count(made, 600, 220, 80, 110, Blue) > 2000, "no marker over the new creation in the middle of the view");
        Image building = Step((640, 290), "building");
        Assert.False(PlayWindowTests.OnCreationSelect(building), "the new creation's marker did not open the building screen");

        // A block in front of the root block.
        Step(Blocks, "blocks");
        Step(FirstPart, "block");
        Assert.True(Green(Step(At(0, 0.5f, 0.5f), "cube_ghost").GetPixel(Confirm.X - 26, Confirm.Y - 26)), "the block's ghost is refused");
        Step(Confirm, "cube");

        // Four small wheels on the left and right faces: the right-hand ones from here, then the view is
        // turned half round with the right button (0.6 degrees a pixel) for the left-hand ones.
        Step(PartsBack, "categories");
        Step(Wheels, "wheels");
        Step(FirstPart, "wheel");
        void PlaceWheel(float x, float z)
        {
            Image ghost = Step(At(x, 0.5f, z), $"wheel_ghost_{x}_{z}");
            Assert.True(Green(ghost.GetPixel(Confirm.X - 26, Confirm.Y - 26)), $"the wheel ghost at ({x}, {z}) is refused");
            Step(Confirm, $"wheel_{x}_{z}");
        }
        PlaceWheel(0.5f, 0);
        PlaceWheel(0.5f, 1);
        input.Drag(window, 3, (500, 500), (800, 500), nextFrame: () => Shot("turning"));
        last = Screenshots.Settled(() => Shot("turned"), Wait);
        _view = new WorldView(building: true, turn: 180f);
        PlaceWheel(-0.5f, 0);
        PlaceWheel(-0.5f, 1);
        // Back round, so the right-hand wheels' arrows face the view for the set-up.
        input.Drag(window, 3, (800, 500), (500, 500), nextFrame: () => Shot("turning_back"));
        last = Screenshots.Settled(() => Shot("car"), Wait);
        _view = new WorldView(building: true);

        // The set-up: all four wheels drive, the right-hand ones turn the other way, the front ones steer.
        Image wizard = Step(Play, "wizard");
        int redBefore = Screenshots.Count(wizard, 340, 150, 600, 400, Red);
        Assert.True(redBefore > 1000, $"the wheels are not shown for picking ({redBefore} red pixels)");
        foreach ((float x, float z) in (ReadOnlySpan<(float, float)>)[(-0.7f, 0), (-0.7f, 1), (0.7f, 0), (0.7f, 1)]) Step(At(x, 0.5f, z), $"picked_{x}_{z}");
        Assert.True(Screenshots.Count(last, 340, 150, 600, 400, Red) < redBefore / 4, "some wheels were not picked");
        Step(Next, "arrows");
        Step(At(0.97f, 0.5f, 0), "arrow_flipped");
        Step(At(0.97f, 0.5f, 1), "arrows_flipped");
        Step(Next, "steering");
        Step(At(-0.7f, 0.5f, 1), "steering_left");
        Step(At(0.7f, 0.5f, 1), "steering_both");
        Image playing = Step(Next, "play");

        input.KeyDown(window, "w");
        Image driving = Screenshots.Poll(() => Shot("driving"), s => Screenshots.DifferingPixels(playing, s, 0, 100, 1280, 620) > 100000, Wait);
        input.KeyUp("w");
        Assert.True(Screenshots.DifferingPixels(playing, driving, 0, 100, 1280, 620) > 100000, "the car did not get going");

        input.Click(window, Back.X, Back.Y);
        last = Screenshots.Poll(() => Shot("back"), PlayWindowTests.OnCreationSelect, Wait);
        Assert.True(PlayWindowTests.OnCreationSelect(last), "back did not return to the creation-select screen");

        // The Escape menu. Play saved the car by itself (autosave is on at first), so quitting asks nothing.
        input.Key(window, "Escape");
        Image menu = Screenshots.Poll(() => Shot("menu"), s => QuitEntry(s).Count > 3000, Wait);
        var quit = QuitEntry(menu);
        Assert.True(quit.Count > 3000, $"no quit entry in the menu ({quit.Count} pixels)");
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(_dataDir, "saves"), "*.qx2", SearchOption.AllDirectories));
        input.Click(window, quit.X, quit.Y);
        Assert.Equal(0, host.WaitForExit(TimeSpan.FromSeconds(30)));
    }

    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(30);

    private static (int X, int Y, int Count) QuitEntry(Image menu) => Screenshots.Centre(menu, 430, 150, 420, 450, QuitRed);

    private Image TakeShot(XInput input, string window, string name) => Screenshots.Take(input, window, Path.Combine(_dataDir, "screenshots"), _seen, name);

    private static bool Green(Rgba32 p) => p.G > p.R + 40 && p.G > p.B + 30 && p.R < 90;
    private static bool Blue(Rgba32 p) => p.B > 200 && p.R < 80 && p.G is > 100 and < 170;
    private static bool Red(Rgba32 p) => p.R > p.G + 70 && p.R > p.B + 70;
    private static bool QuitRed(Rgba32 p) => p.R is > 110 and < 150 && p.G is > 35 and < 60 && p.B is > 30 and < 55;
}

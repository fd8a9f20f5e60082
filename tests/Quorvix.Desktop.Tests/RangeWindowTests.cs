using System.Numerics;
using Quorvix.Game.Records;
using Quorvix.Platform.Images;
using Quorvix.Platform.Input;

namespace Quorvix.Desktop.Tests;

/// <summary>
/// A fight in the window, with real mouse and keys: a saved world holds a gun, a block with a cannon
/// on top and the fire key F, standing at the target range facing the crates. The player loads the
/// world, turns the view to find the gun's marker, plays it and holds F: the crate on top of the pile
/// in front of the barrel breaks.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RangeWindowTests(XDisplay display) : IDisposable
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);
    // The gun stands 14 m short of the middle crate on top of the range's pile, out of the turret's reach.
    private static readonly Vector3 Gun = new(-42.4f, 0.06f, 30f), Crate = new(-42.4f, 1.5f, 44f);
    // A right-button drag turns the view 0.6 degrees a pixel: this much leaves the range ahead and to the left.
    private const int TurnPixels = 170;

    private readonly string _dataDir = Directory.CreateTempSubdirectory("quorvix2-range-").FullName;
    private readonly HashSet<string> _seen = [];

    public void Dispose() => TestPictures.Release(_dataDir, GetType());

    private string Folder => Path.Combine(_dataDir, "screenshots");

    [Fact]
    public void A_cannon_fired_with_its_key_breaks_a_crate_at_the_range()
    {
        SaveGunWorld();
        (int X, int Y) loadWorld, firstWorld = (360, 236), playAnyway, play = (1208, 648);
        using (var layout = new InterfaceLayout())
        {
            loadWorld = layout.Centre(layout.Editor.creation_select.Find("load_world")!);
            playAnyway = layout.Centre(layout.Editor.wheels_alert.Find("window/continue")!);
        }

        using var host = new HostProcess(display, _dataDir, "--window", "1280x720", "--frames", "20000");
        var input = new XInput(display);
        string window = input.WaitForWindow("Quorvix 2", TimeSpan.FromSeconds(30));
        Screenshots.WaitForRunningHost(input, window, Folder, _seen);
        Image Shot(string name) => TakeShot(input, window, name);
        Image Step((int X, int Y) at, string name, Func<Image, bool> done) => Screenshots.ClickUntil(input, window, at, () => Shot(name), done, Wait);

        Image select = Shot("range_select");
        Assert.True(PlayWindowTests.OnCreationSelect(select), "the game did not open on the creation-select screen");
        Step(loadWorld, "range_list", s => Magenta(s.GetPixel(firstWorld.X, firstWorld.Y)));
        // Loading replaces the world's own creation by the gun, which stands far off to the side.
        Image loaded = Step(firstWorld, "range_loaded", s => PlayWindowTests.OnCreationSelect(s) && Markers(s).Count == 0);
        Assert.True(PlayWindowTests.OnCreationSelect(loaded), "loading the world did not return to the creation-select screen");

        input.Drag(window, 3, (400, 500), (400 + TurnPixels, 500), nextFrame: () => Shot("range_turning"));
        Image turned = Screenshots.Poll(() => Shot("range_turned"), s => Markers(s).Count > 200, Wait);
        var marker = Markers(turned);
        Assert.True(marker.Count > 200, "the gun's marker is not in view after turning");
        Image building = Step((marker.X, marker.Y), "range_building", s => !PlayWindowTests.OnCreationSelect(s));
        Assert.False(PlayWindowTests.OnCreationSelect(building), "the gun's marker did not open the building screen");

        // No wheels: the game asks before it plays.
        Step(play, "range_alert", s => Green(s.GetPixel(playAnyway.X, playAnyway.Y)));
        Image playing = Step(playAnyway, "range_play", s => White(s.GetPixel(1188, 470)));
        Assert.True(White(playing.GetPixel(1188, 470)), "the play screen did not open");

        // The view turns about the gun as it did about the world's creation; find the crate in it.
        var view = new WorldView(building: true, turn: TurnPixels * 0.6f, at: Gun);
        (int left, int top, int width, int height) = Box(view, Crate, 0.35f);
        // The face the camera sees is one flat colour: the crate is there while the box is mostly that colour.
        Rgba32 face = playing.GetPixel(left + width / 2, top + height / 2);
        int area = width * height, before = Screenshots.Count(playing, left, top, width, height, p => Near(p, face));
        Assert.True(before > area * 0.7f, $"the crate is not where the view shows it ({before} of {area} pixels like {face})");

        // Fire held until the crate breaks, as a player holds it.
        input.KeyDown(window, "f");
        Image broken = Screenshots.Poll(() => Shot("range_broken"), s => Screenshots.Count(s, left, top, width, height, p => Near(p, face)) < area * 0.3f, Wait);
        input.KeyUp("f");
        int after = Screenshots.Count(broken, left, top, width, height, p => Near(p, face));
        Assert.True(after < area * 0.3f, $"the crate still stands ({after} of {area} pixels like its face, {before} before)");
    }

    /// <summary>A world of one creation: the root block with a cannon on top, whose push button is the key F.</summary>
    private void SaveGunWorld()
    {
        const string cannon = "gunCannon0";
        var gun = new ConstructionSave
        {
            name = "gun", wheels = [], springs = [],
            blocks =
            [
                new ConstructionBlock
                {
                    name = "cannon", id = cannon, color = new ObjectColor(0.3f, 0.33f, 0.3f),
                    trs = new TRS { xp = 0, yp = 1, zp = 0, xa = 0, ya = 0, za = 0, wa = 1, xs = 1, ys = 1, zs = 1 },
                },
            ],
            custom_buttons = [new CustomButtonData { keyboard_button = KeyCode.F, targets = [new CustomButtonTarget { obj_id = cannon, direction = 1 }] }],
        };
        var world = new World { w_creation = [new WorldCreation { x_pos = Gun.X, y_pos = Gun.Y, z_pos = Gun.Z, construction = gun }] };
        // Its picture is one colour, to tell when the list shows it.
        var picture = new Image(64, 36);
        for (int i = 0; i < picture.Pixels.Length; i += 4) (picture.Pixels[i], picture.Pixels[i + 1], picture.Pixels[i + 2], picture.Pixels[i + 3]) = (230, 20, 200, 255);
        new SaveFolder(Path.Combine(_dataDir, "worlds"), ".qxw2").Write("range", world, ImageCodec.EncodeJpeg(picture, 90));
    }

    /// <summary>The screen box of a 1 m crate centred on <paramref name="centre"/>, shrunk to its inner part.</summary>
    private static (int Left, int Top, int Width, int Height) Box(WorldView view, Vector3 centre, float half)
    {
        var corners = Enumerable.Range(0, 8).Select(i => view.Pixel(centre + new Vector3((i & 1) == 0 ? -half : half, (i & 2) == 0 ? -half : half, (i & 4) == 0 ? -half : half))).ToList();
        int left = corners.Min(c => c.X), right = corners.Max(c => c.X), top = corners.Min(c => c.Y), bottom = corners.Max(c => c.Y);
        return (left, top, Math.Max(1, right - left), Math.Max(1, bottom - top));
    }

    private Image TakeShot(XInput input, string window, string name) => Screenshots.Take(input, window, Folder, _seen, name);

    // The creation markers' blue, away from the interface's own buttons at the top left.
    private static (int X, int Y, int Count) Markers(Image s) => Screenshots.Centre(s, 260, 90, 1020, 520, p => p.B > 200 && p.R < 80 && p.G is > 100 and < 170);

    private static bool Near(Rgba32 p, Rgba32 q) => Math.Abs(p.R - q.R) < 14 && Math.Abs(p.G - q.G) < 14 && Math.Abs(p.B - q.B) < 14;

    private static bool Magenta(Rgba32 p) => p.R > 180 && p.G < 80 && p.B > 150;
    private static bool Green(Rgba32 p) => p.G > p.R + 40 && p.G > p.B + 30 && p.R < 90;
    private static bool White(Rgba32 p) => p.R > 220 && p.G > 220 && p.B > 220;
}

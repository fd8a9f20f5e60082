using System.Numerics;
using Quorvix.Platform.Images;

namespace Quorvix.Desktop.Tests;

/// <summary>
/// The editing tools in the window, with real clicks and drags: a stack of three blocks on the root
/// block, the middle one painted red, the stack mirrored to its right, and the mirrored blocks moved
/// further right by dragging the gizmo's x handle.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class EditingToolsWindowTests(XDisplay display) : IDisposable
{
    private static readonly TimeSpan StepTime = TimeSpan.FromSeconds(20);

    private readonly string _dataDir = Directory.CreateTempSubdirectory("quorvix2-editing-").FullName;
    private readonly HashSet<string> _seen = [];
    private readonly WorldView _view = new(building: true);
    private readonly InterfaceLayout _layout = new();
    private XInput _input = null!;
    private string _window = "";
    private string _last = "";

    public void Dispose()
    {
        _layout.Dispose();
        TestPictures.Release(_dataDir, GetType());
    }

    private Vector3 Creation => _view.Creation;

    // The k-th block of the stack on the root block's top face, and its mirror image one unit to the right.
    private Vector3 Stacked(int k) => Creation + new Vector3(0, 1.5f + k, 0);

    private Vector3 Mirrored(int k) => Stacked(k) + Vector3.UnitX;

    [Fact]
    public void A_block_is_painted_red_three_are_mirrored_and_the_gizmo_drags_the_copies()
    {
        using var host = new HostProcess(display, _dataDir, "--window", "1280x720", "--frames", "20000");
        _input = new XInput(display);
        _window = _input.WaitForWindow("Quorvix 2", TimeSpan.FromSeconds(30));
        Screenshots.WaitForRunningHost(_input, _window, Path.Combine(_dataDir, "screenshots"), _seen);
        var marker = WorldView.Marker();
        Step(marker, s => !PlayWindowTests.OnCreationSelect(s), "the building screen did not open");
        // The view glides to the root block: it has settled once two pictures in a row show it there alike.
        Vector3 root = Creation + new Vector3(0, 0.5f, 0);
        Image? previous = null;
        Image empty = Wait(s =>
        {
            bool still = previous is not null && Changed(previous, s, root) == 0 && Changed(previous, s, root + new Vector3(0, 1, 0)) == 0;
            previous = s;
            return still && Orange(At(s, root));
        }, "the view did not settle on the root block");

        for (int k = 0; k < 3; k++)
        {
            Step(_view.Pixel(Creation + new Vector3(0, 1 + k, 0)), ConfirmShown, $"no preview on the anchor for block {k}");
            int block = k;
            Step(_layout.Centre("constructor/preview_modifier/bar/create"), s => !ConfirmShown(s) && Changed(empty, s, Stacked(block)) > 300, $"block {k} was not placed");
        }
        Image stacked = Shot("stacked");

        // Painting: the wheel editor's menu, then its paint entry; red from the sliders; a tap on the middle block.
        Step(_layout.Centre("constructor/building/wheel_setup"), s => Panel(At(s, _layout.Centre("car_controls_setup/editor/chose_editor/list/paint"), -26)), "the wheel editor's menu did not open");
        Step(_layout.Centre("car_controls_setup/editor/chose_editor/list/paint"), s => Panel(At(s, _layout.Centre("constructor/color_paint/bar/close"), -26)), "the painting panel did not open");
        Slide("constructor/color_paint/pallete/r", 1);
        Slide("constructor/color_paint/pallete/g", 0);
        Image mixed = Slide("constructor/color_paint/pallete/b", 0);
        Assert.True(Red(At(mixed, _layout.Centre("constructor/color_paint/pallete/color"))), "the colour indicator does not show red");
        Step(_view.Pixel(Stacked(1)), s => Red(At(s, Stacked(1))), "the middle block did not turn red");
        Image painted = Shot("painted");
        Assert.False(Red(At(painted, Stacked(0))) || Red(At(painted, Stacked(2))), "a block that was not tapped turned red");
        Step(_layout.Centre("constructor/color_paint/bar/close"), s => Panel(At(s, _layout.Centre("car_controls_setup/editor/chose_editor/list/correct"), -26)), "closing painting did not return to the menu");

        // Mirroring: select the three blocks, mirror along +X, apply.
        Step(_layout.Centre("car_controls_setup/editor/chose_editor/list/correct"), s => Panel(At(s, _layout.Centre("constructor/correcting/select_objects/bar/mirror"), -26)), "correction mode did not open");
        for (int k = 0; k < 3; k++) Tap(Stacked(k), $"block {k} was not shown selected");
        Step(_layout.Centre("constructor/correcting/select_objects/bar/mirror"), s => Panel(At(s, _layout.Centre("constructor/correcting/reflect/bar/x+"), -26)), "the mirror sides were not offered");
        Image chosen = Shot("selected");
        Step(_layout.Centre("constructor/correcting/reflect/bar/x+"), s => Enumerable.Range(0, 3).All(k => Changed(chosen, s, Mirrored(k)) > 300), "no mirrored copies beside the stack");
        Shot("mirror_copies");
        Image mirrored = Step(_layout.Centre("constructor/correcting/manipulate/bar/apply"), s => Red(At(s, Mirrored(1))) && !Selected(At(s, Mirrored(0))), "the mirrored blocks were not made");
        Shot("mirrored");
        Assert.True(Red(At(mirrored, Stacked(1))), "the original red block lost its colour");
        Assert.True(Changed(stacked, mirrored, Mirrored(0)) > 300 && Changed(stacked, mirrored, Mirrored(2)) > 300, "the outer mirrored blocks are not shown");

        // The gizmo: select the mirrored blocks, move them, drag the x handle along its arrow, apply.
        Step(_layout.Centre("car_controls_setup/editor/chose_editor/list/correct"), s => Panel(At(s, _layout.Centre("constructor/correcting/select_objects/bar/move"), -26)), "correction mode did not open again");
        for (int k = 0; k < 3; k++) Tap(Mirrored(k), $"mirrored block {k} was not shown selected");
        // The gizmo stands at the mean of the parts' bases: one unit right of the stack, two up.
        Vector3 gizmo = Creation + new Vector3(1, 2, 0);
        Vector3 handle = gizmo + new Vector3(1.5f, 0, 0), tip = gizmo + new Vector3(1.85f, 0, 0);
        Step(_layout.Centre("constructor/correcting/select_objects/bar/move"), s => OnHandle(s, handle) is not null, "no gizmo x handle");
        Image carried = Shot("gizmo");
        // The handle is a few pixels thick: take hold of it where it shows.
        (int X, int Y) from = OnHandle(carried, handle)!.Value, towards = _view.Pixel(tip), start = _view.Pixel(handle);
        Vector2 along = Vector2.Normalize(new Vector2(towards.X - start.X, towards.Y - start.Y));
        (int X, int Y) to = ((int)(from.X + along.X * 160), (int)(from.Y + along.Y * 160));
        _input.Drag(_window, 1, from, to, nextFrame: () => Shot("dragging"));
        Wait(s => Changed(carried, s, Mirrored(1)) > 300 && OnHandle(s, handle) is null, "the copies and the gizmo did not leave their place");
        Shot("dragged");
        Image moved = Step(_layout.Centre("constructor/correcting/manipulate/bar/apply"), s => Enumerable.Range(1, 8).Any(i => Red(At(s, Mirrored(1) + new Vector3(0.5f * i, 0, 0)))), "no red block further right after applying");
        Shot("moved");
        float reached = Enumerable.Range(1, 8).Select(i => 0.5f * i).LastOrDefault(dx => Red(At(moved, Mirrored(1) + new Vector3(dx, 0, 0))));
        Assert.True(reached >= 1f, "the red mirrored block is not further right after the drag");
        Assert.False(Red(At(moved, Mirrored(1))), "the red mirrored block is still where it was");
        Assert.True(Red(At(moved, Stacked(1))), "the stack's red block moved too");
    }

    private Image Take()
    {
        _last = Screenshots.Take(_input, _window, Path.Combine(_dataDir, "screenshots"), _seen);
        return Screenshots.Read(_last);
    }

    private Image Shot(string name)
    {
        Image shot = Take();
        Keep(name);
        return shot;
    }

    private void Keep(string name)
    {
        Screenshots.Keep(_last, $"editing_{name}");
    }

    private Image Poll(Func<Image, bool> done) => Screenshots.Poll(Take, done, StepTime);

    private Image Wait(Func<Image, bool> done, string failure)
    {
        Image shot = Poll(done);
        if (!done(shot)) Keep("failed");
        Assert.True(done(shot), failure);
        return shot;
    }

    /// <summary>Clicks a window pixel and waits until the picture shows what the click leads to.</summary>
    private Image Step((int X, int Y) at, Func<Image, bool> done, string failure)
    {
        _input.Click(_window, at.X, at.Y);
        return Wait(done, failure);
    }

    /// <summary>Taps a part in the view and waits until it looks different (selected, in correction mode).</summary>
    private void Tap(Vector3 world, string failure)
    {
        Image before = Take();
        Step(_view.Pixel(world), s => Changed(before, s, world) > 300, failure);
    }

    /// <summary>Clicks a colour slider at its low or high end and waits for the colour to show in the indicator.</summary>
    private Image Slide(string slider, int end)
    {
        (int x, int y) = _layout.Centre(slider);
        // The sliders are 376 pixels wide; a click past the track's end sets the end value.
        _input.Click(_window, end == 0 ? x - 186 : x + 186, y);
        (int X, int Y) indicator = _layout.Centre("constructor/color_paint/pallete/color");
        char channel = slider[^1];
        return Poll(s =>
        {
            Rgba32 p = At(s, indicator);
            byte value = channel switch { 'r' => p.R, 'g' => p.G, _ => p.B };
            return end == 0 ? value < 40 : value > 215;
        });
    }

    private Rgba32 At(Image s, Vector3 world) => At(s, _view.Pixel(world));

    // A few pixels in from a button's corner, on its face rather than its icon.
    private static Rgba32 At(Image s, (int X, int Y) pixel, int inset = 0) => s.GetPixel(pixel.X + inset, pixel.Y + inset);

    private int Changed(Image a, Image b, Vector3 world)
    {
        var (x, y) = _view.Pixel(world);
        return Screenshots.DifferingPixels(a, b, x - 12, y - 12, 24, 24);
    }

    private bool ConfirmShown(Image s)
    {
        Rgba32 p = At(s, _layout.Centre("constructor/preview_modifier/bar/create"), -26);
        return p.G > p.R + 40 && p.G > p.B + 30 && p.R < 90;
    }

    // The root block's orange, lit or shaded.
    private static bool Orange(Rgba32 p) => p.R > 140 && p.G > 60 && p.G < p.R - 40 && p.B < p.G - 20;

    private static bool Red(Rgba32 p) => p.R > 120 && p.G < p.R / 3 && p.B < p.R / 3;

    // The light blue of the allowed preview material over whatever is behind it.
    private static bool Selected(Rgba32 p) => p.B > p.R + 40 && p.G > p.R + 20;

    /// <summary>A pixel of the gizmo's red x handle within a few pixels of where a point on it should show, if any.</summary>
    private (int X, int Y)? OnHandle(Image s, Vector3 world)
    {
        (int x, int y) = _view.Pixel(world);
        for (int r = 0; r <= 8; r++)
            for (int dy = -r; dy <= r; dy++)
                for (int dx = -r; dx <= r; dx++)
                    if (Math.Max(Math.Abs(dx), Math.Abs(dy)) == r && Red(s.GetPixel(x + dx, y + dy))) return (x + dx, y + dy);
        return null;
    }

    // The dark blue-grey of a panel button, plain or lit up under the pointer.
    private static bool Panel(Rgba32 p) => p.R is > 30 and < 70 && p.G is > 38 and < 82 && p.B is > 50 and < 100 && p.B > p.R + 10;
}

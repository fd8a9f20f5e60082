using System.Numerics;
using Quorvix.Platform.Images;

namespace Quorvix.Desktop.Tests;

/// <summary>
/// A crane wired in the window as a newcomer does it: a hinge and an arm on the root block, a push
/// button bound to K in the control setup, play, hold K and watch the arm swing. (The world's
/// creation stands free, so a long swing may tip it over; holding still after the key is let go is
/// checked headless on a fixed base.)
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ControlsWindowTests(XDisplay display) : IDisposable
{

    private readonly string _dataDir = Directory.CreateTempSubdirectory("quorvix2-controls-").FullName;
    private readonly HashSet<string> _seen = [];

    public void Dispose() => TestPictures.Release(_dataDir, GetType());

    [Fact]
    public void A_button_bound_to_a_key_swings_the_crane_arm_in_play()
    {
        using var host = new HostProcess(display, _dataDir, "--window", "1280x720", "--frames", "9000");
        var input = new XInput(display);
        string window = input.WaitForWindow("Quorvix 2", TimeSpan.FromSeconds(30));
        Screenshots.WaitForRunningHost(input, window, Path.Combine(_dataDir, "screenshots"), _seen);
        var marker = WorldView.Marker();
        input.Click(window, marker.X, marker.Y);
        Screenshots.Poll(() => Shot(input, window, "building"), s => !PlayWindowTests.OnCreationSelect(s), Wait);
        _last = Screenshots.Settled(() => Shot(input, window, "building"), Wait);
        var view = new WorldView(building: true);
        Place(input, window, view, category: (140, 278), part: (264, 164), on: view.Creation + new Vector3(0, 1, 0)); // a hinge on the root block
        Step(input, window, (48, 48), "categories"); // back from the hinges
        Place(input, window, view, category: (140, 150), part: (104, 164), on: view.Creation + new Vector3(0, 2, 0)); // a block on the hinge

        Step(input, window, (1072, 48), "menu"); // the wheel editor's menu
        Step(input, window, (196, 404), "controls");
        Step(input, window, (206, 204), "push_button"); // it waits for its key; the screenshot key is the host's own
        input.Key(window, "k");
        _last = Screenshots.ChangedFrom(_last, () => Shot(input, window, "bound"), Wait);
        var hinge = view.Pixel(view.Creation + new Vector3(0, 1.6f, 0));
        Image picked = Step(input, window, hinge, "picked");
        Assert.True(Screenshots.Count(picked, hinge.X - 60, hinge.Y - 40, 120, 80, p => p.G > 200 && p.R < 90 && p.B < 90) > 1500, "the hinge is not shown as driven");
        Step(input, window, (1156, 660), "senses"); // next: senses
        Step(input, window, (1156, 660), "done"); // done
        Step(input, window, (364, 132), "closed"); // close the setup
        Step(input, window, (1208, 648), "no_wheels"); // play
        Step(input, window, (750, 415), "play"); // no wheels: play anyway
        Image still = Step(input, window, (1232, 48), "still"); // the camera stops following, so only the arm moves in the pictures

        var arm = view.Pixel(view.Creation + new Vector3(0, 2.5f, 0));
        int Moved(Image s) => Screenshots.DifferingPixels(still, s, arm.X - 150, arm.Y - 150, 300, 300);
        input.KeyDown(window, "k");
        Image swung = Screenshots.Poll(() => Shot(input, window, "swung"), s => Moved(s) > 3000, Wait);
        input.KeyUp("k");
        Assert.True(Moved(swung) > 3000, $"the arm did not swing ({Moved(swung)} pixels changed)");
        // Nothing but the crane changed: the key drove the part, the view stayed.
        int elsewhere = Screenshots.DifferingPixels(still, swung, 0, 420, 1280, 300);
        Assert.True(elsewhere < 2000, $"{elsewhere} pixels changed away from the crane");
    }

    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(30);
    private Image _last = null!;

    // A click, then what it led to once the view holds still.
    private Image Step(XInput input, string window, (int X, int Y) at, string name)
    {
        input.Click(window, at.X, at.Y);
        return _last = Screenshots.ChangedFrom(_last, () => Shot(input, window, name), Wait);
    }

    /// <summary>From the categories, picks a part and puts it on the anchor at a world point, confirming the ghost.</summary>
    private void Place(XInput input, string window, WorldView view, (int X, int Y) category, (int X, int Y) part, Vector3 on)
    {
        Step(input, window, category, "category");
        Step(input, window, part, "part");
        Step(input, window, view.Pixel(on), "ghost");
        Step(input, window, (892, 660), "placed"); // confirm the ghost
    }

    private Image Shot(XInput input, string window, string name) => Screenshots.Take(input, window, Path.Combine(_dataDir, "screenshots"), _seen, name);
}

using System.Numerics;
using Quorvix.Platform.Images;

namespace Quorvix.Desktop.Tests;

/// <summary>
/// The whole loop in the window, as a newcomer plays it: pick the world's creation, put a wheel on
/// the root block, press play, go through the wheel wizard, drive with W, leave.
/// Positions are window pixels (origin top-left) of a 1280x720 window with the camera as the game
/// leaves it; each screen is checked on its screenshot before the next step.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PlayWindowTests(XDisplay display) : IDisposable
{
    // The preview bar's confirm button on the 1280x720 building screen.
    private static readonly (int X, int Y) Confirm = (892, 660);

    private readonly string _dataDir = Directory.CreateTempSubdirectory("quorvix2-play-").FullName;
    private readonly HashSet<string> _seen = [];

    public void Dispose() => TestPictures.Release(_dataDir, GetType());

    private static bool Green(Rgba32 p) => p.G > 200 && p.R < 90 && p.B < 90;
    private static bool Red(Rgba32 p) => p.R > 200 && p.G < 60 && p.B < 60;
    /// <summary>The creation-select screen's hint bar is across the top.</summary>
    public static bool OnCreationSelect(Image shot) => Screenshots.Count(shot, 260, 20, 760, 64, Hint) > 20000;

    private static bool Hint(Rgba32 p) => p.R < 40 && p.G < 45 && p.B < 55 && p.B > p.R;

    [Fact]
    public void A_creation_is_built_played_driven_with_W_and_left()
    {
        using var host = new HostProcess(display, _dataDir, "--window", "1280x720", "--frames", "6000");
        var input = new XInput(display);
        string window = input.WaitForWindow("Quorvix 2", TimeSpan.FromSeconds(30));
        Screenshots.WaitForRunningHost(input, window, Path.Combine(_dataDir, "screenshots"), _seen);
        Image select = Shot(input, window, "select");
        Assert.True(OnCreationSelect(select), "no hint bar on the creation-select screen");

        var marker = WorldView.Marker();
        input.Click(window, marker.X, marker.Y);
        Screenshots.Poll(() => Shot(input, window, "building"), s => !OnCreationSelect(s), Wait);
        Image last = Screenshots.Settled(() => Shot(input, window, "building"), Wait); // the view settles on the root block
        Image Step((int X, int Y) at, string name)
        {
            input.Click(window, at.X, at.Y);
            return last = Screenshots.ChangedFrom(last, () => Shot(input, window, name), Wait);
        }

        Step((140, 214), "wheels");
        Step((264, 164), "medium_wheel");
        // One wheel on the right-hand face of the root block: the block hangs below it, low as a pendulum.
        var view = new WorldView(building: true);
        Step(view.Pixel(view.Creation + new Vector3(0.5f, 0.5f, 0f)), "ghost");
        Image built = Step(Confirm, "built");
        Assert.True(Screenshots.Count(built, 1160, 600, 96, 96, p => p.G > 110 && p.R < 60) > 3000, "no play button on the building screen");

        Image wizard = Step((1208, 648), "wizard"); // play: no wheel has a role yet, so the wizard starts
        var wheel = view.Pixel(view.Creation + new Vector3(0.7f, 0.5f, 0f));
        (int wheelX, int wheelY, int red) = Screenshots.Centre(wizard, wheel.X - 120, wheel.Y - 120, 240, 240, Red);
        Assert.True(red > 1500, $"the wheel is not highlighted for picking ({red} red pixels)");
        Image picked = Step((wheelX, wheelY), "picked");
        Assert.True(Screenshots.Count(picked, wheel.X - 120, wheel.Y - 120, 240, 240, Green) > 1500, "the picked wheel is not shown as driven");
        Step((1156, 660), "senses"); // next: drive senses
        Step((1156, 660), "steering"); // next: steered wheels
        Image playing = Step((1156, 660), "play"); // done: play

        // The creation rolls away: the camera follows it and swings in behind, so the ground moves under the view.
        input.KeyDown(window, "w");
        Image driving = Screenshots.Poll(() => Shot(input, window, "driving"), s => Screenshots.DifferingPixels(playing, s, 0, 100, 1280, 620) > 100000, Wait);
        input.KeyUp("w");
        Assert.True(Screenshots.DifferingPixels(playing, driving, 0, 100, 1280, 620) > 100000, "nothing moved");

        input.Click(window, 48, 48); // leave
        Image left = Screenshots.Poll(() => Shot(input, window, "left"), OnCreationSelect, Wait);
        Assert.True(OnCreationSelect(left), "leaving play does not return to the creation-select screen");
    }

    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(30);

    private Image Shot(XInput input, string window, string name) => Screenshots.Take(input, window, Path.Combine(_dataDir, "screenshots"), _seen, name);
}

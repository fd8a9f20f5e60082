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

    public void Dispose() => Directory.Delete(_dataDir, recursive: true);

    [Fact]
    public void A_button_bound_to_a_key_swings_the_crane_arm_in_play()
    {
        using var host = new HostProcess(display, _dataDir, "--window", "1280x720", "--frames", "9000");
        var input = new XInput(display);
        string window = input.WaitForWindow("Quorvix 2", TimeSpan.FromSeconds(30));
        Screenshots.WaitForRunningHost(input, window, Path.Combine(_dataDir, "screenshots"), _seen);
        var marker = WorldView.Marker();
        input.Click(window, marker.X, marker.Y);
        Screenshots.Poll(() => Shot(input, window, "building"), s => !PlayWindowTests.OnCreationSelect(s), TimeSpan.FromSeconds(10));
        Thread.Sleep(1500);
        var view = new WorldView(building: true);
        Place(input, window, view, category: (140, 278), part: (264, 164), on: view.Creation + new Vector3(0, 1, 0)); // a hinge on the root block
        Place(input, window, view, category: (140, 150), part: (104, 164), on: view.Creation + new Vector3(0, 2, 0)); // a block on the hinge
        Shot(input, window, "crane");

        input.Click(window, 1072, 48); // the wheel editor's menu
        Thread.Sleep(600);
        input.Click(window, 196, 404); // controls
        Thread.Sleep(600);
        input.Click(window, 206, 204); // a push button
        Thread.Sleep(600);
        // No screenshot here: its key would be the one bound.
        input.Key(window, "k");
        Thread.Sleep(600);
        var hinge = view.Pixel(view.Creation + new Vector3(0, 1.6f, 0));
        input.Click(window, hinge.X, hinge.Y);
        Thread.Sleep(600);
        Image picked = Shot(input, window, "picked");
        Assert.True(Count(picked, hinge.X - 60, hinge.Y - 40, 120, 80, p => p.G > 200 && p.R < 90 && p.B < 90) > 1500, "the hinge is not shown as driven");
        input.Click(window, 1156, 660); // next: senses
        Thread.Sleep(600);
        input.Click(window, 1156, 660); // done
        Thread.Sleep(600);
        input.Click(window, 364, 132); // close the setup
        Thread.Sleep(600);
        input.Click(window, 1208, 648); // play
        Thread.Sleep(800);
        input.Click(window, 750, 415); // no wheels: play anyway
        Thread.Sleep(1000);
        input.Click(window, 1232, 48); // the camera stops following, so only the arm moves in the pictures
        Thread.Sleep(1000);
        Image still = Shot(input, window, "play");

        var arm = view.Pixel(view.Creation + new Vector3(0, 2.5f, 0));
        input.HoldKey(window, "k", TimeSpan.FromSeconds(2));
        Image swung = Shot(input, window, "swung");
        int moved = Screenshots.DifferingPixels(still, swung, arm.X - 150, arm.Y - 150, 300, 300);
        Assert.True(moved > 3000, $"the arm did not swing ({moved} pixels changed)");
        // Nothing but the crane changed: the key drove the part, the view stayed.
        int elsewhere = Screenshots.DifferingPixels(still, swung, 0, 420, 1280, 300);
        Assert.True(elsewhere < 2000, $"{elsewhere} pixels changed away from the crane");
    }

    /// <summary>Opens a category, picks a part and puts it on the anchor at a world point, confirming the ghost.</summary>
    private static void Place(XInput input, string window, WorldView view, (int X, int Y) category, (int X, int Y) part, Vector3 on)
    {
        input.Click(window, 48, 48); // back to the categories, if a list is open
        Thread.Sleep(600);
        input.Click(window, category.X, category.Y);
        Thread.Sleep(800);
        input.Click(window, part.X, part.Y);
        Thread.Sleep(400);
        var anchor = view.Pixel(on);
        input.Click(window, anchor.X, anchor.Y);
        Thread.Sleep(800);
        input.Click(window, 892, 660); // confirm the ghost
        Thread.Sleep(800);
    }

    private static int Count(Image image, int left, int top, int width, int height, Func<Rgba32, bool> match)
    {
        int count = 0;
        for (int y = top; y < top + height; y++)
            for (int x = left; x < left + width; x++)
                if (match(image.GetPixel(x, y))) count++;
        return count;
    }

    private Image Shot(XInput input, string window, string name)
    {
        string picture = Screenshots.Take(input, window, Path.Combine(_dataDir, "screenshots"), _seen);
        if (Environment.GetEnvironmentVariable("QUORVIX_KEEP_SCREENSHOTS") is { Length: > 0 } keep) File.Copy(picture, Path.Combine(keep, name + ".png"), overwrite: true);
        return Screenshots.Read(picture);
    }
}

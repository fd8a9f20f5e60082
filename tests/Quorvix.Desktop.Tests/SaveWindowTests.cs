using System.Numerics;
using Quorvix.Platform.Images;

namespace Quorvix.Desktop.Tests;

/// <summary>A newcomer's save in the window: build a block on the creation, save it under a name, quit, start again and load it.</summary>
[Collection(WindowCollection.Name)]
public sealed class SaveWindowTests : IDisposable
{
    private readonly XDisplay _display;
    // Window pixels (origin top-left) of the controls on the 1280x720 screens.
    private static readonly (int X, int Y) Create = (892, 660), More = (1232, 48), SaveEntry = (640, 248), LoadEntry = (640, 318),
        NameField = (640, 334), SaveOk = (760, 446), FirstSave = (360, 264);

    private readonly string _dataDir = Directory.CreateTempSubdirectory("quorvix2-saving-").FullName;
    private readonly WorldView _view = new(building: true);
    private readonly HashSet<string> _seen = [];

    public SaveWindowTests(XDisplay display) => _display = display;

    public void Dispose() => TestPictures.Release(_dataDir, GetType());

    private string Folder => Path.Combine(_dataDir, "screenshots");

    private Vector3 BlockCentre => _view.Creation + new Vector3(0, 1.5f, 0);

    [Fact]
    public void A_creation_saved_before_quitting_is_loaded_back_after_starting_again()
    {
        Image built, saved, fresh, list, loaded;
        using (var host = new HostProcess(_display, _dataDir, "--window", "1280x720", "--frames", "8000"))
        {
            var (input, window) = Open();
            Image empty = EnterBuilding(input, window);
            Act(input, window, Pixel(_view.Creation + new Vector3(0, 1, 0)), ConfirmShown);
            built = Act(input, window, Create, s => !ConfirmShown(s) && Changed(empty, s, BlockCentre) > 300);
            Keep("built");

            Act(input, window, More, PanelShown);
            Act(input, window, SaveEntry, NameFieldShown);
            Screenshots.TypeInto(input, window, NameField, "mycar", () => Shoot(input, window), Wait);
            saved = Act(input, window, SaveOk, s => File.Exists(Path.Combine(_dataDir, "saves", "mycar", "mycar.jpg")) && !NameFieldShown(s));
            Keep("saved");
            // Quitting: the save is on the disk the moment the window closes, so the process may end at once.
        }
        Assert.True(File.Exists(Path.Combine(_dataDir, "saves", "mycar", "mycar.qx2")), "no record file was written");
        Image picture = Screenshots.Read(Path.Combine(_dataDir, "saves", "mycar", "mycar.jpg"));
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        Assert.True(Screenshots.DistinctColours(picture) > 200, "the save's picture is blank");

        using (var host = new HostProcess(_display, _dataDir, "--window", "1280x720", "--frames", "8000"))
        {
            var (input, window) = Open();
            fresh = EnterBuilding(input, window);
            Keep("fresh");
            Act(input, window, More, PanelShown);
            list = Act(input, window, LoadEntry, s => PictureShown(s, FirstSave));
            Keep("list");
            Act(input, window, FirstSave, s => !PictureShown(s, FirstSave) && Changed(fresh, s, BlockCentre) > 300);
            loaded = Screenshots.Settled(() => Shoot(input, window), Wait); // a part just placed is briefly tinted
            Keep("loaded");
        }

        Assert.True(Changed(fresh, built, BlockCentre) > 300, "the new start already shows the block");
        Assert.True(PictureShown(list, FirstSave), "the save list shows no picture for the save");
        // Compared with the picture taken once saved: a part just placed is briefly tinted.
        Assert.True(Changed(saved, loaded, BlockCentre) < 40, "the loaded creation does not look like the saved one");
    }

    private (XInput Input, string Window) Open()
    {
        var input = new XInput(_display);
        string window = input.WaitForWindow("Quorvix 2", TimeSpan.FromSeconds(30));
        Screenshots.WaitForRunningHost(input, window, Folder, _seen);
        return (input, window);
    }

    // Picks the world's creation on the creation-select screen; the view then settles on its root block.
    private Image EnterBuilding(XInput input, string window)
    {
        Act(input, window, WorldView.Marker(), s => !PlayWindowTests.OnCreationSelect(s));
        return Screenshots.Settled(() => Shoot(input, window), Wait);
    }

    private string _picture = "";

    private Image Shoot(XInput input, string window)
    {
        _picture = Screenshots.Take(input, window, Folder, _seen);
        return Screenshots.Read(_picture);
    }

    private void Keep(string name)
    {
        Screenshots.Keep(_picture, $"saving_{name}");
    }

    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(30);

    // A click, then pictures until one shows what it led to.
    private Image Act(XInput input, string window, (int X, int Y) at, Func<Image, bool> done)
    {
        input.Click(window, at.X, at.Y);
        return Screenshots.Poll(() => Shoot(input, window), done, Wait);
    }

    private (int X, int Y) Pixel(Vector3 world) => _view.Pixel(world);

    private static bool ConfirmShown(Image s)
    {
        Rgba32 p = s.GetPixel(Create.X - 26, Create.Y - 26);
        return p.G > p.R + 40 && p.G > p.B + 30 && p.R < 90;
    }

    // The extra panel's entries are slate rectangles on the dark window.
    private static bool PanelShown(Image s)
    {
        Rgba32 p = s.GetPixel(SaveEntry.X - 150, SaveEntry.Y);
        return Math.Abs(p.R - 43) < 12 && Math.Abs(p.G - 51) < 12 && Math.Abs(p.B - 64) < 12;
    }

    // The name field is near white.
    private static bool NameFieldShown(Image s)
    {
        Rgba32 p = s.GetPixel(NameField.X + 200, NameField.Y);
        return p.R > 225 && p.G > 225 && p.B > 225;
    }

    // A list entry with its save's picture: many colours where the entry's picture goes.
    private static bool PictureShown(Image s, (int X, int Y) entry)
    {
        var colours = new HashSet<Rgba32>();
        for (int y = entry.Y - 90; y < entry.Y + 20; y += 3)
            for (int x = entry.X - 110; x < entry.X + 110; x += 3) colours.Add(s.GetPixel(x, y));
        return colours.Count > 60;
    }

    private int Changed(Image a, Image b, Vector3 world)
    {
        var (x, y) = Pixel(world);
        return Screenshots.DifferingPixels(a, b, x - 12, y - 12, 24, 24);
    }
}

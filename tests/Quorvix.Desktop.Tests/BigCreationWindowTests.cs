using System.Numerics;
using System.Text.RegularExpressions;
using Quorvix.Game.Editor.Tools;
using Quorvix.Game.Records;
using Quorvix.Platform.Images;
using Quorvix.Platform.Mathematics;
using Xunit.Abstractions;

namespace Quorvix.Desktop.Tests;

/// <summary>
/// A big creation in the window: a saved car of about a thousand parts is loaded in building,
/// played and driven with W. Positions are window pixels of a 1280x720 window.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class BigCreationWindowTests(XDisplay display, ITestOutputHelper output) : IDisposable
{
    private static readonly (int X, int Y) More = (1232, 48), LoadEntry = (640, 318), FirstSave = (360, 264), Play = (1208, 648);
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);

    private readonly string _dataDir = Directory.CreateTempSubdirectory("quorvix2-big-").FullName;
    private readonly HashSet<string> _seen = [];

    public void Dispose() => TestPictures.Release(_dataDir, GetType());

    /// <summary>
    /// A deck of blocks 8 wide and 112 long around the root block, a driven medium wheel on each
    /// side of every other row (the front half steering as well), as the wheel wizard leaves it.
    /// </summary>
    private static ConstructionSave BigCar()
    {
        const int width = 8, length = 112;
        var blocks = new List<ConstructionBlock>();
        var wheels = new List<ConstructionWheel>();
        int x0 = -(width - 1) / 2, z0 = -(length - 1) / 2;
        for (int z = z0; z < z0 + length; z++)
            for (int x = x0; x < x0 + width; x++)
                if (x != 0 || z != 0) blocks.Add(Block("cube", $"deck{blocks.Count:D6}", new(x, 0, z), Quaternion.Identity));
        for (int z = z0 + 1; z < z0 + length; z += 2)
            foreach (int side in (ReadOnlySpan<int>)[-1, 1])
            {
                string id = $"wheel{wheels.Count:D5}";
                // A side anchor points its up axis out of the face.
                float face = side < 0 ? x0 - 0.5f : x0 + width - 0.5f;
                blocks.Add(Block("wheel_medium", id, new(face, 0.5f, z), Rotations.Euler(0, 0, -90 * side)));
                wheels.Add(new ConstructionWheel(id) { type = z > 0 ? WheelType.stergnlead : WheelType.lead, direction = side < 0 ? 1 : -1 });
            }
        return new ConstructionSave { name = "bigcar", blocks = blocks, wheels = wheels, springs = [], custom_buttons = [] };
    }

    private static ConstructionBlock Block(string name, string id, Vector3 at, Quaternion q) => new()
    {
        name = name, id = id, color = new ObjectColor(0.85f, 0.35f, 0.2f),
        trs = new TRS { xp = at.X, yp = at.Y, zp = at.Z, xa = q.X, ya = q.Y, za = q.Z, wa = q.W, xs = 1, ys = 1, zs = 1 },
    };

    [Fact]
    public void A_thousand_part_car_loaded_from_its_save_plays_and_drives_with_W()
    {
        ConstructionSave car = BigCar();
        Assert.True(car.blocks!.Count + 1 >= 1000, $"the car has only {car.blocks.Count + 1} parts");
        // Written by the game's own writer, with a picture for the load list.
        var picture = new Image(320, 180);
        for (int y = 0; y < picture.Height; y++)
            for (int x = 0; x < picture.Width; x++) picture.SetPixel(x, y, new Rgba32((byte)x, (byte)(y + 40), (byte)(x ^ y), 255));
        new SaveFolder(Path.Combine(_dataDir, "saves"), CreationSavesTool.Extension).Write("bigcar", car, ImageCodec.EncodeJpeg(picture, 90));

        using var host = new HostProcess(display, _dataDir, "--window", "1280x720", "--frames", "20000");
        var input = new XInput(display);
        string window = input.WaitForWindow("Quorvix 2", TimeSpan.FromSeconds(30));
        Screenshots.WaitForRunningHost(input, window, Path.Combine(_dataDir, "screenshots"), _seen);

        var marker = WorldView.Marker();
        input.Click(window, marker.X, marker.Y);
        Screenshots.Poll(() => Shot(input, window, "building"), s => !PlayWindowTests.OnCreationSelect(s), Wait);
        Image building = Screenshots.Settled(() => Shot(input, window, "building"), Wait);

        input.Click(window, More.X, More.Y);
        Image panel = Screenshots.ChangedFrom(building, () => Shot(input, window, "panel"), Wait);
        input.Click(window, LoadEntry.X, LoadEntry.Y);
        Screenshots.ChangedFrom(panel, () => Shot(input, window, "list"), Wait);
        input.Click(window, FirstSave.X, FirstSave.Y);
        // The deck fills the view around the root block once its thousand parts are in.
        Image loaded = Screenshots.Poll(() => Shot(input, window, "loaded"), s => Screenshots.DifferingPixels(building, s, 0, 100, 1280, 520) > 100000, Wait);
        loaded = Screenshots.Settled(() => Shot(input, window, "loaded"), Wait);
        Assert.True(Screenshots.DifferingPixels(building, loaded, 0, 100, 1280, 520) > 100000, "the loaded car does not show");

        // Every wheel has its role in the save: play starts at once, without the wheel wizard.
        input.Click(window, Play.X, Play.Y);
        // No picture is taken while play start is watched: reading the screen back would add frames the player never has.
        host.WaitForOutput(o => PlayStartReport().IsMatch(o), Wait);
        Image playing = Screenshots.Settled(() => Shot(input, window, "playing"), Wait);
        string? reported = PlayStartLine(host);
        Assert.NotNull(reported);
        output.WriteLine(reported);
        Assert.Contains($"Play start of {car.blocks.Count + 1} parts", reported);

        input.KeyDown(window, "w");
        Image driving = Screenshots.Poll(() => Shot(input, window, "driving"), s => Screenshots.DifferingPixels(playing, s, 0, 100, 1280, 520) > 100000, Wait);
        input.KeyUp("w");
        Assert.True(Screenshots.DifferingPixels(playing, driving, 0, 100, 1280, 520) > 100000, "the car did not drive off");
    }

    /// <summary>The host's line about the last play start, once it has written it.</summary>
    private static string? PlayStartLine(HostProcess host) =>
        PlayStartReport().Matches(host.Output) is { Count: > 0 } found ? found[^1].Value : null;

    [GeneratedRegex(@"Play start of \d+ parts: longest frame [^\r\n]*")]
    private static partial Regex PlayStartReport();

    private Image Shot(XInput input, string window, string name)
    {
        string picture = Screenshots.Take(input, window, Path.Combine(_dataDir, "screenshots"), _seen);
        if (Environment.GetEnvironmentVariable("QUORVIX_KEEP_SCREENSHOTS") is { Length: > 0 } keep) File.Copy(picture, Path.Combine(keep, $"big_{name}.png"), overwrite: true);
        return Screenshots.Read(picture);
    }
}

using System.Numerics;
using Quorvix.Platform.Content;
using Quorvix.Platform.Images;
using Quorvix.Platform.Input;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Desktop.Tests;

/// <summary>Building by hand in the window: click an anchor, confirm the preview, stack five blocks, delete the top one.</summary>
[Collection(WindowCollection.Name)]
public sealed class PlacementWindowTests : IDisposable
{
    private readonly XDisplay _display;
    // Window pixels (origin top-left) of buttons on the 1280x720 building screen.
    private static readonly (int X, int Y) Create = (892, 660), DeleteMode = (1232, 128), CloseDeleting = (676, 660);

    private readonly string _dataDir = Directory.CreateTempSubdirectory("quorvix2-placing-").FullName;
    private readonly WorldView _view = new(building: true);
    private Vector3 _creation => _view.Creation;

    public PlacementWindowTests(XDisplay display) => _display = display;

    public void Dispose() => TestPictures.Release(_dataDir, GetType());

    private (int X, int Y) Pixel(Vector3 world) => _view.Pixel(world);

    // The k-th block of the stack stands on the root block's top face, one unit per block.
    private Vector3 BlockCentre(int k) => _creation + new Vector3(0, 1.5f + k, 0);

    [Fact]
    public void Five_blocks_placed_on_anchors_show_in_a_stack_and_a_deleted_one_is_gone()
    {
        string folder = Path.Combine(_dataDir, "screenshots");
        var seen = new HashSet<string>();
        Image before, preview, placed, deleted;
        using (new HostProcess(_display, _dataDir, "--window", "1280x720", "--frames", "8000"))
        {
            var input = new XInput(_display);
            string window = input.WaitForWindow("Quorvix 2", TimeSpan.FromSeconds(30));
            string picture = "";
            Image Shoot()
            {
                picture = Screenshots.Take(input, window, folder, seen);
                return Screenshots.Read(picture);
            }
            void Keep(string name)
            {
                Screenshots.Keep(picture, $"placing_{name}");
            }

            // Wait for each step's result, as a player would, rather than for fixed times.
            Screenshots.WaitForRunningHost(input, window, folder, seen);
            Image Act((int X, int Y) at, Func<Image, bool> done)
            {
                input.Click(window, at.X, at.Y);
                return Screenshots.Poll(Shoot, done, TimeSpan.FromSeconds(30));
            }

            // Pick the world's creation on the creation-select screen; the view then settles on its root block.
            Act(WorldView.Marker(), s => !PlayWindowTests.OnCreationSelect(s));
            before = Screenshots.Settled(Shoot, TimeSpan.FromSeconds(30));
            preview = placed = before;
            for (int k = 0; k < 5; k++)
            {
                Image shot = Act(Pixel(_creation + new Vector3(0, 1 + k, 0)), ConfirmShown);
                if (k == 0)
                {
                    preview = shot;
                    Keep("preview");
                }
                int block = k;
                placed = Act(Create, s => !ConfirmShown(s) && Changed(before, s, BlockCentre(block)) > 300);
            }
            Keep("placed");

            Act(DeleteMode, DeletingShown);
            Image afterTap = placed;
            Act(Pixel(BlockCentre(4)), s => Changed(afterTap, s, BlockCentre(4)) > 300);
            deleted = Act(CloseDeleting, s => !DeletingShown(s));
            Keep("deleted");
        }

        // The preview bar was up with its green confirm button, and the ghost stood where the first block went.
        Assert.True(ConfirmShown(preview), $"confirm button pixel {preview.GetPixel(Create.X - 26, Create.Y - 26)}");
        Assert.True(Changed(before, preview, BlockCentre(0)) > 300, "no ghost on the anchor");
        // Every block of the stack covers what was behind it; the deleted top one shows the view again.
        for (int k = 0; k < 5; k++)
            Assert.True(Changed(before, placed, BlockCentre(k)) > 300, $"block {k} is not on the screen");
        for (int k = 0; k < 4; k++)
            Assert.True(Changed(placed, deleted, BlockCentre(k)) < 40, $"block {k} went too");
        Assert.True(Changed(placed, deleted, BlockCentre(4)) > 300, "the deleted block is still shown");
        Assert.True(Changed(before, deleted, BlockCentre(4)) < 40, "where the deleted block stood differs from the empty view");
        Assert.False(ConfirmShown(deleted) || DeletingShown(deleted), "a tool bar stayed up");
    }

    private static bool ConfirmShown(Image s) => Greenish(s.GetPixel(Create.X - 26, Create.Y - 26));

    // The delete-all button, left of the close button, is red.
    private static bool DeletingShown(Image s)
    {
        Rgba32 p = s.GetPixel(CloseDeleting.X - 72 - 26, CloseDeleting.Y - 26);
        // Red, not the pad's yellow border that may lie behind once the view turns about the creation.
        return p.R > p.G + 40 && p.R > p.B + 40 && p.G < 100;
    }

    // The button's green, darker than the grass that may lie behind once the view turns about the creation.
    private static bool Greenish(Rgba32 p) => p.G > p.R + 40 && p.G > p.B + 30 && p.R < 90;

    // Pixels that differ in a 24-pixel square around where a world point shows.
    private int Changed(Image a, Image b, Vector3 world)
    {
        var (x, y) = Pixel(world);
        return Screenshots.DifferingPixels(a, b, x - 12, y - 12, 24, 24);
    }
}

using Quorvix.Platform.Images;

namespace Quorvix.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class BuildingWindowTests(XDisplay display) : IDisposable
{
    // Window pixels (origin top-left) of the 1280x720 building screen.
    private const int BlocksX = 188, BlocksY = 132;
    private static readonly (int Left, int Top, int Size) FirstCell = (28, 84, 152);
    private const int CellStep = 160;

    private readonly string _dataDir = Directory.CreateTempSubdirectory("quorvix2-building-").FullName;

    public void Dispose() => TestPictures.Release(_dataDir, GetType());

    [Fact]
    public void Opening_the_blocks_and_clicking_a_part_shows_the_list_with_icons_and_the_selection()
    {
        string folder = Path.Combine(_dataDir, "screenshots");
        var seen = new HashSet<string>();
        Image shot;
        using (new HostProcess(display, _dataDir, "--window", "1280x720", "--frames", "5000"))
        {
            var input = new XInput(display);
            string window = input.WaitForWindow("Quorvix 2", TimeSpan.FromSeconds(30));
            string picture = "";
            Image Shoot()
            {
                picture = Screenshots.Take(input, window, folder, seen);
                return Screenshots.Read(picture);
            }

            // A busy machine loads and draws slowly, so wait for what the player would wait for instead of a
            // fixed time: first a picture (the frame loop is running, so clicks are seen), then each step's result.
            Screenshots.WaitForRunningHost(input, window, folder, seen);
            // The game opens on the creation-select screen: the world's creation is picked by its marker.
            var marker = WorldView.Marker();
            input.Click(window, marker.X, marker.Y);
            Screenshots.Poll(Shoot, s => !PlayWindowTests.OnCreationSelect(s), TimeSpan.FromSeconds(10));
            input.Click(window, BlocksX, BlocksY);
            shot = Screenshots.Poll(Shoot, s => Enumerable.Range(0, 4).All(cell => Pictured(s, cell)), TimeSpan.FromSeconds(15));
            input.Click(window, FirstCell.Left + CellStep + FirstCell.Size / 2, FirstCell.Top + 80);
            shot = Screenshots.Poll(Shoot, s => Frame(s, 1) > 800, TimeSpan.FromSeconds(10));
            Screenshots.Keep(picture, "building");
        }

        // Each of the first four cells shows a part picture: light block faces on the dark button.
        for (int cell = 0; cell < 4; cell++) Assert.True(Pictured(shot, cell), $"cell {cell} shows no part picture");
        // Only the clicked part (the second cell) wears the orange selection frame.
        Assert.True(Frame(shot, 1) > 800, $"the selected part has {Frame(shot, 1)} frame pixels");
        Assert.True(Frame(shot, 0) < 50 && Frame(shot, 2) < 50, "an unselected part is framed");
    }

    private static bool Pictured(Image shot, int cell)
    {
        int left = FirstCell.Left + cell % 2 * CellStep, top = FirstCell.Top + cell / 2 * CellStep;
        return Screenshots.Count(shot, left + 20, top + 10, 112, 100, p => p.R > 140 && p.G > 140 && p.B > 140) > 1500;
    }

    private static int Frame(Image shot, int cell) => Screenshots.Count(shot, FirstCell.Left + cell % 2 * CellStep, FirstCell.Top + cell / 2 * CellStep,
        FirstCell.Size, CellStep - 8, p => p.R > 200 && p.G is > 120 and < 190 && p.B < 80);
}

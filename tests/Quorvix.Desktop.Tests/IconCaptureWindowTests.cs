/*
 * Runs the real host once in icon-capture mode and checks the picture files it leaves. The host
 * gets a 256x256 window and a folder inside the test's own data folder; once it has quit with code
 * 0, three of its PNG files are decoded and judged by colour alone. Dispose then hands the data
 * folder to TestPictures.
 */
using Quorvix.Platform.Images;

namespace Quorvix.Desktop.Tests;

/// <summary>The host's icon capture on a real display: each picture shows its part against the backdrop.</summary>
[Collection(WindowCollection.Name)]
public sealed class IconCaptureWindowTests(XDisplay display) : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("quorvix2-icons-").FullName;

    public void Dispose() => TestPictures.Release(_dataDir, GetType());

    private const int Size = 256;

    [Fact]
    public void Each_captured_icon_shows_its_part_in_the_middle()
    {
        string icons = Path.Combine(_dataDir, "icos");
        using (var host = new HostProcess(display, _dataDir, "--window", $"{Size}x{Size}", "--capture-icons", icons))
            Assert.True(host.WaitForExit(TimeSpan.FromSeconds(120)) == 0, host.Output);
        foreach (string part in (string[])["cube", "wheel_medium", "hinge"])
        {
            Image icon = ImageCodec.Decode(File.ReadAllBytes(Path.Combine(icons, part + ".png")));
            Assert.Equal((Size, Size), (icon.Width, icon.Height));
            // The corner is backdrop; a good share of the middle is not.
            Rgba32 backdrop = icon.GetPixel(0, 0);
            int differing = 0, middle = 0;
            // With Size 256 both loops run from 64 to 191, so middle ends at 16384 and at least
            // 3277 pixels must differ from the corner.
            for (int y = Size / 4; y < Size * 3 / 4; y++)
                for (int x = Size / 4; x < Size * 3 / 4; x++, middle++)
                    if (Distance(icon.GetPixel(x, y), backdrop) > 40) differing++;
            Assert.True(differing > middle / 5, $"{part}: {differing} of {middle} middle pixels differ from the backdrop {backdrop}");
        }
    }

    private static int Distance(Rgba32 a, Rgba32 b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
}

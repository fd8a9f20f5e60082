/*
 * Exercises ScreenshotFiles in a temporary folder made anew for each test. Every test hands over
 * pictures inside a using block and looks at the disk only after it, because disposal is the point
 * by which the files must be there. Filled gives each picture its own shade, so a decoded file
 * tells which call produced it.
 */
using Quorvix.Platform.Images;

namespace Quorvix.Desktop.Tests;

public sealed class ScreenshotFilesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quorvix2-shots-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static Image Filled(byte shade)
    {
        var image = new Image(64, 36);
        // Red holds the shade while green and blue hold the position, so shifted or flipped pixels
        // also fail a comparison; 64x36 keeps both within a byte.
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++) image.SetPixel(x, y, new Rgba32(shade, (byte)x, (byte)y, 255));
        return image;
    }

    [Fact]
    public void Pictures_are_written_in_the_order_asked_and_all_are_on_disk_once_disposed()
    {
        string path = Path.Combine(_dir, "sub", "last.png");
        using (var files = new ScreenshotFiles())
        {
            // Five pictures share one path, so only shade 5 may remain; "sub" does not exist yet.
            for (byte shade = 1; shade <= 5; shade++) files.Write(Filled(shade), path);
            files.Save(Filled(9), _dir);
        }

        Image kept = ImageCodec.Decode(File.ReadAllBytes(path));
        Assert.Equal(Filled(5).Pixels, kept.Pixels);
        string saved = Assert.Single(Directory.GetFiles(Path.Combine(_dir, "screenshots"), "*.png"));
        Assert.Equal(Filled(9).Pixels, ImageCodec.Decode(File.ReadAllBytes(saved)).Pixels);
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void Pictures_saved_in_one_millisecond_each_keep_their_own_file()
    {
        using (var files = new ScreenshotFiles())
            for (byte shade = 1; shade <= 20; shade++) files.Save(Filled(shade), _dir);

        // Sorted by shade, as names don't matter here: an overwritten file would leave a gap in 1
        // to 20.
        var shades = Directory.GetFiles(Path.Combine(_dir, "screenshots"), "*.png")
            .Select(f => ImageCodec.Decode(File.ReadAllBytes(f)).GetPixel(0, 0).R).Order();
        Assert.Equal(Enumerable.Range(1, 20).Select(i => (byte)i), shades);
    }

    [Fact]
    public void Pictures_saved_in_one_millisecond_are_named_in_the_order_taken()
    {
        // Two in a row share a millisecond most of the time; a run of them catches a pair that does.
        using (var files = new ScreenshotFiles())
            for (byte shade = 1; shade <= 20; shade++) files.Save(Filled(shade), _dir);

        // Sorted by name only, so a suffix ordering 10 before 2 would fail.
        var byName = Directory.GetFiles(Path.Combine(_dir, "screenshots"), "*.png").Order(StringComparer.Ordinal)
            .Select(f => ImageCodec.Decode(File.ReadAllBytes(f)).GetPixel(0, 0).R);
        Assert.Equal(Enumerable.Range(1, 20).Select(i => (byte)i), byName);
    }

    [Fact]
    public void A_picture_that_cannot_be_written_leaves_the_next_one_unharmed()
    {
        string blocker = Path.Combine(_dir, "file");
        File.WriteAllText(blocker, "not a folder");
        string good = Path.Combine(_dir, "good.png");
        using (var files = new ScreenshotFiles())
        {
            // The parent is a regular file, so this write must fail without throwing here or on
            // disposal.
            files.Write(Filled(1), Path.Combine(blocker, "shot.png"));
            files.Write(Filled(2), good);
        }

        Assert.Equal(Filled(2).Pixels, ImageCodec.Decode(File.ReadAllBytes(good)).Pixels);
    }
}

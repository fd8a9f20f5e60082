/*
 * Checks ImageCodec by encoding generated images and decoding them again, then by decoding damaged
 * data. PNG has to return every byte, while JPEG is judged by size, opaque alpha and colours
 * within a tolerance. Textured supplies the repeatable source images, and MeanColourError turns
 * JPEG loss into one number. The damage tests accept only an ImageDecodeException as a failure, so
 * no other exception may escape from Decode.
 */
using Quorvix.Platform.Images;

namespace Quorvix.Platform.Tests.Images;

public class ImageCodecTests
{
    // Gradients for JPEG's smooth parts, seeded noise for its fine detail, varied alpha for PNG.
    private static Image Textured(int width, int height)
    {
        // The fixed seed makes calls with the same size return identical pixels, so results do not
        // vary between runs.
        var random = new Random(7);
        var image = new Image(width, height);
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
            image.SetPixel(x, y, new Rgba32(
                (byte)(x * 255 / width),
                (byte)(y * 255 / height),
                (byte)random.Next(256),
                (byte)((x + y) % 256)));
        return image;
    }

    /// <summary>
    /// Averages the absolute difference over red, green and blue. The images must have the same
    /// size, since one index walks both buffers.
    /// </summary>
    private static double MeanColourError(Image a, Image b)
    {
        long sum = 0;
        for (var i = 0; i < a.Pixels.Length; i++)
        {
            // Every fourth byte is alpha, which JPEG does not keep, so counting it would swamp the
            // colour error.
            if (i % 4 != 3)
                sum += Math.Abs(a.Pixels[i] - b.Pixels[i]);
        }
        // Three bytes in four were summed, hence the 0.75: a 129 × 97 image has 50052 bytes, of
        // which 37539 are colour.
        return sum / (a.Pixels.Length * 0.75);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(37, 23)]
    [InlineData(300, 7)]
    public void PngRoundTripIsExact(int width, int height)
    {
        var image = Textured(width, height);

        var decoded = ImageCodec.Decode(ImageCodec.EncodePng(image));

        Assert.Equal((width, height), (decoded.Width, decoded.Height));
        Assert.Equal(image.Pixels, decoded.Pixels);
    }

    [Fact]
    public void JpegKeepsSizeAndColoursAndDropsAlpha()
    {
        // Two flat halves with the edge at x = 33. The left half is nearly transparent, so an
        // alpha of 255 after decoding shows that the source alpha was dropped. Neither side is a
        // multiple of JPEG's 8-pixel block, so partial blocks are covered too.
        var image = new Image(67, 45);
        for (var y = 0; y < image.Height; y++)
        for (var x = 0; x < image.Width; x++)
            image.SetPixel(x, y, x < 33 ? new Rgba32(200, 30, 60, 10) : new Rgba32(20, 180, 90, 255));

        var decoded = ImageCodec.Decode(ImageCodec.EncodeJpeg(image, 90));

        Assert.Equal((67, 45), (decoded.Width, decoded.Height));
        Assert.All(Enumerable.Range(0, decoded.Width * decoded.Height), i => Assert.Equal(255, decoded.Pixels[i * 4 + 3]));
        // Both samples lie well away from the edge between the halves, where compression blurs the
        // colours, so a tolerance of 10 is enough.
        var left = decoded.GetPixel(10, 20);
        var right = decoded.GetPixel(55, 20);
        Assert.InRange(left.R, 190, 210);
        Assert.InRange(left.G, 20, 40);
        Assert.InRange(left.B, 50, 70);
        Assert.InRange(right.R, 10, 30);
        Assert.InRange(right.G, 170, 190);
        Assert.InRange(right.B, 80, 100);
    }

    [Fact]
    public void LowerJpegQualityGivesASmallerFileAndALargerError()
    {
        var image = Textured(129, 97);

        var results = new[] { 10, 50, 95 }.Select(quality =>
        {
            var bytes = ImageCodec.EncodeJpeg(image, quality);
            var decoded = ImageCodec.Decode(bytes);
            Assert.Equal((129, 97), (decoded.Width, decoded.Height));
            return (Size: bytes.Length, Error: MeanColourError(image, decoded));
        }).ToArray();

        // Size must rise and error must fall strictly from quality 10 to 50 to 95. The joined
        // results show the figures when this fails.
        Assert.True(results[0].Size < results[1].Size && results[1].Size < results[2].Size, string.Join(", ", results));
        Assert.True(results[0].Error > results[1].Error && results[1].Error > results[2].Error, string.Join(", ", results));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(101)]
    public void JpegQualityOutsideOneToHundredIsRejected(int quality) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => ImageCodec.EncodeJpeg(new Image(2, 2), quality));

    public static TheoryData<string, byte[]> Corrupt()
    {
        var png = ImageCodec.EncodePng(Textured(40, 30));
        var jpeg = ImageCodec.EncodeJpeg(Textured(40, 30), 80);
        // Cloned so that the other rows are still cut from the undamaged PNG.
        var badHeader = (byte[])png.Clone();
        // A PNG starts with an 8-byte signature, then a 4-byte length and a 4-byte chunk type, so
        // the size fields begin at offset 16.
        Array.Clear(badHeader, 16, 8); // width and height of zero
        return new()
        {
            { "empty", [] },
            { "text", "not a picture"u8.ToArray() },
            { "bmp", [(byte)'B', (byte)'M', 0, 0, 0, 0, 0, 0, 0, 0] },
            { "png signature only", png[..8] },
            { "png cut in half", png[..(png.Length / 2)] },
            { "png header of size zero", badHeader },
            { "jpeg markers only", jpeg[..20] },
            { "jpeg cut inside its first segment", jpeg[..15] },
        };
    }

    [Theory]
    [MemberData(nameof(Corrupt))]
    public void BadDataFailsWithADecodeException(string what, byte[] data)
    {
        // Recorded, not asserted directly, so that the failure message can name the case and tell
        // a wrong exception from none at all.
        var e = Record.Exception(() => ImageCodec.Decode(data));

        Assert.True(e is ImageDecodeException, $"{what}: {e?.GetType().Name ?? "no exception"}");
    }

    [Fact]
    public void DamagedFilesEitherDecodeOrFailCleanly()
    {
        // The seed makes the 2000 cases repeatable, so the number in a failure message identifies
        // one exact input. Adding or moving a call to random changes the cases after it.
        var random = new Random(2);
        var sources = new[] { ImageCodec.EncodePng(Textured(64, 48)), ImageCodec.EncodeJpeg(Textured(64, 48), 70) };
        for (var n = 0; n < 2000; n++)
        {
            var data = (byte[])sources[n % 2].Clone();
            // Overwrites one to eight bytes. Offsets start at 8, which leaves the PNG signature
            // whole, so the damage reaches the code behind the format check.
            for (var k = random.Next(1, 9); k > 0; k--)
                data[random.Next(8, data.Length)] = (byte)random.Next(256);
            // About half the cases are also cut short, to at least 8 bytes and at least one byte
            // less than the whole.
            if (random.Next(2) == 0)
                data = data[..random.Next(8, data.Length)];

            var e = Record.Exception(() => ImageCodec.Decode(data));

            Assert.True(e is null or ImageDecodeException, $"case {n}: {e}");
        }
    }
}

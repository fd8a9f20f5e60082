/*
 * Checks the pixel layout of Image, its bilinear resize and the sizes it refuses. Grey builds a
 * small image from a list of values, and Reds reads one channel back, so resize cases can be
 * written as plain byte arrays. The expected values are worked out by hand from sample positions,
 * and a separate test covers blending with transparent pixels.
 */
using Quorvix.Platform.Images;

namespace Quorvix.Platform.Tests.Images;

public class ImageTests
{
    /// <summary>
    /// Puts the value in red, half of it in green and its complement in blue, so 100 becomes (100,
    /// 50, 155) and a mix-up of channels shows. Values fill the image row by row.
    /// </summary>
    private static Image Grey(int width, int height, params byte[] values)
    {
        var image = new Image(width, height);
        for (var i = 0; i < values.Length; i++)
            image.SetPixel(i % width, i / width, new Rgba32(values[i], (byte)(values[i] / 2), (byte)(255 - values[i])));
        return image;
    }

    /// <summary>
    /// Red is the first of each pixel's four bytes, so this takes every fourth byte from index 0.
    /// </summary>
    private static byte[] Reds(Image image) =>
        [.. Enumerable.Range(0, image.Width * image.Height).Select(i => image.Pixels[i * 4])];

    [Fact]
    public void PixelsAreRowMajorFromTheTopLeft()
    {
        var image = new Image(3, 2);
        image.SetPixel(2, 1, new Rgba32(1, 2, 3, 4));

        // In a width of 3, pixel (2, 1) is number 5, so its bytes are 20 to 23.
        Assert.Equal([1, 2, 3, 4], image.Pixels[(4 * (1 * 3 + 2))..][..4]);
        Assert.Equal(new Rgba32(1, 2, 3, 4), image.GetPixel(2, 1));
    }

    // Pixel centres map onto pixel centres: target x samples source (x + 0.5) · sw / tw − 0.5, clamped.
    public static TheoryData<int, int, byte[], int, int, byte[]> Resizes => new()
    {
        // 2 → 4: samples at −0.25 (edge), 0.25, 0.75, 1.25 (edge)
        { 2, 1, [0, 100], 4, 1, [0, 25, 75, 100] },
        // 4 → 2: samples at 0.5 and 2.5
        { 4, 1, [0, 10, 20, 30], 2, 1, [5, 25] },
        // 2×2 → 3×3: samples at the corners and halfway
        { 2, 2, [0, 40, 80, 120], 3, 3, [0, 20, 40, 40, 60, 80, 80, 100, 120] },
        // 3 → 2 rows: samples at 0.25 and 1.75
        { 1, 3, [0, 100, 200], 1, 2, [25, 175] },
        // same size: unchanged
        { 3, 1, [9, 200, 17], 3, 1, [9, 200, 17] },
    };

    [Theory]
    [MemberData(nameof(Resizes))]
    public void ResizeBilinearMatchesHandComputedSamples(int sw, int sh, byte[] source, int tw, int th, byte[] expected)
    {
        var resized = Grey(sw, sh, source).ResizeBilinear(tw, th);

        Assert.Equal((tw, th), (resized.Width, resized.Height));
        Assert.Equal(expected, Reds(resized));
        for (var i = 0; i < expected.Length; i++)
        {
            var pixel = resized.GetPixel(i % tw, i / tw);
            // Green was halved with integer division before blending, so it may differ by one from
            // half the blended red. For 25 the blend is 12.5, while 25 / 2 gives 12.
            Assert.InRange(pixel.G, expected[i] / 2 - 1, expected[i] / 2 + 1); // channels blend apart
            // Blue is exactly 255 minus red in the source, and linear blending keeps that: a
            // quarter of the way from 255 to 155 is 230.
            Assert.Equal(255 - expected[i], pixel.B);
            Assert.Equal(255, pixel.A);
        }
    }

    [Fact]
    public void TransparentPixelsLendNoColour()
    {
        var image = new Image(2, 1);
        image.SetPixel(0, 0, new Rgba32(255, 0, 0, 255));
        image.SetPixel(1, 0, new Rgba32(0, 0, 255, 0)); // invisible blue

        // The samples fall at the left edge, 0.25, 0.75 and the right edge. Alpha blends to 191.25
        // and 63.75, rounded to 191 and 64. Colour is weighted by alpha, so the hidden blue adds
        // nothing and red stays at 255.
        var resized = image.ResizeBilinear(4, 1);

        Assert.Equal(new Rgba32(255, 0, 0, 255), resized.GetPixel(0, 0));
        Assert.Equal(new Rgba32(255, 0, 0, 191), resized.GetPixel(1, 0));
        Assert.Equal(new Rgba32(255, 0, 0, 64), resized.GetPixel(2, 0));
        // With no opacity at all the result is zero in every channel, not the source's blue.
        Assert.Equal(new Rgba32(0, 0, 0, 0), resized.GetPixel(3, 0));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, -3)]
    public void EmptySizesAreRejected(int width, int height)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new Image(width, height));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Image(2, 2).ResizeBilinear(width, height));
    }

    /// <summary>
    /// A 2 × 2 image needs 16 bytes at four per pixel; 15 is one short.
    /// </summary>
    [Fact]
    public void PixelBufferMustMatchTheSize() =>
        Assert.Throws<ArgumentException>(() => new Image(2, 2, new byte[15]));
}

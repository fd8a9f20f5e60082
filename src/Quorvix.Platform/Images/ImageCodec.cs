using StbImageSharp;
using StbImageWriteSharp;
using ReadComponents = StbImageSharp.ColorComponents;
using WriteComponents = StbImageWriteSharp.ColorComponents;

namespace Quorvix.Platform.Images;

/// <summary>JPEG and PNG files to and from <see cref="Image"/>.</summary>
public static class ImageCodec
{
    private static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    private static ReadOnlySpan<byte> JpegSignature => [0xFF, 0xD8, 0xFF];

    /// <summary>Baseline JPEG; alpha is dropped. <paramref name="quality"/> runs from 1 (smallest) to 100 (best).</summary>
    public static byte[] EncodeJpeg(Image image, int quality)
    {
        ArgumentNullException.ThrowIfNull(image);
        ArgumentOutOfRangeException.ThrowIfLessThan(quality, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(quality, 100);
        using var output = new MemoryStream();
        new ImageWriter().WriteJpg(image.Pixels, image.Width, image.Height, WriteComponents.RedGreenBlueAlpha, output, quality);
        return output.ToArray();
    }

    /// <summary>Lossless PNG with alpha.</summary>
    public static byte[] EncodePng(Image image)
    {
        ArgumentNullException.ThrowIfNull(image);
        using var output = new MemoryStream();
        new ImageWriter().WritePng(image.Pixels, image.Width, image.Height, WriteComponents.RedGreenBlueAlpha, output);
        return output.ToArray();
    }

    /// <summary>Reads a JPEG or PNG of any size into RGBA (opaque alpha for pictures without it).</summary>
    /// <exception cref="ImageDecodeException">The data is not a readable JPEG or PNG.</exception>
    public static unsafe Image Decode(ReadOnlySpan<byte> data)
    {
        if (!data.StartsWith(PngSignature) && !data.StartsWith(JpegSignature))
            throw new ImageDecodeException($"Not a JPEG or PNG picture ({data.Length} bytes).");
        ImageResult result;
        try
        {
            fixed (byte* start = data)
            {
                using var stream = new EndClampedStream(start, data.Length);
                result = ImageResult.FromStream(stream, ReadComponents.RedGreenBlueAlpha);
            }
        }
        catch (Exception e)
        {
            // The decoder reports damaged data with several exception types, depending on where it stops.
            throw new ImageDecodeException($"Damaged picture: {e.Message}", e);
        }
        if (result.Width <= 0 || result.Height <= 0 || result.Data is null)
            throw new ImageDecodeException("The decoder returned no picture.");
        return new Image(result.Width, result.Height, result.Data);
    }

    // The decoder skips segments by seeking and takes Position == Length as the end of the data; a
    // segment length running past the end of truncated data would leave it scanning forever.
    private sealed unsafe class EndClampedStream(byte* start, long length) : UnmanagedMemoryStream(start, length)
    {
        public override long Seek(long offset, SeekOrigin loc) => Position = Math.Min(base.Seek(offset, loc), Length);
    }
}

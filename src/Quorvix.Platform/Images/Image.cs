namespace Quorvix.Platform.Images;

/// <summary>
/// A picture in memory: <see cref="Width"/> × <see cref="Height"/> pixels of RGBA, 8 bits a channel,
/// straight alpha. Rows run top to bottom (row 0 is the top of the picture), pixels left to right;
/// pixel (x, y) starts at byte 4 · (y · Width + x) of <see cref="Pixels"/>.
/// </summary>
public sealed class Image
{
    public const int BytesPerPixel = 4;

    /// <summary>A transparent black picture.</summary>
    public Image(int width, int height)
        : this(width, height, new byte[CheckedByteCount(width, height)])
    {
    }

    /// <summary>Wraps <paramref name="pixels"/> (laid out as described on the type) without copying.</summary>
    public Image(int width, int height, byte[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (pixels.Length != CheckedByteCount(width, height))
            throw new ArgumentException($"{width}×{height} RGBA needs {(long)width * height * BytesPerPixel} bytes, got {pixels.Length}.", nameof(pixels));
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    public Rgba32 GetPixel(int x, int y)
    {
        var i = IndexOf(x, y);
        return new Rgba32(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Rgba32 color)
    {
        var i = IndexOf(x, y);
        Pixels[i] = color.R;
        Pixels[i + 1] = color.G;
        Pixels[i + 2] = color.B;
        Pixels[i + 3] = color.A;
    }

    /// <summary>
    /// A new picture of the given size sampled bilinearly from this one. Pixel centres map onto pixel
    /// centres: target pixel x samples the source at (x + 0.5) · Width / width − 0.5, and likewise for y;
    /// samples beyond the outer centres take the edge pixels. Colours are weighted by alpha, so
    /// transparent pixels lend no colour to their neighbours. Each target pixel reads the four nearest
    /// source pixels only, so shrinking by more than half skips source pixels.
    /// </summary>
    public Image ResizeBilinear(int width, int height)
    {
        var result = new Image(width, height);
        var scaleX = (float)Width / width;
        var scaleY = (float)Height / height;
        var columns = new Tap[width];
        for (var x = 0; x < width; x++)
            columns[x] = Tap.At((x + 0.5f) * scaleX - 0.5f, Width);
        var target = result.Pixels;
        var t = 0;
        for (var y = 0; y < height; y++)
        {
            var row = Tap.At((y + 0.5f) * scaleY - 0.5f, Height);
            var top = row.Low * Width;
            var bottom = row.High * Width;
            foreach (var column in columns)
            {
                Blend(
                    (top + column.Low) * BytesPerPixel, (top + column.High) * BytesPerPixel,
                    (bottom + column.Low) * BytesPerPixel, (bottom + column.High) * BytesPerPixel,
                    column.Fraction, row.Fraction, target, t);
                t += BytesPerPixel;
            }
        }
        return result;
    }

    private void Blend(int i00, int i10, int i01, int i11, float fx, float fy, byte[] target, int t)
    {
        var p = Pixels;
        var w00 = (1 - fx) * (1 - fy) * p[i00 + 3];
        var w10 = fx * (1 - fy) * p[i10 + 3];
        var w01 = (1 - fx) * fy * p[i01 + 3];
        var w11 = fx * fy * p[i11 + 3];
        var alpha = w00 + w10 + w01 + w11; // the interpolated alpha, in 0..255
        target[t + 3] = ToByte(alpha);
        if (alpha <= 0)
            return; // fully transparent: colour stays black
        for (var c = 0; c < 3; c++)
            target[t + c] = ToByte((w00 * p[i00 + c] + w10 * p[i10 + c] + w01 * p[i01 + c] + w11 * p[i11 + c]) / alpha);
    }

    private static byte ToByte(float value) => (byte)Math.Clamp((int)MathF.Round(value), 0, 255);

    private int IndexOf(int x, int y)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(x);
        ArgumentOutOfRangeException.ThrowIfNegative(y);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(x, Width);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(y, Height);
        return (y * Width + x) * BytesPerPixel;
    }

    private static int CheckedByteCount(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        var count = (long)width * height * BytesPerPixel;
        if (count > Array.MaxLength)
            throw new ArgumentOutOfRangeException(nameof(width), $"{width}×{height} is too large for one picture.");
        return (int)count;
    }

    /// <summary>The two source indices around a sample position and the weight of the higher one.</summary>
    private readonly record struct Tap(int Low, int High, float Fraction)
    {
        public static Tap At(float position, int size)
        {
            var clamped = Math.Clamp(position, 0, size - 1);
            var low = (int)clamped;
            var high = Math.Min(low + 1, size - 1);
            return new Tap(low, high, clamped - low);
        }
    }
}

using Quorvix.Platform.Images;
using Quorvix.Platform.Rendering;

namespace Quorvix.Game.Editor.Tools;

/// <summary>The palette picture: hues from left to right, pale at the top, full in the middle, dark at the bottom, and a grey strip on the right.</summary>
public static class Palette
{
    public const int Width = 200, Height = 100, GreyStrip = 16;

    public static Texture Make()
    {
        var image = new Image(Width, Height);
        for (int y = 0; y < Height; y++)
        for (int x = 0; x < Width; x++)
        {
            // Row 0 is the top of the picture.
            float v = 1f - y / (Height - 1f);
            (float r, float g, float b) = x >= Width - GreyStrip ? (v, v, v) : Shade(Hue(x / (float)(Width - GreyStrip)), v);
            image.SetPixel(x, y, new Rgba32(Byte(r), Byte(g), Byte(b)));
        }
        return new Texture("palette", image) { Repeat = false };
    }

    private static (float, float, float) Hue(float h)
    {
        float k(float n) => Math.Clamp(MathF.Abs((h * 6f + n) % 6f - 3f) - 1f, 0f, 1f);
        return (k(0f), k(4f), k(2f));
    }

    // Upper half mixes toward white, lower half toward black.
    private static (float, float, float) Shade((float r, float g, float b) c, float v) => v >= 0.5f
        ? (Mix(c.r, 1f, (v - 0.5f) * 2f), Mix(c.g, 1f, (v - 0.5f) * 2f), Mix(c.b, 1f, (v - 0.5f) * 2f))
        : (c.r * v * 2f, c.g * v * 2f, c.b * v * 2f);

    private static float Mix(float a, float b, float t) => a + (b - a) * t * 0.85f;

    private static byte Byte(float f) => (byte)Math.Clamp(MathF.Round(f * 255f), 0f, 255f);
}

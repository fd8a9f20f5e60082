/*
 * Converts hue, saturation and value to RGB, and holds the pink that DemoScene gives the spawned
 * boxes' material.
 */
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.Rendering;

namespace Quorvix.Desktop.Demo;

internal static class DemoColors
{
    public static Color FromHue(float hue, float saturation, float value)
    {
        // Hue counts in turns and wraps: -0.25 becomes 0.75, so h is 4.5, between blue and
        // magenta.
        float h = (hue - MathF.Floor(hue)) * 6f;
        float c = value * saturation;
        float x = c * (1 - MathF.Abs(h % 2 - 1));
        float m = value - c;
        var (r, g, b) = (int)h switch
        {
            0 => (c, x, 0f),
            1 => (x, c, 0f),
            2 => (0f, c, x),
            3 => (0f, x, c),
            4 => (x, 0f, c),
            _ => (c, 0f, x),
        };
        return new Color(r + m, g + m, b + m);
    }

    public static readonly Color Spawned = new(0.92f, 0.22f, 0.62f);
}

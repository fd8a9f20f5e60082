using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quorvix.Desktop.Rendering;

/// <summary>What the window shows while the content loads, instead of a black frame.</summary>
internal static class LoadingPicture
{
    public static readonly Color Background = new(20, 25, 33, 255);
    public static readonly Color Accent = new(255, 158, 31, 255);

    /// <summary>Shows the picture; returns the keys pressed meanwhile, which the next poll of events would drop.</summary>
    public static List<KeyboardKey> Show(string fontsFolder)
    {
        var pressed = new List<KeyboardKey>();
        Font font = LoadFontEx(Path.Combine(fontsFolder, "DejaVuSans-Bold.ttf"), 96, null, 0);
        // Both buffers of the swap chain get the picture, so whichever the window shows first is it.
        for (int i = 0; i < 2; i++)
        {
            BeginDrawing();
            ClearBackground(Background);
            int w = GetScreenWidth(), h = GetScreenHeight();
            float size = MathF.Min(96, h / 7f);
            Vector2 title = MeasureTextEx(font, DesktopHost.WindowTitle, size, 0);
            DrawTextEx(font, DesktopHost.WindowTitle, new Vector2((w - title.X) / 2, h / 2f - title.Y), size, 0, Color.RayWhite);
            float bar = MathF.Min(w * 0.3f, 360);
            DrawRectangleRounded(new Rectangle((w - bar) / 2, h / 2f + size * 0.4f, bar, 8), 1f, 8, Accent);
            EndDrawing();
            // Each frame's end polls events and empties raylib's queue of key presses.
            for (int k = GetKeyPressed(); k != 0; k = GetKeyPressed()) pressed.Add((KeyboardKey)k);
        }
        UnloadFont(font);
        return pressed;
    }
}

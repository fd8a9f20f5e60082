using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quorvix.Desktop.Rendering;

/// <summary>What the window shows when the game has stopped on a failure: what went wrong and where the log is.</summary>
internal static class ErrorPicture
{
    /// <summary>Shows the message until the player closes the window or presses Enter or Escape; for one frame only when nobody is there to close it.</summary>
    public static void Show(string message, string logPath, bool waitForPlayer)
    {
        string[] lines =
        [
            $"{DesktopHost.Product.Title} stopped because of an error.",
            "",
            .. Wrap(message, 90),
            "",
            "The details are in the log file:",
            logPath,
            "",
            "Press Enter or close the window.",
        ];
        do
        {
            BeginDrawing();
            ClearBackground(LoadingPicture.Background);
            int y = 60;
            foreach (string line in lines)
            {
                DrawText(line, 60, y, 20, y == 60 ? LoadingPicture.Accent : Color.RayWhite);
                y += 28;
            }
            EndDrawing();
        }
        while (waitForPlayer && !WindowShouldClose() && !IsKeyPressed(KeyboardKey.Enter) && !IsKeyPressed(KeyboardKey.Escape));
    }

    private static IEnumerable<string> Wrap(string text, int width)
    {
        foreach (string paragraph in text.Split('\n'))
        {
            string rest = paragraph.Trim();
            while (rest.Length > width)
            {
                int cut = rest.LastIndexOf(' ', width);
                if (cut <= 0) cut = width;
                yield return rest[..cut];
                rest = rest[cut..].TrimStart();
            }
            yield return rest;
        }
    }
}

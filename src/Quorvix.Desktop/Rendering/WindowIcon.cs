using static Raylib_cs.Raylib;

namespace Quorvix.Desktop.Rendering;

/// <summary>
/// Puts the game's icon on its window, which is what task bars on Windows and Linux show; macOS
/// takes the icon from the application bundle and has none on windows.
/// </summary>
internal static class WindowIcon
{
    private const string Resource = "quorvix2.png";

    public static void Apply()
    {
        if (OperatingSystem.IsMacOS()) return;
        using Stream stream = typeof(WindowIcon).Assembly.GetManifestResourceStream(Resource)
            ?? throw new InvalidOperationException($"The {Resource} resource is missing from the build.");
        byte[] png = new byte[stream.Length];
        stream.ReadExactly(png);
        Raylib_cs.Image image = LoadImageFromMemory(".png", png);
        SetWindowIcon(image);
        UnloadImage(image);
    }
}

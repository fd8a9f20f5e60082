using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quorvix.Desktop.Rendering;

/// <summary>
/// The interface typeface (regular and bold) rasterised once, large, with mipmaps, so every text
/// size scales down from it cleanly. Covers Latin, Latin-1, Latin Extended-A, Cyrillic, common
/// punctuation and the signs the editing panels label their buttons with.
/// </summary>
internal sealed class InterfaceFonts : IDisposable
{
    public const int BaseSize = 64;

    public InterfaceFonts(string fontsFolder)
    {
        int[] codepoints = Codepoints();
        Regular = Load(Path.Combine(fontsFolder, "DejaVuSans.ttf"), codepoints);
        Bold = Load(Path.Combine(fontsFolder, "DejaVuSans-Bold.ttf"), codepoints);
    }

    public Font Regular { get; }

    public Font Bold { get; }

    public void Dispose()
    {
        UnloadFont(Regular);
        UnloadFont(Bold);
    }

    private static Font Load(string path, int[] codepoints)
    {
        if (!File.Exists(path)) throw new FileNotFoundException("Interface font missing.", path);
        Font font = LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
        Texture2D atlas = font.Texture;
        GenTextureMipmaps(ref atlas);
        SetTextureFilter(atlas, TextureFilter.Trilinear);
        font.Texture = atlas;
        return font;
    }

    internal static int[] Codepoints()
    {
        var list = new List<int>();
        void Range(int from, int to) { for (int c = from; c <= to; c++) list.Add(c); }
        Range(32, 126);
        Range(160, 383);
        Range(0x400, 0x482); // Cyrillic, without the combining marks 0x483–0x489
        Range(0x48A, 0x4FF);
        Range(0x2190, 0x2193); // arrows, for the arrow keys
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2116]);
        // Arrows, minus, the move cross and the turning arrows of the correction panels.
        Range(0x2190, 0x2193);
        list.AddRange([0x2212, 0x2725, 0x27F2, 0x27F3]);
        return [.. list];
    }
}

/*
 * Get answers from a cache keyed by the exact, case-sensitive name; otherwise it uploads the PNG
 * from the first folder that has one, and the library owns that texture until Dispose.
 */
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlImage = Raylib_cs.Image;

namespace Quorvix.Desktop.Rendering;

/// <summary>Sprites by name from the content's picture folders, loaded on first use.</summary>
internal sealed unsafe class SpriteLibrary(IReadOnlyList<string> folders) : IDisposable
{
    private readonly Dictionary<string, Texture2D?> _loaded = new(StringComparer.Ordinal);

    public Texture2D? Get(string name)
    {
        if (_loaded.TryGetValue(name, out Texture2D? known)) return known;
        Texture2D? texture = null;
        foreach (string folder in folders)
        {
            string path = Path.Combine(folder, name + ".png");
            if (!File.Exists(path)) continue;
            var image = Quorvix.Platform.Images.ImageCodec.Decode(File.ReadAllBytes(path));
            // The image points straight into the managed pixel array, so the array stays pinned
            // during the upload and there is no native copy to unload.
            fixed (byte* p = image.Pixels)
            {
                var raw = new RlImage { Data = p, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                Texture2D t = LoadTextureFromImage(raw);
                GenTextureMipmaps(ref t);
                SetTextureFilter(t, TextureFilter.Trilinear);
                texture = t;
            }
            break;
        }
        // A miss is stored as null too, so an absent name searches the folders only once.
        _loaded[name] = texture;
        return texture;
    }

    public void Dispose()
    {
        foreach (Texture2D? t in _loaded.Values)
            if (t is { } texture) UnloadTexture(texture);
        _loaded.Clear();
    }
}

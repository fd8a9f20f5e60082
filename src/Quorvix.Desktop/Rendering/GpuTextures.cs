/*
 * Keeps one GPU copy per model texture, uploaded again when the texture's version changes, and
 * owns two built-in textures made in the constructor. Get flips the picture, uploads it through
 * FromPixels and then sets mipmaps, filter and wrap. The table finds an Entry by texture, and the
 * list lets Sweep unload those whose texture was collected. The constructor already uploads, so
 * the GL context must exist before it runs.
 */
using System.Runtime.CompilerServices;
using Raylib_cs;
using static Raylib_cs.Raylib;
using ModelTexture = Quorvix.Platform.Rendering.Texture;

namespace Quorvix.Desktop.Rendering;

/// <summary>GPU copies of model textures, plus the few textures the renderer makes itself.</summary>
internal sealed unsafe class GpuTextures : IDisposable
{
    private sealed class Entry
    {
        public Texture2D Gpu;
        public int Version;
    }

    private readonly ConditionalWeakTable<ModelTexture, Entry> _byTexture = new();
    /// <summary>
    /// Keeps the Entry reachable after its texture is collected, so Sweep still has the handle to
    /// unload.
    /// </summary>
    private readonly List<(WeakReference<ModelTexture> Texture, Entry Entry)> _all = [];

    public GpuTextures()
    {
        White = FromPixels(1, 1, [255, 255, 255, 255]);
        Dot = MakeDot(32);
    }

    /// <summary>Stands in for a missing main texture.</summary>
    public Texture2D White { get; }

    /// <summary>A soft round spot for particles.</summary>
    public Texture2D Dot { get; }

    public Texture2D Get(ModelTexture texture)
    {
        if (_byTexture.TryGetValue(texture, out Entry? entry))
        {
            if (entry.Version == texture.Version) return entry.Gpu;
            UnloadTexture(entry.Gpu);
        }
        else
        {
            entry = new Entry();
            _byTexture.Add(texture, entry);
            _all.Add((new WeakReference<ModelTexture>(texture), entry));
        }
        entry.Gpu = FromPixels(texture.Width, texture.Height, BottomRowFirst(texture.Image));
        // Passed by reference because raylib writes the new mipmap count into the struct. This
        // comes before the filter call, which reads that count to choose filtering between mip
        // levels.
        GenTextureMipmaps(ref entry.Gpu);
        SetTextureFilter(entry.Gpu, TextureFilter.Trilinear);
        SetTextureWrap(entry.Gpu, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        entry.Version = texture.Version;
        return entry.Gpu;
    }

    public void Sweep()
    {
        for (int i = _all.Count - 1; i >= 0; i--)
        {
            if (_all[i].Texture.TryGetTarget(out _)) continue;
            UnloadTexture(_all[i].Entry.Gpu);
            _all.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var (_, entry) in _all) UnloadTexture(entry.Gpu);
        _all.Clear();
        // The two built-in textures are not in the list, so they are freed on their own.
        UnloadTexture(White);
        UnloadTexture(Dot);
    }

    /// <summary>
    /// Texture coordinate v = 0 is the bottom of a picture (meshes run v up their faces), and GL
    /// puts the first uploaded row at v = 0, while model images keep their top row first.
    /// </summary>
    private static byte[] BottomRowFirst(Quorvix.Platform.Images.Image image)
    {
        // Four bytes per pixel. With a height of 4, row 0 is copied to row 3 and row 1 to row 2;
        // the model's own array is left unchanged.
        int stride = image.Width * 4;
        var rows = new byte[image.Pixels.Length];
        for (int y = 0; y < image.Height; y++)
            Buffer.BlockCopy(image.Pixels, y * stride, rows, (image.Height - 1 - y) * stride, stride);
        return rows;
    }

    private static Texture2D FromPixels(int width, int height, byte[] rgba)
    {
        // The array is pinned only for the upload, which copies the pixels to the GPU. The Image
        // borrows managed memory, so it must not go to UnloadImage.
        fixed (byte* p = rgba)
        {
            var image = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return LoadTextureFromImage(image);
        }
    }

    private static Texture2D MakeDot(int size)
    {
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Pixel centres map to −1..1: at size 32, x = 0 gives −0.96875 and x = 31 gives
                // 0.96875.
                float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                float a = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                int i = (y * size + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                // Smoothstep flattens the fall-off at the centre and the rim: a = 0.5 gives 0.5,
                // stored as 127. The corners lie beyond distance 1, where a was clamped to 0.
                rgba[i + 3] = (byte)(a * a * (3 - 2 * a) * 255);
            }
        var texture = FromPixels(size, size, rgba);
        SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }
}

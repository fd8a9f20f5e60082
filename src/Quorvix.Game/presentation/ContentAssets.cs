using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Quorvix.Platform.Audio;
using Quorvix.Platform.Content;
using Quorvix.Platform.Images;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.Rendering;

namespace Quorvix.Game.Presentation;

/// <summary>
/// How the game's content names its assets:
/// a mesh as a shape and its sizes ("box 1 0.5 1", "wedge 1 1 2", "corner_wedge 1 1 1",
/// "cylinder 0.5 1", "sphere 0.5", "octahedron 0.5", "arrow 1 0.6 0.1", "terrain 400 120 6 30", or with a lake basin at x z of radius r and depth d: "terrain 400 120 6 30 x z r d");
/// a material as { "name", "color", and for a sky "sky": [zenith, horizon, ground] };
/// a sound by the name of one of the game's own synthesised clips.
/// Meshes, materials and clips are made once per process and shared: renderers with equal
/// materials draw together, and a renderer that changes its look takes its own copy.
/// </summary>
public static class ContentAssets
{
    private static readonly ConcurrentDictionary<string, Mesh> Meshes = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, Material> Materials = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, Lazy<AudioClip>> Clips = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Func<float[]>> Sounds = new(StringComparer.Ordinal)
    {
        ["click"] = SoundSynth.Click, ["create"] = SoundSynth.Create, ["delete"] = SoundSynth.Delete,
        ["allert"] = SoundSynth.Allert, ["music"] = SoundSynth.Music,
        ["skid"] = SoundSynth.Skid, ["gravel"] = SoundSynth.Gravel, ["splash"] = SoundSynth.Splash,
        ["shot"] = SoundSynth.Shot, ["boom"] = SoundSynth.Boom, ["laser"] = SoundSynth.Laser, ["laser_start"] = SoundSynth.LaserStart,
        ["hit_light"] = SoundSynth.HitLight, ["hit_heavy"] = SoundSynth.HitHeavy,
    };

    private static int _registered;

    public static void Register()
    {
        if (Interlocked.Exchange(ref _registered, 1) == 1) return;
        ValueReader.RegisterConverter(e => MeshOf(e.GetString() ?? ""));
        ValueReader.RegisterConverter(MaterialOf);
        ValueReader.RegisterConverter(e => ClipOf(e.GetString() ?? ""));
    }

    public static Mesh MeshOf(string shape) => Meshes.GetOrAdd(shape, static s =>
    {
        string[] words = s.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        float N(int i) => float.Parse(words[i], CultureInfo.InvariantCulture);
        Mesh mesh = (words.FirstOrDefault(), words.Length) switch
        {
            ("box", 4) => Primitives.Box(N(1), N(2), N(3)),
            ("wedge", 4) => Primitives.Wedge(N(1), N(2), N(3)),
            ("corner_wedge", 4) => Shapes.CornerWedge(N(1), N(2), N(3)),
            ("cylinder", 3) => Primitives.Cylinder(N(1), N(2)),
            ("sphere", 2) => Primitives.Sphere(N(1)),
            ("octahedron", 2) => Shapes.Octahedron(N(1)),
            ("arrow", 4) => Shapes.Arrow(N(1), N(2), N(3)),
            ("terrain", 5) => Shapes.Terrain(N(1), (int)N(2), N(3), N(4)),
            ("terrain", 9) => Shapes.Terrain(N(1), (int)N(2), N(3), N(4), new Shapes.Basin(new Vector2(N(5), N(6)), N(7), N(8))),
            _ => throw new FormatException($"'{s}' is not a known shape with its sizes."),
        };
        mesh.Name = s;
        return mesh;
    });

    public static AudioClip ClipOf(string name) =>
        Sounds.TryGetValue(name, out Func<float[]>? make)
            ? Clips.GetOrAdd(name, n => new Lazy<AudioClip>(() => new AudioClip(n, make(), 1, SoundSynth.SampleRate))).Value
            : throw new FormatException($"'{name}' is not one of the game's sounds ({string.Join(", ", Sounds.Keys)}).");

    // Keyed by the compact JSON text: the same material written again is the same material.
    private static Material MaterialOf(JsonElement e) => Materials.GetOrAdd(JsonSerializer.Serialize(e), _ => NewMaterial(e));

    private static Material NewMaterial(JsonElement e)
    {
        string name = e.GetProperty("name").GetString() ?? "";
        var material = new Material(name, e.TryGetProperty("color", out JsonElement c) ? ColorOf(c) : Color.White);
        if (e.TryGetProperty("sky", out JsonElement sky))
        {
            Color[] bands = [.. sky.EnumerateArray().Select(ColorOf)];
            if (bands.Length != 3) throw new FormatException("a sky has three colours: zenith, horizon, ground.");
            material.MainTex = new Texture(name, SkyGradient(bands[0], bands[1], bands[2])) { Repeat = false };
        }
        return material;
    }

    /// <summary>A sky picture mapped by direction: rows run from the zenith (top) through the horizon (middle) to the ground.</summary>
    private static Image SkyGradient(Color zenith, Color horizon, Color ground)
    {
        const int height = 256;
        var image = new Image(4, height);
        for (int y = 0; y < height; y++)
        {
            float v = y / (height - 1f);
            Color c = v < 0.5f ? Color.Lerp(zenith, horizon, MathF.Pow(v / 0.5f, 2.2f)) : Color.Lerp(horizon, ground, MathF.Min(1f, (v - 0.5f) * 8f));
            var pixel = new Rgba32((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255));
            for (int x = 0; x < 4; x++) image.SetPixel(x, y, pixel);
        }
        return image;
    }

    private static Color ColorOf(JsonElement e)
    {
        float[] c = [.. e.EnumerateArray().Select(x => x.GetSingle())];
        return c.Length == 4 ? new Color(c[0], c[1], c[2], c[3]) : new Color(c[0], c[1], c[2]);
    }
}

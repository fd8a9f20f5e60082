using System.Numerics;
using Quorvix.Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using ModelColor = Quorvix.Platform.Mathematics.Color;

namespace Quorvix.Desktop.Rendering;

/// <summary>What a group's surface shader computes besides the sun, ambient light and fog.</summary>
[Flags]
internal enum LitFeatures
{
    None = 0,
    GlossMap = 1,
    BumpMap = 2,
    /// <summary>Looks the sun's depth map up: only for groups that reach into the shadow box.</summary>
    Shadows = 4,
    LocalLights = 8,
    /// <summary>Samples the material's main texture; without one the colour alone is the albedo.</summary>
    MainTex = 16,
}

/// <summary>The frame's lighting, set on each shader variant the first time the frame draws with it.</summary>
internal sealed class LitFrame
{
    public int Number;
    public Vector3 Eye;
    public Vector3 SunDirection;
    public ModelColor SunColor;
    public RenderSettings Settings = new();
    public ShadowMap? Shadows;
    public readonly List<Light> LocalLights = [];
}

/// <summary>Lit shader variants, compiled on first use, one per set of features.</summary>
internal sealed unsafe class LitShaders : IDisposable
{
    internal sealed class Variant(Shader shader, LitFeatures features)
    {
        public Shader Shader { get; } = shader;
        public LitUniforms Uniforms { get; } = new(shader, features);
        public int Frame = -1;
    }

    private readonly Dictionary<LitFeatures, Variant> _variants = [];

    /// <summary>The variant for <paramref name="features"/>, with the frame's lighting on it.</summary>
    public Variant Get(LitFeatures features, LitFrame frame)
    {
        if (!_variants.TryGetValue(features, out Variant? variant))
        {
            Shader shader = SceneRenderer.Compile(Shaders.LitVertex(features), Shaders.LitFragment(features), $"surface ({features})");
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(shader, "instanceTransform");
            // raylib binds material map i to texture slot i and names the slot's sampler through this location.
            shader.Locs[(int)ShaderLocationIndex.MapRoughness] = features.HasFlag(LitFeatures.Shadows) ? GetShaderLocation(shader, "shadowMap") : -1;
            variant = new Variant(shader, features);
            _variants[features] = variant;
        }
        if (variant.Frame != frame.Number)
        {
            variant.Uniforms.SetFrame(frame);
            variant.Frame = frame.Number;
        }
        return variant;
    }

    public void Dispose()
    {
        foreach (Variant v in _variants.Values) UnloadShader(v.Shader);
        _variants.Clear();
    }
}

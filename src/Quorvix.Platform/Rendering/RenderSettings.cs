using Quorvix.Platform.Mathematics;
namespace Quorvix.Platform.Rendering;

/// <summary>How the whole scene looks beyond its objects: ambient light, fog and sky.</summary>
public sealed class RenderSettings
{
    public Color AmbientLight = new(0.35f, 0.38f, 0.45f);

    public bool Fog;
    public Color FogColor = new(0.62f, 0.70f, 0.80f);
    /// <summary>Exponential fog: what remains visible at distance d is e^(−density·d).</summary>
    public float FogDensity = 0.01f;

    /// <summary>The strongest light casts shadows within a square of <see cref="ShadowDistance"/> in front of the camera.</summary>
    public bool Shadows = true;
    public float ShadowDistance = 40f;

    /// <summary>When set, the sky shows this material's colour and main texture (mapped by direction); otherwise a gradient.</summary>
    public Material? SkyMaterial;
    public Color SkyTopColor = new(0.30f, 0.50f, 0.85f);
    public Color SkyHorizonColor = new(0.78f, 0.85f, 0.93f);

    /// <summary>How much of the surface colour remains after fog at <paramref name="distance"/>.</summary>
    public float FogFactor(float distance) => Fog ? MathF.Exp(-FogDensity * MathF.Max(distance, 0f)) : 1f;
}

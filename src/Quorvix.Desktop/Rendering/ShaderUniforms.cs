/*
 * Carries frame, light and sky values from C# into the uniforms of the lit and sky shaders. Both
 * classes look their locations up by name once, at construction, and later calls only write
 * through those integers. A shader program keeps its uniform values, so the lit shader needs its
 * frame-wide values once per frame and its tiling again for each group drawn with that variant.
 * Each object has to be built with the same feature choice as its shader source, because that
 * choice decides which locations are looked up and written.
 */
using System.Numerics;
using Quorvix.Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using ModelColor = Quorvix.Platform.Mathematics.Color;

namespace Quorvix.Desktop.Rendering;

/// <summary>Uniform locations of one lit shader variant, looked up once: only those its features declare.</summary>
internal sealed class LitUniforms
{
    private readonly Shader _shader;
    /// <summary>
    /// Kept so that SetFrame writes just the optional uniforms whose locations the constructor
    /// looked up.
    /// </summary>
    private readonly LitFeatures _features;
    private readonly int _lightDirection, _lightColor, _ambient, _viewPosition, _fogColor, _fogDensity, _tiling;
    private readonly int _lightViewProjection, _shadowWorldTexel, _shadowDepthTexel;
    private readonly int _localCount, _localPosRange, _localColor, _localDirCone;
    /// <summary>
    /// Staging arrays reused from frame to frame to avoid allocating. Entries past the current
    /// light count are left over from earlier frames, so uploads pass the count and the shader loop
    /// stops at it.
    /// </summary>
    private readonly Vector4[] _posRange = new Vector4[MaxLocalLights];
    private readonly Vector3[] _color = new Vector3[MaxLocalLights];
    private readonly Vector4[] _dirCone = new Vector4[MaxLocalLights];

    /// <summary>Point and spot lights the shader adds up per pixel; it declares arrays of this size.</summary>
    public const int MaxLocalLights = 32;

    public LitUniforms(Shader shader, LitFeatures features)
    {
        _shader = shader;
        _features = features;
        _lightDirection = GetShaderLocation(shader, "lightDirection");
        _lightColor = GetShaderLocation(shader, "lightColor");
        _ambient = GetShaderLocation(shader, "ambientColor");
        _viewPosition = GetShaderLocation(shader, "viewPosition");
        _fogColor = GetShaderLocation(shader, "fogColor");
        _fogDensity = GetShaderLocation(shader, "fogDensity");
        // A variant without any texture map never uses its texture coordinates, so the GLSL
        // compiler may drop this uniform. Its location is then -1, and writing there has no
        // effect.
        _tiling = GetShaderLocation(shader, "tiling");
        // Locations skipped here stay 0, not -1, and 0 can be the real location of another
        // uniform. Every write to them must therefore sit behind the same feature test, as in
        // SetFrame.
        if (features.HasFlag(LitFeatures.Shadows))
        {
            _lightViewProjection = GetShaderLocation(shader, "lightViewProjection");
            _shadowWorldTexel = GetShaderLocation(shader, "shadowWorldTexel");
            _shadowDepthTexel = GetShaderLocation(shader, "shadowDepthTexel");
        }
        if (features.HasFlag(LitFeatures.LocalLights))
        {
            _localCount = GetShaderLocation(shader, "localLightCount");
            _localPosRange = GetShaderLocation(shader, "localPosRange");
            _localColor = GetShaderLocation(shader, "localColor");
            _localDirCone = GetShaderLocation(shader, "localDirCone");
        }
    }

    /// <summary>Everything that holds for the whole frame: eye, sun, fog, and the shadow map and local lights where the variant has them.</summary>
    public void SetFrame(LitFrame frame)
    {
        SetShaderValue(_shader, _viewPosition, frame.Eye, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _lightDirection, frame.SunDirection, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _lightColor, Rgb(frame.SunColor), ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _ambient, Rgb(frame.Settings.AmbientLight), ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _fogColor, Rgb(frame.Settings.FogColor), ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _fogDensity, frame.Settings.Fog ? frame.Settings.FogDensity : 0f, ShaderUniformDataType.Float);
        // Needs both the variant's lookup code and a map drawn this frame, as the renderer leaves
        // Shadows null when nothing casts.
        if (_features.HasFlag(LitFeatures.Shadows) && frame.Shadows is { } map)
        {
            SetShaderValueMatrix(_shader, _lightViewProjection, map.ViewProjectionForShader);
            SetShaderValue(_shader, _shadowWorldTexel, map.WorldTexel, ShaderUniformDataType.Float);
            // Converts one texel from world units to map depth: a texel of 0.05 units at 0.01
            // depth per unit gives 0.0005. The vertex shader uses it as the unit of its depth
            // bias.
            SetShaderValue(_shader, _shadowDepthTexel, map.WorldTexel * map.DepthPerUnit, ShaderUniformDataType.Float);
        }
        if (_features.HasFlag(LitFeatures.LocalLights)) SetLocalLights(frame.LocalLights);
    }

    private void SetLocalLights(List<Light> lights)
    {
        // Lights past the array size are dropped in list order, so the caller has to put the ones
        // that matter first.
        int n = Math.Min(lights.Count, MaxLocalLights);
        for (int i = 0; i < n; i++)
        {
            Light l = lights[i];
            // A zero or negative range becomes 0.01, which keeps the shader's divisor positive.
            _posRange[i] = new Vector4(l.Owner.Position, MathF.Max(l.Range, 0.01f));
            _color[i] = Rgb(l.Color) * l.Intensity;
            // The cosine of half the full spot angle: 60 degrees gives cos 30 = 0.866. The clamp
            // keeps a spot's value above 0, while a point light's -2 lies below any cosine and
            // passes the shader's "cone <= -1.0" test, which skips the cone.
            float cone = l.Type == LightType.Spot ? MathF.Cos(Math.Clamp(l.SpotAngle, 1f, 179f) * 0.5f * MathF.PI / 180f) : -2f;
            _dirCone[i] = new Vector4(l.Direction, cone);
        }
        // Written even when zero, since the shader would otherwise go on looping over the previous
        // count.
        SetShaderValue(_shader, _localCount, n, ShaderUniformDataType.Int);
        if (n == 0) return;
        SetShaderValueV(_shader, _localPosRange, _posRange, ShaderUniformDataType.Vec4, n);
        SetShaderValueV(_shader, _localColor, _color, ShaderUniformDataType.Vec3, n);
        SetShaderValueV(_shader, _localDirCone, _dirCone, ShaderUniformDataType.Vec4, n);
    }

    /// <summary>
    /// Belongs to the material, not the frame: groups sharing a variant can tile differently, so
    /// this is set before each group's draw.
    /// </summary>
    public void SetTiling(Vector2 tiling) => SetShaderValue(_shader, _tiling, tiling, ShaderUniformDataType.Vec2);

    internal static Vector3 Rgb(ModelColor c) => new(c.R, c.G, c.B);
}

/// <summary>A sky shader, textured or a gradient, with the uniform locations that one declares (so raylib logs no missing ones).</summary>
internal sealed class SkyShader
{
    private readonly int _resolution, _forward, _right, _up, _fogColor, _fogAmount;
    private readonly int _tint, _top, _horizon, _sunDirection, _sunColor;

    /// <summary>
    /// The flag must match the one given to Shaders.SkyFragment. The renderer owns the shader's
    /// lifetime and unloads it through the Shader property.
    /// </summary>
    public SkyShader(Shader shader, bool textured)
    {
        Shader = shader;
        _resolution = GetShaderLocation(shader, "resolution");
        _forward = GetShaderLocation(shader, "cameraForward");
        _right = GetShaderLocation(shader, "cameraRight");
        _up = GetShaderLocation(shader, "cameraUp");
        _fogColor = GetShaderLocation(shader, "fogColor");
        _fogAmount = GetShaderLocation(shader, "fogAmount");
        if (textured)
        {
            _tint = GetShaderLocation(shader, "tint");
            return;
        }
        _top = GetShaderLocation(shader, "topColor");
        _horizon = GetShaderLocation(shader, "horizonColor");
        _sunDirection = GetShaderLocation(shader, "sunDirection");
        _sunColor = GetShaderLocation(shader, "sunColor");
    }

    public Shader Shader { get; }

    /// <summary>
    /// Right and up arrive already scaled to the view's half extents at unit depth: a 60 degree
    /// field of view gives up a length of tan 30 = 0.577, and right that times the aspect. The
    /// branch follows SkyMaterial, so the caller must pick the textured shader exactly when that is
    /// set, or the writes go to locations never looked up.
    /// </summary>
    public void Set(RenderSettings s, Vector2 resolution, Vector3 forward, Vector3 right, Vector3 up, Vector3 sunDirection, ModelColor sun)
    {
        SetShaderValue(Shader, _resolution, resolution, ShaderUniformDataType.Vec2);
        SetShaderValue(Shader, _forward, forward, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _right, right, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _up, up, ShaderUniformDataType.Vec3);
        if (s.SkyMaterial is { } sky)
            SetShaderValue(Shader, _tint, new Vector4(sky.Color.R, sky.Color.G, sky.Color.B, sky.Color.A), ShaderUniformDataType.Vec4);
        else
        {
            SetShaderValue(Shader, _top, LitUniforms.Rgb(s.SkyTopColor), ShaderUniformDataType.Vec3);
            SetShaderValue(Shader, _horizon, LitUniforms.Rgb(s.SkyHorizonColor), ShaderUniformDataType.Vec3);
            SetShaderValue(Shader, _sunDirection, sunDirection, ShaderUniformDataType.Vec3);
            SetShaderValue(Shader, _sunColor, LitUniforms.Rgb(sun), ShaderUniformDataType.Vec3);
        }
        // Both kinds of sky declare the fog uniforms. The amount is the fog's opacity over 300
        // units: a density of 0.01 gives 1 - e^-3, about 0.95, and fog switched off gives 0.
        SetShaderValue(Shader, _fogColor, LitUniforms.Rgb(s.FogColor), ShaderUniformDataType.Vec3);
        // Far fog veils the sky near the horizon as it veils distant ground.
        SetShaderValue(Shader, _fogAmount, s.Fog ? 1f - MathF.Exp(-s.FogDensity * 300f) : 0f, ShaderUniformDataType.Float);
    }
}

using System.Numerics;
using Quorvix.Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using ModelColor = Quorvix.Platform.Mathematics.Color;

namespace Quorvix.Desktop.Rendering;

/// <summary>Uniform locations of the lit shader, looked up once.</summary>
internal sealed class LitUniforms(Shader shader)
{
    private readonly int _lightDirection = GetShaderLocation(shader, "lightDirection");
    private readonly int _lightColor = GetShaderLocation(shader, "lightColor");
    private readonly int _ambient = GetShaderLocation(shader, "ambientColor");
    private readonly int _viewPosition = GetShaderLocation(shader, "viewPosition");
    private readonly int _fogColor = GetShaderLocation(shader, "fogColor");
    private readonly int _fogDensity = GetShaderLocation(shader, "fogDensity");
    private readonly int _hasGloss = GetShaderLocation(shader, "hasGlossMap");
    private readonly int _hasBump = GetShaderLocation(shader, "hasBumpMap");
    private readonly int _tiling = GetShaderLocation(shader, "tiling");
    private readonly int _hasShadows = GetShaderLocation(shader, "hasShadows");
    private readonly int _lightViewProjection = GetShaderLocation(shader, "lightViewProjection");
    private readonly int _shadowTexel = GetShaderLocation(shader, "shadowTexel");
    private readonly int _shadowWorldTexel = GetShaderLocation(shader, "shadowWorldTexel");
    private readonly int _shadowDepthTexel = GetShaderLocation(shader, "shadowDepthTexel");
    private readonly int _localCount = GetShaderLocation(shader, "localLightCount");
    private readonly int _localPosRange = GetShaderLocation(shader, "localPosRange");
    private readonly int _localColor = GetShaderLocation(shader, "localColor");
    private readonly int _localDirCone = GetShaderLocation(shader, "localDirCone");
    private readonly Vector4[] _posRange = new Vector4[MaxLocalLights];
    private readonly Vector3[] _color = new Vector3[MaxLocalLights];
    private readonly Vector4[] _dirCone = new Vector4[MaxLocalLights];

    /// <summary>Point and spot lights the shader adds up per pixel; it declares arrays of this size.</summary>
    public const int MaxLocalLights = 32;

    public void SetLocalLights(List<Light> lights)
    {
        int n = Math.Min(lights.Count, MaxLocalLights);
        for (int i = 0; i < n; i++)
        {
            Light l = lights[i];
            _posRange[i] = new Vector4(l.Owner.Position, MathF.Max(l.Range, 0.01f));
            _color[i] = Rgb(l.Color) * l.Intensity;
            float cone = l.Type == LightType.Spot ? MathF.Cos(Math.Clamp(l.SpotAngle, 1f, 179f) * 0.5f * MathF.PI / 180f) : -2f;
            _dirCone[i] = new Vector4(l.Direction, cone);
        }
        SetShaderValue(shader, _localCount, n, ShaderUniformDataType.Int);
        if (n == 0) return;
        SetShaderValueV(shader, _localPosRange, _posRange, ShaderUniformDataType.Vec4, n);
        SetShaderValueV(shader, _localColor, _color, ShaderUniformDataType.Vec3, n);
        SetShaderValueV(shader, _localDirCone, _dirCone, ShaderUniformDataType.Vec4, n);
    }

    public void SetFrame(Vector3 eye, Vector3 lightDirection, ModelColor light, RenderSettings settings)
    {
        SetShaderValue(shader, _viewPosition, eye, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, _lightDirection, lightDirection, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, _lightColor, Rgb(light), ShaderUniformDataType.Vec3);
        SetShaderValue(shader, _ambient, Rgb(settings.AmbientLight), ShaderUniformDataType.Vec3);
        SetShaderValue(shader, _fogColor, Rgb(settings.FogColor), ShaderUniformDataType.Vec3);
        SetShaderValue(shader, _fogDensity, settings.Fog ? settings.FogDensity : 0f, ShaderUniformDataType.Float);
    }

    /// <summary>Shadows from the map (world to the sun's GL clip space), or none.</summary>
    public void SetShadows(ShadowMap? map)
    {
        SetShaderValue(shader, _hasShadows, map is null ? 0 : 1, ShaderUniformDataType.Int);
        if (map is null) return;
        SetShaderValueMatrix(shader, _lightViewProjection, map.ViewProjectionForShader);
        SetShaderValue(shader, _shadowTexel, 1f / ShadowMap.Size, ShaderUniformDataType.Float);
        SetShaderValue(shader, _shadowWorldTexel, map.WorldTexel, ShaderUniformDataType.Float);
        SetShaderValue(shader, _shadowDepthTexel, map.WorldTexel * map.DepthPerUnit, ShaderUniformDataType.Float);
    }

    public void SetMaps(bool gloss, bool bump, Vector2 tiling)
    {
        SetShaderValue(shader, _tiling, tiling, ShaderUniformDataType.Vec2);
        SetShaderValue(shader, _hasGloss, gloss ? 1 : 0, ShaderUniformDataType.Int);
        SetShaderValue(shader, _hasBump, bump ? 1 : 0, ShaderUniformDataType.Int);
    }

    internal static Vector3 Rgb(ModelColor c) => new(c.R, c.G, c.B);
}

/// <summary>Uniform locations of the sky shader.</summary>
internal sealed class SkyUniforms(Shader shader)
{
    private readonly int _resolution = GetShaderLocation(shader, "resolution");
    private readonly int _forward = GetShaderLocation(shader, "cameraForward");
    private readonly int _right = GetShaderLocation(shader, "cameraRight");
    private readonly int _up = GetShaderLocation(shader, "cameraUp");
    private readonly int _top = GetShaderLocation(shader, "topColor");
    private readonly int _horizon = GetShaderLocation(shader, "horizonColor");
    private readonly int _sunDirection = GetShaderLocation(shader, "sunDirection");
    private readonly int _sunColor = GetShaderLocation(shader, "sunColor");
    private readonly int _useTexture = GetShaderLocation(shader, "useTexture");
    private readonly int _tint = GetShaderLocation(shader, "tint");
    private readonly int _fogColor = GetShaderLocation(shader, "fogColor");
    private readonly int _fogAmount = GetShaderLocation(shader, "fogAmount");

    public void Set(RenderSettings s, Vector2 resolution, Vector3 forward, Vector3 right, Vector3 up, Vector3 sunDirection, ModelColor sun)
    {
        SetShaderValue(shader, _resolution, resolution, ShaderUniformDataType.Vec2);
        SetShaderValue(shader, _forward, forward, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, _right, right, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, _up, up, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, _top, LitUniforms.Rgb(s.SkyTopColor), ShaderUniformDataType.Vec3);
        SetShaderValue(shader, _horizon, LitUniforms.Rgb(s.SkyHorizonColor), ShaderUniformDataType.Vec3);
        SetShaderValue(shader, _sunDirection, sunDirection, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, _sunColor, LitUniforms.Rgb(sun), ShaderUniformDataType.Vec3);
        SetShaderValue(shader, _useTexture, s.SkyMaterial is null ? 0 : 1, ShaderUniformDataType.Int);
        ModelColor tint = s.SkyMaterial?.Color ?? ModelColor.White;
        SetShaderValue(shader, _tint, new Vector4(tint.R, tint.G, tint.B, tint.A), ShaderUniformDataType.Vec4);
        SetShaderValue(shader, _fogColor, LitUniforms.Rgb(s.FogColor), ShaderUniformDataType.Vec3);
        // Far fog veils the sky near the horizon as it veils distant ground.
        SetShaderValue(shader, _fogAmount, s.Fog ? 1f - MathF.Exp(-s.FogDensity * 300f) : 0f, ShaderUniformDataType.Float);
    }
}

using Quorvix.Platform.Mathematics;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Presentation;

/// <summary>
/// Thick blue fog while its object (a camera) is below the water surface. The fog of the world
/// above water (day or night) is kept when it goes under and put back when it comes up.
/// </summary>
public sealed class underwater_effect : Component
{
    public const string WaterTag = "Water Volume";

    public SceneObject? water_plane;
    public Color normal_color = new(0.62f, 0.70f, 0.80f);
    public float normal_distanse = 0.003f;
    public Color underwater_color = new(0.08f, 0.27f, 0.36f);
    public float underwater_distanse = 0.05f;
    public bool flip;

    private (bool on, Color color, float density)? _above;

    protected override void Awake() => water_plane ??= Scene.FindObjectsWithTag(WaterTag).FirstOrDefault();

    protected override void Update()
    {
        if (water_plane is null || water_plane.IsDestroyed) return;
        RenderSettings fog = SceneRendering.Of(Scene).Settings;
        bool below = Owner.Position.Y < water_plane.Position.Y;
        if (below && flip)
        {
            flip = false;
            _above = (fog.Fog, fog.FogColor, fog.FogDensity);
            fog.Fog = true;
            fog.FogColor = underwater_color;
            fog.FogDensity = underwater_distanse;
        }
        else if (!below && !flip)
        {
            flip = true;
            // The first time above water leaves the world's fog as it was set up.
            if (_above is not { } a) return;
            (fog.Fog, fog.FogColor, fog.FogDensity) = a;
        }
    }

    /// <summary>Turned off (its camera no longer shows), it hands back the fog above water.</summary>
    protected override void OnDisable()
    {
        if (!flip && _above is { } a)
        {
            RenderSettings fog = SceneRendering.Of(Scene).Settings;
            (fog.Fog, fog.FogColor, fog.FogDensity) = a;
        }
        flip = false;
        _above = null;
    }
}

/*
 * Copies the authored fog, ambient light and sky into the scene's shared render settings once, in
 * Awake, so this class carries over no later change to its fields. underwater_effect saves and
 * overrides the same fog settings while running.
 */
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Presentation;

/// <summary>The world's authored atmosphere: fog and ambient light, applied when the world is created.</summary>
public sealed class scene_look : Component
{
    public bool fog = true;
    public float fog_density = 0.004f;
    public Color fog_color = new(0.70f, 0.78f, 0.86f);
    public Color ambient = new(0.40f, 0.43f, 0.50f);
    public Material? sky;

    protected override void Awake()
    {
        RenderSettings look = SceneRendering.Of(Scene).Settings;
        look.Fog = fog;
        look.FogDensity = fog_density;
        look.FogColor = fog_color;
        look.AmbientLight = ambient;
        look.SkyMaterial = sky;
    }
}

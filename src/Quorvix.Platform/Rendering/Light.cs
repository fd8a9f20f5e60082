using Quorvix.Platform.Mathematics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Platform.Rendering;

public enum LightType
{
    /// <summary>The sun: parallel rays along the object's forward, lighting everything.</summary>
    Directional,
    /// <summary>Shines every way from the object's position, fading to nothing at <see cref="Light.Range"/>.</summary>
    Point,
    /// <summary>A point light limited to a cone of <see cref="Light.SpotAngle"/> degrees about the object's forward.</summary>
    Spot,
}

/// <summary>
/// A light. The brightest enabled directional one lights the whole scene and casts shadows;
/// point and spot lights light what is within their range.
/// </summary>
public sealed class Light : Component
{
    public LightType Type = LightType.Directional;
    public Color Color = Color.White;
    public float Intensity = 1f;
    public float Range = 10f;
    /// <summary>Full opening of a spot light's cone, in degrees.</summary>
    public float SpotAngle = 60f;

    public System.Numerics.Vector3 Direction => Owner.Forward;

    /// <summary>The enabled directional light with the highest intensity, if any.</summary>
    public static Light? Strongest(Scene scene) => Strongest(scene.FindObjectsOfType<Light>());

    /// <summary>The enabled directional light with the highest intensity among <paramref name="lights"/>, if any.</summary>
    public static Light? Strongest(List<Light> lights)
    {
        Light? best = null;
        foreach (Light l in lights)
            if (l.Enabled && l.Type == LightType.Directional && (best is null || l.Intensity > best.Intensity)) best = l;
        return best;
    }

    /// <summary>
    /// Up to <paramref name="max"/> of the enabled point and spot lights among <paramref name="lights"/> whose reach is nearest to <paramref name="eye"/>,
    /// nearest first, into <paramref name="into"/> (cleared first).
    /// </summary>
    public static void Local(List<Light> lights, System.Numerics.Vector3 eye, int max, List<Light> into)
    {
        into.Clear();
        foreach (Light l in lights)
            if (l.Enabled && l.Type != LightType.Directional && l.Intensity > 0f) into.Add(l);
        if (into.Count <= max) return;
        into.Sort((a, b) => Reach(a, eye).CompareTo(Reach(b, eye)));
        into.RemoveRange(max, into.Count - max);
    }

    private static float Reach(Light l, System.Numerics.Vector3 eye) =>
        MathF.Max(System.Numerics.Vector3.Distance(l.Owner.Position, eye) - l.Range, 0f);
}

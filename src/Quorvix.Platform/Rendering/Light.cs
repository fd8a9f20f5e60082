using Quorvix.Platform.Mathematics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Platform.Rendering;

/// <summary>A directional light shining along its object's forward; the brightest enabled one lights the scene.</summary>
public sealed class Light : Component
{
    public Color Color = Color.White;
    public float Intensity = 1f;

    public System.Numerics.Vector3 Direction => Owner.Forward;

    /// <summary>The enabled light with the highest intensity, if any.</summary>
    public static Light? Strongest(Scene scene)
    {
        Light? best = null;
        foreach (Light l in scene.FindObjectsOfType<Light>())
            if (l.Enabled && (best is null || l.Intensity > best.Intensity)) best = l;
        return best;
    }
}

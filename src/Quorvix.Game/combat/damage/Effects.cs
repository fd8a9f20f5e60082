using System.Numerics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Combat;

/// <summary>Spawning the optional templates weapons carry (shells, muzzle flashes, explosions).</summary>
public static class Effects
{
    /// <summary>A live copy of <paramref name="template"/> at a pose; nothing when the template is not set. Templates are kept inactive inside their owner, so the copy is switched on.</summary>
    public static SceneObject? Spawn(Scene scene, SceneObject? template, Vector3 position, Quaternion rotation)
    {
        if (template is null || template.IsDestroyed) return null;
        SceneObject copy = scene.Instantiate(template, position, rotation);
        copy.SetActive(true);
        return copy;
    }
}

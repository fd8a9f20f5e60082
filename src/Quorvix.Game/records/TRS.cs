using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Records;

/// <summary>
/// Placement of one block: position and scale local to the creation's root, rotation in world space
/// (x, y, z, w), so loading can set the world rotation directly.
/// </summary>
[Serializable]
public sealed class TRS
{
    public float xp, yp, zp;
    public float xa, ya, za, wa;
    public float xs, ys, zs;

    public TRS()
    {
    }

    /// <summary>Local position and scale, world rotation, as records keep them.</summary>
    public TRS(SceneObject transform)
    {
        var position = transform.LocalPosition;
        var rotation = transform.Rotation;
        var scale = transform.LocalScale;
        (xp, yp, zp) = (position.X, position.Y, position.Z);
        (xa, ya, za, wa) = (rotation.X, rotation.Y, rotation.Z, rotation.W);
        (xs, ys, zs) = (scale.X, scale.Y, scale.Z);
    }
}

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
}

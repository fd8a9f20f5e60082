using System.Numerics;

namespace Quorvix.Platform.Physics;

/// <summary>
/// The joint's axes in the moving body's space: X along the primary axis, Y along the secondary
/// axis made square to X, Z = X × Y. When the secondary axis is parallel to the primary one (or
/// either is zero) Y is taken from the first of local up, forward and right that is not parallel
/// to X, so every pair of axes gives one well-defined frame.
/// </summary>
public readonly record struct JointFrame(Vector3 X, Vector3 Y, Vector3 Z)
{
    private const float Parallel = 1e-6f;

    public static JointFrame From(Vector3 primary, Vector3 secondary)
    {
        Vector3 x = primary.LengthSquared() > Parallel ? Vector3.Normalize(primary) : Vector3.UnitX;
        Vector3 y = SquareTo(x, secondary);
        if (y.LengthSquared() <= Parallel)
        {
            foreach (Vector3 candidate in (ReadOnlySpan<Vector3>)[Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX])
            {
                y = SquareTo(x, candidate);
                if (y.LengthSquared() > 0.01f) break;
            }
        }
        y = Vector3.Normalize(y);
        return new JointFrame(x, y, Vector3.Cross(x, y));
    }

    public JointFrame Rotated(Quaternion rotation) =>
        new(Vector3.Transform(X, rotation), Vector3.Transform(Y, rotation), Vector3.Transform(Z, rotation));

    /// <summary>Rotation taking the unit axes onto this frame.</summary>
    public Quaternion ToRotation() => Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(new Matrix4x4(
        X.X, X.Y, X.Z, 0,
        Y.X, Y.Y, Y.Z, 0,
        Z.X, Z.Y, Z.Z, 0,
        0, 0, 0, 1)));

    private static Vector3 SquareTo(Vector3 x, Vector3 v) => v - Vector3.Dot(v, x) * x;
}

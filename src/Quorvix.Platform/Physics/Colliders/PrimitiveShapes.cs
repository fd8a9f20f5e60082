using System.Numerics;
using Jitter2.Collision.Shapes;
using Quorvix.Platform.Physics.Engine;

namespace Quorvix.Platform.Physics;

internal static class PrimitiveShapes
{
    /// <summary>Places a shape built around its own origin at <paramref name="position"/>, turned by <paramref name="rotation"/>.</summary>
    public static RigidBodyShape Place(RigidBodyShape shape, Vector3 position, Quaternion rotation)
    {
        bool turned = MathF.Abs(rotation.W) < 1f - 1e-7f;
        if (!turned && position.LengthSquared() < 1e-12f) return shape;
        return turned
            ? new TransformedShape(shape, position.ToJ(), rotation.ToJMatrix())
            : new TransformedShape(shape, position.ToJ());
    }

    public static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    /// <summary>Shapes must have some size; a collider scaled to nothing keeps a sliver.</summary>
    public static float AtLeast(float v) => MathF.Max(v, 1e-4f);
}

using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Quorvix.Platform.Physics;

/// <summary>A capsule along one local axis; <see cref="Height"/> is end to end, caps included.</summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 Center;
    public float Radius = 0.5f;
    public float Height = 2f;
    /// <summary>The local axis it lies along: 0 = X, 1 = Y, 2 = Z.</summary>
    public int Direction = 1;

    internal override GeometryKey Geometry => new(Center, new Vector3(Radius, Height, Direction));

    internal override void CreateShapes(in ShapePlacement placement, List<RigidBodyShape> into)
    {
        Vector3 s = placement.AbsScale;
        (float along, float across) = Direction switch
        {
            0 => (s.X, MathF.Max(s.Y, s.Z)),
            2 => (s.Z, MathF.Max(s.X, s.Y)),
            _ => (s.Y, MathF.Max(s.X, s.Z)),
        };
        float radius = PrimitiveShapes.AtLeast(MathF.Abs(Radius) * across);
        float length = MathF.Max(0f, MathF.Abs(Height) * along - 2f * radius);
        // Jitter's capsule lies along its local Y.
        Quaternion toAxis = Direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        into.Add(PrimitiveShapes.Place(new CapsuleShape(radius, length), placement.Map(Center), placement.Rotation * toAxis));
    }
}

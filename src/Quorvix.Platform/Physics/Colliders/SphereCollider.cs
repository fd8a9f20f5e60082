/*
 * Gives the physics engine one sphere for this collider, at the mapped centre.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Quorvix.Platform.Physics;

public sealed class SphereCollider : Collider
{
    public Vector3 Center;
    public float Radius = 0.5f;

    internal override GeometryKey Geometry => new(Center, new Vector3(Radius, 0, 0));

    internal override void CreateShapes(in ShapePlacement placement, List<RigidBodyShape> into)
    {
        // A sphere has one radius, so the scale is reduced to one factor; a negative Radius counts
        // by its size.
        float radius = MathF.Abs(Radius) * PrimitiveShapes.MaxAbs(placement.Scale);
        into.Add(PrimitiveShapes.Place(new SphereShape(PrimitiveShapes.AtLeast(radius)), placement.Map(Center), placement.Rotation));
    }
}

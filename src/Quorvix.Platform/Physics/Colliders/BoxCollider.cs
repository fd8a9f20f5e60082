/*
 * Builds one engine box from a centre and full edge lengths, scaled and placed in the body's
 * frame.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Quorvix.Platform.Physics.Engine;

namespace Quorvix.Platform.Physics;

public sealed class BoxCollider : Collider
{
    public Vector3 Center;
    public Vector3 Size = Vector3.One;

    internal override GeometryKey Geometry => new(Center, Size);

    internal override void CreateShapes(in ShapePlacement placement, List<RigidBodyShape> into)
    {
        // Absolute values keep edges positive under negative sizes or mirrored scales; AtLeast
        // then lifts a zero edge to 1e-4.
        Vector3 size = Vector3.Abs(Size) * placement.AbsScale;
        var box = new BoxShape(PrimitiveShapes.AtLeast(size.X), PrimitiveShapes.AtLeast(size.Y), PrimitiveShapes.AtLeast(size.Z));
        into.Add(PrimitiveShapes.Place(box, placement.Map(Center), placement.Rotation));
    }
}

/*
 * Maps the points into the body's frame and hands them to the engine as one convex shape.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Quorvix.Platform.Physics.Engine;

namespace Quorvix.Platform.Physics;

/// <summary>The convex hull of a set of points in the object's space.</summary>
public sealed class ConvexMeshCollider : Collider
{
    public Vector3[] Points = [];

    /// <summary>
    /// The array is compared by reference, so editing its elements in place leaves the key equal.
    /// </summary>
    internal override GeometryKey Geometry => new(Vector3.Zero, Vector3.Zero, Points);

    internal override void CreateShapes(in ShapePlacement placement, List<RigidBodyShape> into)
    {
        // Fewer than four points cannot enclose a volume, so no shape is added.
        if (Points.Length < 4) return;
        var mapped = new JVector[Points.Length];
        for (int i = 0; i < Points.Length; i++) mapped[i] = placement.Map(Points[i]).ToJ();
        into.Add(new PointCloudShape(mapped));
    }
}

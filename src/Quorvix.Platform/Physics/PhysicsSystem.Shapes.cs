using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Quorvix.Platform.Physics.Engine;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Quorvix.Platform.Physics;

public sealed partial class PhysicsSystem
{
    private readonly List<RigidBodyShape> _shapeBuffer = [];

    /// <summary>
    /// Rebuilds a body's compound shape from its colliders. The engine keeps a body's origin at
    /// its centre of mass, so the shapes are laid out around it. Mass properties come from the
    /// colliders' volumes, scaled to the body's mass; an explicit centre of mass moves the body's
    /// origin but keeps the inertia the colliders give (as moving a weight would not).
    /// </summary>
    private void Rebuild(RigidBody rb)
    {
        if (!rb.ShapesDirty || rb.Body is not { } body) return;
        rb.ShapesDirty = false;
        foreach (Collider c in rb.Colliders) UnregisterShapes(c);
        body.ClearShapes(MassInertiaUpdateMode.Preserve);

        Vector3 framePosition = rb.Owner.Position;
        Quaternion frameRotation = rb.Owner.Rotation;
        Quaternion inverse = Quaternion.Inverse(frameRotation);
        foreach (Collider c in rb.Colliders)
        {
            c.Placement = new ShapePlacement(
                Vector3.Transform(c.Owner.Position - framePosition, inverse),
                Quaternion.Normalize(inverse * c.Owner.Rotation),
                c.Owner.LossyScale);
            c.BuiltGeometry = c.Geometry;
            c.BuiltTrigger = c.IsTrigger;
        }

        (float volume, Vector3 naturalCenter, JSymmetricMatrix inertiaAtCenter) = MassOf(rb);
        Vector3 com = rb.ExplicitCenterOfMass ? rb.CenterOfMassField() : naturalCenter;
        if (!rb.ExplicitCenterOfMass) rb.SetComputedCenterOfMass(com);

        float mass = MathF.Max(rb.Mass, 1e-6f);
        JSymmetricMatrix inertia = volume > 0
            ? JSymmetricMatrix.Multiply(inertiaAtCenter, mass / volume)
            : JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, mass / 6f);

        _shapeBuffer.Clear();
        foreach (Collider c in rb.Colliders)
        {
            int from = _shapeBuffer.Count;
            ShapePlacement p = c.Placement with { Position = c.Placement.Position - com };
            c.CreateShapes(p, _shapeBuffer);
            for (int i = from; i < _shapeBuffer.Count; i++) c.Shapes.Add(_shapeBuffer[i]);
            RegisterShapes(c);
        }
        if (_shapeBuffer.Count > 0) body.AddShapes(_shapeBuffer, MassInertiaUpdateMode.Preserve);
        body.SetMassInertia(inertia, mass);
        body.Orientation = frameRotation.ToJ();
        body.Position = (framePosition + Vector3.Transform(com, frameRotation)).ToJ();
        foreach (Collider c in rb.Colliders) RefreshFilterFlags(c);
    }

    /// <summary>Volume, centroid and inertia about the centroid (at density 1) of the body's solid colliders.</summary>
    private (float Volume, Vector3 Center, JSymmetricMatrix Inertia) MassOf(RigidBody rb)
    {
        _shapeBuffer.Clear();
        foreach (Collider c in rb.Colliders)
            if (c.HasVolume) c.CreateShapes(c.Placement, _shapeBuffer);
        float total = 0;
        JVector weighted = JVector.Zero;
        JSymmetricMatrix atOrigin = JSymmetricMatrix.Zero;
        foreach (RigidBodyShape s in _shapeBuffer)
        {
            s.CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float m);
            if (!(m > 0) || !float.IsFinite(m)) continue;
            total += m;
            weighted += com * m;
            atOrigin += inertia;
        }
        if (total <= 0) return (0, Vector3.Zero, JSymmetricMatrix.Identity);
        JVector center = weighted * (1f / total);
        // Parallel axis: from the origin to the centroid.
        JSymmetricMatrix shift = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, center.LengthSquared()) - JSymmetricMatrix.Outer(center);
        return (total, center.ToNumerics(), atOrigin - JSymmetricMatrix.Multiply(shift, total));
    }

    /// <summary>A world collider's fixed body sits at its object's pose; the shapes carry its scale.</summary>
    private static void PlaceWorldCollider(Collider c)
    {
        JBody body = c.StaticBody!;
        body.Orientation = c.Owner.Rotation.ToJ();
        body.Position = c.Owner.Position.ToJ();
    }

    private void BuildWorldShapes(Collider c)
    {
        JBody body = c.StaticBody!;
        UnregisterShapes(c);
        body.ClearShapes(MassInertiaUpdateMode.Preserve);
        c.Placement = new ShapePlacement(Vector3.Zero, Quaternion.Identity, c.Owner.LossyScale);
        c.BuiltGeometry = c.Geometry;
        c.BuiltTrigger = c.IsTrigger;
        c.CreateShapes(c.Placement, c.Shapes);
        if (c.Shapes.Count > 0) body.AddShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
        RegisterShapes(c);
    }
}

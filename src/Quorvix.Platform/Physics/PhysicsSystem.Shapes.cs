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

    private int _shapeDeferrals;

    /// <summary>
    /// Scene edits of many bodies at once (a creation's assembly): bodies made, colliders moved
    /// between them and masses changed inside the scope reach the engine once, when it ends, so each
    /// body's compound shape is built once. Queries inside it may miss the bodies it touched. Fixed
    /// bodies of world colliders that leave inside it (moved onto a body, switched off) drop out of
    /// queries and contacts at once and out of the engine over the next frames.
    /// </summary>
    public IDisposable DeferShapes()
    {
        _shapeDeferrals++;
        return new ShapeDeferral(this);
    }

    private sealed class ShapeDeferral(PhysicsSystem physics) : IDisposable
    {
        private bool _ended;

        public void Dispose()
        {
            if (_ended) return;
            _ended = true;
            if (--physics._shapeDeferrals == 0) physics.SyncTransforms();
        }
    }

    /// <summary>
    /// Brings a body's compound shape and mass up to date. The engine keeps a body's origin at its
    /// centre of mass, so the shapes are laid out around it. Mass properties come from the
    /// colliders' volumes, scaled to the body's mass; an explicit centre of mass moves the body's
    /// origin but keeps the inertia the colliders give (as moving a weight would not). A new mass
    /// alone rescales the inertia and leaves the shapes where they are.
    /// </summary>
    private void Rebuild(RigidBody rb)
    {
        if (!(rb.ShapesDirty || rb.MassDirty) || rb.Body is not { } body) return;
        LayOut(rb);
        if (_shapeDeferrals > 0) return;
        MassLayout layout = rb.Layout;
        if (!rb.ExplicitCenterOfMass) rb.SetComputedCenterOfMass(layout.NaturalCenter);
        Vector3 com = rb.CenterOfMassField();
        float mass = MathF.Max(rb.Mass, 1e-6f);
        JSymmetricMatrix inertia = layout.Volume > 0
            ? JSymmetricMatrix.Multiply(layout.InertiaAtCenter, mass / layout.Volume)
            : JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, mass / 6f);
        if (rb.ShapesDirty)
        {
            ClearShapes(rb);
            body.ClearShapes(MassInertiaUpdateMode.Preserve);
            // Posed while it has no shapes: moving a posed body moves each of its shapes in the broad phase.
            Quaternion frameRotation = rb.Owner.Rotation;
            body.Orientation = frameRotation.ToJ();
            body.Position = (rb.Owner.Position + Vector3.Transform(com, frameRotation)).ToJ();
            LayShapes(rb, com);
            if (_shapeBuffer.Count > 0) body.AddShapes(_shapeBuffer, MassInertiaUpdateMode.Preserve);
            RefreshFilterFlags(rb);
        }
        body.SetMassInertia(inertia, mass);
        rb.ShapesDirty = rb.MassDirty = false;
    }

    /// <summary>
    /// Places the body's colliders in its frame and works out their mass properties: all the centre
    /// of mass needs, without touching the engine.
    /// </summary>
    private void LayOut(RigidBody rb)
    {
        if (!rb.LayoutDirty) return;
        rb.LayoutDirty = false;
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
        rb.Layout = new MassLayout(volume, naturalCenter, inertiaAtCenter);
        if (!rb.ExplicitCenterOfMass) rb.SetComputedCenterOfMass(naturalCenter);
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

/// <summary>What a body's colliders give its mass, at density 1: volume, centroid in the body's axes, inertia about the centroid.</summary>
internal readonly record struct MassLayout(float Volume, Vector3 NaturalCenter, JSymmetricMatrix InertiaAtCenter);

using System.Numerics;
using Jitter2.Dynamics;
using Quorvix.Platform.Physics.Engine;
using Quorvix.Platform.SceneGraph;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Quorvix.Platform.Physics;

public sealed partial class PhysicsSystem
{
    private readonly List<RigidBody> _writeOrder = [];
    private bool _writeOrderDirty = true;

    /// <summary>
    /// Pushes every pending scene edit into the physics world now: moved or re-parented objects,
    /// changed collider sizes and body settings, new joints. Queries right after see the edits.
    /// Kinematic bodies jump to their objects' poses. Inside <see cref="DeferShapes"/> it settles
    /// which collider belongs to which body and their centres of mass, and leaves the rest for the end.
    /// </summary>
    public void SyncTransforms() => PushSceneState(stepSeconds: 0f);

    /// <param name="stepSeconds">Zero: jump kinematic bodies; otherwise move them there over the coming step.</param>
    private void PushSceneState(float stepSeconds)
    {
        // Poses and shapes may change from here on (and in the step that follows).
        ShapeEpoch++;
        foreach (Collider c in _colliders) SyncCollider(c);
        foreach (RigidBody rb in _bodies)
        {
            ApplySettings(rb, force: false);
            Rebuild(rb);
            SyncBodyPose(rb, stepSeconds);
        }
        // Joints are built on finished bodies: after shapes come out of deferral.
        if (_shapeDeferrals > 0) return;
        foreach (ConfigurableJoint j in _joints) j.Sync(this);
    }

    private void SyncCollider(Collider c)
    {
        bool moved = c.Owner.TransformVersion != c.SeenVersion;
        bool reshaped = c.Geometry != c.BuiltGeometry;
        if (c.IsTrigger != c.BuiltTrigger)
        {
            c.BuiltTrigger = c.IsTrigger;
            if (c.IsTrigger) { if (!_triggers.Contains(c)) _triggers.Add(c); }
            else _triggers.Remove(c);
            RefreshFilterFlags(c);
            Unmerge(c);
            c.AttachedTo?.Body?.SetActivationState(true);
        }
        if (c.MergedIn is not null && !float.IsNaN(c.ContactFriction)) Unmerge(c);
        if (c.StaticBody is { } fixedBody && fixedBody.Friction != MathF.Max(c.Friction, 0f)) fixedBody.Friction = MathF.Max(c.Friction, 0f);
        if (!moved && !reshaped) return;
        c.SeenVersion = SeenVersionOf(c.Owner);

        if (moved)
        {
            RigidBody? owner = FindOwner(c);
            if (owner != c.AttachedTo)
            {
                Detach(c);
                // The bodies are rebuilt once each below; rebuilding per moved collider made re-parenting many parts quadratic.
                Attach(c, owner, rebuild: false);
                return;
            }
        }
        if (c.AttachedTo is { } rb)
        {
            if (reshaped || !PlacementOf(c, rb).IsNear(c.Placement)) rb.CollidersChanged();
            return;
        }
        if (reshaped || Vector3.DistanceSquared(c.Owner.LossyScale, c.Placement.Scale) > 1e-10f) BuildWorldShapes(c);
        PlaceWorldCollider(c);
    }

    private static ShapePlacement PlacementOf(Collider c, RigidBody rb)
    {
        Quaternion inverse = Quaternion.Inverse(rb.Owner.Rotation);
        return new ShapePlacement(
            Vector3.Transform(c.Owner.Position - rb.Owner.Position, inverse),
            Quaternion.Normalize(inverse * c.Owner.Rotation),
            c.Owner.LossyScale);
    }

    private void SyncBodyPose(RigidBody rb, float stepSeconds)
    {
        JBody body = rb.Body!;
        SceneObject o = rb.Owner;
        if (o.TransformVersion == rb.SeenVersion)
        {
            if (rb.KinematicMoved)
            {
                // It arrived; a kinematic body stops where the scene left it.
                rb.KinematicMoved = false;
                body.Velocity = default;
                body.AngularVelocity = default;
            }
            return;
        }
        rb.SeenVersion = SeenVersionOf(o);
        _writeOrderDirty = true;
        Quaternion rotation = o.Rotation;
        Vector3 target = o.Position + Vector3.Transform(rb.CenterOfMassField(), rotation);
        if (body.MotionType == MotionType.Kinematic && stepSeconds > 0f)
        {
            body.Velocity = ((target - body.Position.ToNumerics()) / stepSeconds).ToJ();
            body.AngularVelocity = (AngularVelocityBetween(body.Orientation.ToNumerics(), rotation) / stepSeconds).ToJ();
            body.SetActivationState(true);
            rb.KinematicMoved = true;
            return;
        }
        body.Orientation = rotation.ToJ();
        body.Position = target.ToJ();
    }

    /// <summary>The rotation vector (axis × angle) that turns <paramref name="from"/> into <paramref name="to"/> the short way.</summary>
    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to)
    {
        Quaternion d = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (d.W < 0) d = -d;
        var v = new Vector3(d.X, d.Y, d.Z);
        float s = v.Length();
        if (s < 1e-9f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(s, d.W);
        return v / s * angle;
    }

    /// <summary>Bodies hand their poses to their objects, outer bodies before the bodies nested under them.</summary>
    private void WriteBackPoses()
    {
        if (_writeOrderDirty)
        {
            _writeOrder.Clear();
            _writeOrder.AddRange(_bodies);
            _writeOrder.Sort(static (a, b) => Depth(a.Owner).CompareTo(Depth(b.Owner)));
            _writeOrderDirty = false;
        }
        foreach (RigidBody rb in _writeOrder)
        {
            JBody body = rb.Body!;
            if (body.MotionType != MotionType.Dynamic || !body.IsActive) continue;
            Quaternion rotation = body.Orientation.ToNumerics();
            rb.Owner.SetPositionAndRotation(rb.BodyFramePosition(body), rotation);
            rb.SeenVersion = SeenVersionOf(rb.Owner);
            // The colliders were in place on the body when this step began and ride along with it:
            // checking each one again in the next step costs time, and a round-off could rebuild the body for nothing.
            foreach (Collider c in rb.Colliders) c.SeenVersion = SeenVersionOf(c.Owner);
        }
    }

    private static int Depth(SceneObject o)
    {
        int d = 0;
        for (SceneObject? p = o.Parent; p is not null; p = p.Parent) d++;
        return d;
    }

    private void CapAngularVelocities()
    {
        foreach (RigidBody rb in _bodies)
        {
            JBody body = rb.Body!;
            if (body.MotionType != MotionType.Dynamic || !body.IsActive) continue;
            float max = MathF.Max(rb.MaxAngularVelocity, 0f);
            float sq = body.AngularVelocity.LengthSquared();
            if (sq > max * max) body.AngularVelocity *= max / MathF.Sqrt(sq);
        }
    }
}

using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Quorvix.Platform.Physics.Engine;
using Jitter2.Dynamics;

namespace Quorvix.Platform.Physics;

/// <summary>
/// Box colliders of a body that fill a larger box together (blocks laid side by side) reach the
/// engine as one <see cref="MergedBoxShape"/>: a floor of two thousand blocks collides, sleeps and
/// moves in the broad phase as a handful of boxes. Contacts, rays, overlaps and triggers still
/// name the block they touch. A box merges when nothing about it needs its own shape: solid, no
/// contact friction of its own, in no ignored pair, turned only by quarter turns in its body.
/// </summary>
public sealed partial class PhysicsSystem
{
    private readonly Dictionary<ulong, MergedBoxShape> _mergedShapes = [];
    private readonly List<BoxMerger.Candidate> _mergeCandidates = [];
    private readonly List<(Collider, Vector3, Vector3)> _mergeMembers = [];
    private readonly List<int> _memberHits = [];

    private void ClearShapes(RigidBody rb)
    {
        foreach (Collider c in rb.Colliders)
        {
            UnregisterShapes(c);
            c.MergedIn = null;
        }
        foreach (MergedBoxShape m in rb.MergedShapes)
        {
            _shapeOwners.Remove(m.ShapeId);
            _mergedShapes.Remove(m.ShapeId);
        }
        rb.MergedShapes.Clear();
    }

    /// <summary>Makes the body's engine shapes into <see cref="_shapeBuffer"/>, around the centre of mass <paramref name="com"/>.</summary>
    private void LayShapes(RigidBody rb, Vector3 com)
    {
        _shapeBuffer.Clear();
        List<Collider> colliders = rb.Colliders;
        _mergeCandidates.Clear();
        for (int i = 0; i < colliders.Count; i++)
            if (BodyBox(colliders[i], com, out Vector3 min, out Vector3 max))
                _mergeCandidates.Add(new BoxMerger.Candidate(i, min, max, colliders[i].Owner.Layer));
        var groupOf = new Dictionary<int, List<int>>();
        if (_mergeCandidates.Count > 1)
            foreach (List<int> group in BoxMerger.Plan(_mergeCandidates))
                foreach (int i in group) groupOf[i] = group;
        var made = new HashSet<List<int>>();
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider c = colliders[i];
            if (groupOf.TryGetValue(i, out List<int>? group))
            {
                // A group's shape goes in where its first member in the body's list comes.
                if (made.Add(group)) AddMerged(rb, group, com);
                continue;
            }
            int from = _shapeBuffer.Count;
            ShapePlacement p = c.Placement with { Position = c.Placement.Position - com };
            c.CreateShapes(p, _shapeBuffer);
            for (int s = from; s < _shapeBuffer.Count; s++) c.Shapes.Add(_shapeBuffer[s]);
            RegisterShapes(c);
        }
    }

    private void AddMerged(RigidBody rb, List<int> group, Vector3 com)
    {
        _mergeMembers.Clear();
        foreach (int i in group)
        {
            Collider c = rb.Colliders[i];
            BodyBox(c, com, out Vector3 min, out Vector3 max);
            _mergeMembers.Add((c, min, max));
        }
        var shape = new MergedBoxShape(_mergeMembers);
        ShapeEpoch++;
        rb.MergedShapes.Add(shape);
        _shapeOwners[shape.ShapeId] = shape.First;
        _mergedShapes[shape.ShapeId] = shape;
        _shapeBuffer.Add(shape);
    }

    /// <summary>The collider's box in the body's engine frame, when it may merge with others.</summary>
    private bool BodyBox(Collider c, Vector3 com, out Vector3 min, out Vector3 max)
    {
        min = max = default;
        if (c is not BoxCollider box || c.IsTrigger || !float.IsNaN(c.ContactFriction) || NeedsFilter(c)) return false;
        ShapePlacement p = c.Placement;
        var m = Matrix4x4.CreateFromQuaternion(p.Rotation);
        ReadOnlySpan<float> entries = [m.M11, m.M12, m.M13, m.M21, m.M22, m.M23, m.M31, m.M32, m.M33];
        foreach (float e in entries)
        {
            float a = MathF.Abs(e);
            if (a > 1e-4f && a < 1f - 1e-4f) return false;
        }
        Vector3 size = Vector3.Abs(box.Size) * p.AbsScale;
        Vector3 half = new Vector3(PrimitiveShapes.AtLeast(size.X), PrimitiveShapes.AtLeast(size.Y), PrimitiveShapes.AtLeast(size.Z)) * 0.5f;
        Vector3 extent = new(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        Vector3 center = p.Map(box.Center) - com;
        min = center - extent;
        max = center + extent;
        return true;
    }

    /// <summary>A merged collider whose own settings now need a shape of its own goes back to one at the next sync.</summary>
    private static void Unmerge(Collider c)
    {
        if (c.MergedIn is not null && c.AttachedTo is { } rb) rb.ShapesDirty = true;
    }

    // ---- finding the member --------------------------------------------------------------

    /// <summary>The collider an engine shape stands for at a world point: its own, or the merged member there.</summary>
    private Collider? ColliderAt(ulong shapeId, in RigidBodyData body, Vector3 world)
    {
        if (_mergedShapes.TryGetValue(shapeId, out MergedBoxShape? merged)) return merged.MemberAt(ToLocal(body, world));
        return _shapeOwners.GetValueOrDefault(shapeId);
    }

    private static Vector3 ToLocal(in RigidBodyData body, Vector3 world) =>
        Vector3.Transform(world - body.Position.ToNumerics(), Quaternion.Conjugate(body.Orientation.ToNumerics()));

    private static Vector3 ToWorld(in RigidBodyData body, Vector3 local) =>
        body.Position.ToNumerics() + Vector3.Transform(local, body.Orientation.ToNumerics());

    /// <summary>A merged member's own box, as a probe in world space.</summary>
    private readonly record struct MemberProbe(SupportPrimitives.Box Box, JQuaternion Orientation, JVector Position, JBoundingBox Bounds);

    private static MemberProbe ProbeOf(MergedBoxShape shape, int member)
    {
        ref RigidBodyData body = ref shape.RigidBody.Data;
        (Vector3 center, Vector3 half) = shape.MemberBox(member);
        Quaternion rotation = body.Orientation.ToNumerics();
        Vector3 at = ToWorld(body, center);
        return new MemberProbe(SupportPrimitives.CreateBox(half.ToJ()), body.Orientation, at.ToJ(), BoundsOf(at, half, rotation));
    }

    /// <summary>The members of <paramref name="shape"/> whose boxes may touch the world box <paramref name="bounds"/>, into <see cref="_memberHits"/>.</summary>
    private void MembersNear(MergedBoxShape shape, in JBoundingBox bounds)
    {
        ref RigidBodyData body = ref shape.RigidBody.Data;
        Quaternion inverse = Quaternion.Conjugate(body.Orientation.ToNumerics());
        Vector3 center = (bounds.Min.ToNumerics() + bounds.Max.ToNumerics()) * 0.5f, half = (bounds.Max.ToNumerics() - bounds.Min.ToNumerics()) * 0.5f;
        JBoundingBox local = BoundsOf(Vector3.Transform(center - body.Position.ToNumerics(), inverse), half, inverse);
        shape.Overlapping(local.Min.ToNumerics(), local.Max.ToNumerics(), _memberHits);
    }
}

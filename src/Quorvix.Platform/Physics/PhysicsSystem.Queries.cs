using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Quorvix.Platform.Physics.Engine;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Platform.Physics;

/// <summary>
/// Queries see the world as of the last step or <see cref="SyncTransforms"/>. Ray and sphere
/// casts skip the ignore-raycast layer unless a mask says otherwise, and skip colliders that
/// contain the start point. Overlaps return each collider once, in the order the colliders were
/// made, on every layer unless a mask says otherwise.
/// </summary>
public sealed partial class PhysicsSystem
{
    private int _overlapStamp;
    private readonly List<(RigidBodyShape Shape, Collider Collider)> _near = [];
    private readonly SegmentQuery _segment = new();

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, LayerMask? mask = null)
    {
        hit = default;
        if (!TryNormalize(direction, out Vector3 dir)) return false;
        LayerMask layers = mask ?? Layers.DefaultRaycastMask;
        bool found = _world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance,
            proxy => Accepts(proxy, layers), result => result.Lambda > 0f,
            out IDynamicTreeProxy? proxy, out JVector normal, out float lambda);
        if (!found || proxy is not RigidBodyShape shape) return false;
        Vector3 at = origin + dir * lambda;
        if (MemberHitBy(shape, at, dir) is not { } c) return false;
        hit = new RaycastHit(at, normal.ToNumerics(), lambda, c);
        return true;
    }

    /// <summary>The collider a ray met on <paramref name="shape"/> at <paramref name="at"/>: the merged member whose face it entered.</summary>
    private Collider? MemberHitBy(RigidBodyShape shape, Vector3 at, Vector3 direction)
    {
        if (shape is not MergedBoxShape merged) return _shapeOwners[shape.ShapeId];
        ref RigidBodyData d = ref shape.RigidBody.Data;
        Quaternion inverse = Quaternion.Conjugate(d.Orientation.ToNumerics());
        Vector3 local = Vector3.Transform(at - d.Position.ToNumerics(), inverse), step = Vector3.Transform(direction, inverse);
        return merged.MemberAt(local + step * 1e-4f);
    }

    /// <summary>Every collider the ray crosses (its nearest hit on each), nearest first.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, LayerMask? mask = null)
    {
        if (!TryNormalize(direction, out Vector3 dir)) return [];
        LayerMask layers = mask ?? Layers.DefaultRaycastMask;
        _candidates.Clear();
        JVector o = origin.ToJ(), d = dir.ToJ();
        if (float.IsFinite(maxDistance)) _segment.Collect(_world.DynamicTree, o, d * maxDistance, _candidates);
        else _world.DynamicTree.Query(_candidates, o, d);
        var nearest = new Dictionary<Collider, RaycastHit>();
        foreach (IDynamicTreeProxy proxy in _candidates)
        {
            if (!Accepts(proxy, layers) || proxy is not RigidBodyShape shape) continue;
            if (shape is MergedBoxShape merged)
            {
                MembersCrossed(merged, origin, dir, maxDistance, nearest);
                continue;
            }
            if (!shape.RayCast(o, d, out JVector normal, out float lambda) || !(lambda > 0f) || lambda > maxDistance) continue;
            Collider c = _shapeOwners[shape.ShapeId];
            if (nearest.TryGetValue(c, out RaycastHit known) && known.Distance <= lambda) continue;
            nearest[c] = new RaycastHit(origin + dir * lambda, normal.ToNumerics(), lambda, c);
        }
        RaycastHit[] hits = [.. nearest.Values];
        Array.Sort(hits, static (a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Collider.Id.CompareTo(b.Collider.Id));
        return hits;
    }

    private readonly List<(Collider Member, float Lambda, Vector3 Normal)> _crossed = [];

    private void MembersCrossed(MergedBoxShape merged, Vector3 origin, Vector3 dir, float maxDistance, Dictionary<Collider, RaycastHit> nearest)
    {
        ref RigidBodyData d = ref merged.RigidBody.Data;
        Quaternion rotation = d.Orientation.ToNumerics(), inverse = Quaternion.Conjugate(rotation);
        _crossed.Clear();
        merged.CrossedBy(Vector3.Transform(origin - d.Position.ToNumerics(), inverse), Vector3.Transform(dir, inverse), maxDistance, _crossed);
        foreach ((Collider c, float lambda, Vector3 normal) in _crossed)
            nearest[c] = new RaycastHit(origin + dir * lambda, Vector3.Transform(normal, rotation), lambda, c);
    }

    /// <summary>Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/>; the hit point lies on the collider.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, LayerMask? mask = null)
    {
        hit = default;
        if (!TryNormalize(direction, out Vector3 dir)) return false;
        LayerMask layers = mask ?? Layers.DefaultRaycastMask;
        JVector o = origin.ToJ(), d = dir.ToJ();
        bool found = _world.DynamicTree.SweepCastSphere(MathF.Max(radius, 1e-4f), o, d, maxDistance,
            proxy => Accepts(proxy, layers), result => result.Lambda > 0f,
            out IDynamicTreeProxy? proxy, out _, out JVector pointB, out JVector normal, out float lambda);
        if (!found || proxy is not RigidBodyShape shape) return false;
        if (MemberHitBy(shape, pointB.ToNumerics(), dir) is not { } c) return false;
        hit = new RaycastHit(pointB.ToNumerics(), -normal.ToNumerics(), lambda, c);
        return true;
    }

    public Collider[] OverlapSphere(Vector3 center, float radius, LayerMask? mask = null)
    {
        var found = new List<Collider>();
        OverlapSphere(center, radius, found, mask);
        return [.. found];
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders overlapping the sphere, without allocating.</summary>
    public void OverlapSphere(Vector3 center, float radius, List<Collider> results, LayerMask? mask = null)
    {
        JVector c = center.ToJ();
        var bounds = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        Overlap(bounds, mask, new SphereProbe(SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-4f)), c), results);
    }

    /// <summary>Colliders overlapping a box of <paramref name="halfExtents"/> at <paramref name="center"/>, turned by <paramref name="orientation"/>.</summary>
    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, LayerMask? mask = null)
    {
        var found = new List<Collider>();
        OverlapBox(center, halfExtents, orientation, found, mask);
        return [.. found];
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders overlapping the box, without allocating.</summary>
    public void OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, List<Collider> results, LayerMask? mask = null)
    {
        Vector3 half = Vector3.Max(Vector3.Abs(halfExtents), new Vector3(1e-4f));
        var probe = new BoxProbe(SupportPrimitives.CreateBox(half.ToJ()), Quaternion.Normalize(orientation).ToJ(), center.ToJ());
        Overlap(BoundsOf(center, half, orientation), mask, probe, results);
    }

    /// <summary>Bumped whenever a shape may have changed: a <see cref="ColliderGrid"/> made before is out of date.</summary>
    internal int ShapeEpoch;

    /// <summary>The shapes of <paramref name="colliders"/> as they stand now, for <see cref="OverlapBoxes"/> among them alone.</summary>
    public ColliderGrid GridOf(IEnumerable<Collider> colliders)
    {
        var shapes = new List<(RigidBodyShape, Collider)>();
        var merged = new HashSet<MergedBoxShape>();
        foreach (Collider c in colliders)
        {
            if (c.System != this) continue;
            if (c.MergedIn is { } m)
            {
                if (merged.Add(m)) shapes.Add((m, m.First));
                continue;
            }
            foreach (RigidBodyShape s in c.Shapes) shapes.Add((s, c));
        }
        return new ColliderGrid(this, ShapeEpoch, shapes);
    }

    /// <summary>
    /// <see cref="OverlapBox(Vector3, Vector3, Quaternion, List{Collider}, LayerMask?)"/> for several
    /// boxes close together (the anchors of one part): the world is searched once for all of them.
    /// <paramref name="results"/> gets one list per box, each as that query would fill it, except for
    /// the colliders <paramref name="skip"/> picks out, which are left out before their shapes are tested.
    /// With <paramref name="among"/> only its colliders are searched.
    /// </summary>
    public void OverlapBoxes(IReadOnlyList<OrientedBox> boxes, List<List<Collider>> results, LayerMask? mask = null, Predicate<Collider>? skip = null, ColliderGrid? among = null)
    {
        while (results.Count < boxes.Count) results.Add([]);
        if (boxes.Count == 0) return;
        LayerMask layers = mask ?? LayerMask.Everything;
        Span<JBoundingBox> bounds = boxes.Count <= 16 ? stackalloc JBoundingBox[boxes.Count] : new JBoundingBox[boxes.Count];
        for (int i = 0; i < boxes.Count; i++)
            bounds[i] = BoundsOf(boxes[i].Center, Vector3.Max(Vector3.Abs(boxes[i].HalfExtents), new Vector3(1e-4f)), boxes[i].Rotation);
        JBoundingBox all = bounds[0];
        for (int i = 1; i < bounds.Length; i++) all = JBoundingBox.CreateMerged(all, bounds[i]);
        _near.Clear();
        if (among is not null)
        {
            among.Query(all, _near);
        }
        else
        {
            _candidates.Clear();
            _world.DynamicTree.Query(_candidates, all);
            foreach (IDynamicTreeProxy proxy in _candidates)
                if (proxy is RigidBodyShape shape && _shapeOwners.TryGetValue(shape.ShapeId, out Collider? owner)) _near.Add((shape, owner));
        }
        // Asked once per shape here rather than once per box: the skipped need no test in any box.
        int kept = 0;
        for (int n = 0; n < _near.Count; n++)
        {
            (RigidBodyShape shape, Collider owner) = _near[n];
            if (Accepts(owner, layers) && (shape is MergedBoxShape || skip?.Invoke(owner) != true)) _near[kept++] = _near[n];
        }
        _near.RemoveRange(kept, _near.Count - kept);
        for (int i = 0; i < boxes.Count; i++)
        {
            OrientedBox box = boxes[i];
            Vector3 half = Vector3.Max(Vector3.Abs(box.HalfExtents), new Vector3(1e-4f));
            var probe = new BoxProbe(SupportPrimitives.CreateBox(half.ToJ()), Quaternion.Normalize(box.Rotation).ToJ(), box.Center.ToJ());
            List<Collider> found = results[i];
            found.Clear();
            int stamp = ++_overlapStamp;
            foreach ((RigidBodyShape shape, Collider owner) in _near)
            {
                // The test the world's search makes of each shape it finds.
                if (JBoundingBox.Disjoint(shape.WorldBoundingBox, bounds[i])) continue;
                if (shape is MergedBoxShape merged)
                {
                    MembersNear(merged, bounds[i]);
                    foreach (int m in _memberHits)
                        if (TakesFirst(merged.MemberCollider(m), stamp, skip) is { } member && probe.Touches(ProbeOf(merged, m))) Found(member);
                    continue;
                }
                if (owner.OverlapStamp != stamp && probe.Touches(shape)) Found(owner);
            }
            if (found.Count > 1) found.Sort(static (a, b) => a.Id.CompareTo(b.Id));

            void Found(Collider c)
            {
                c.OverlapStamp = stamp;
                found.Add(c);
            }
        }
    }

    // A collider still to be tested by the query of this stamp; one skipped counts as tested.
    private static Collider? TakesFirst(Collider c, int stamp, Predicate<Collider>? skip)
    {
        if (c.OverlapStamp == stamp) return null;
        if (skip?.Invoke(c) != true) return c;
        c.OverlapStamp = stamp;
        return null;
    }

    private interface IProbe
    {
        bool Touches(RigidBodyShape shape);
        bool Touches(in MemberProbe member);
    }

    private readonly struct SphereProbe(SupportPrimitives.Sphere sphere, JVector center) : IProbe
    {
        public bool Touches(RigidBodyShape shape) =>
            NarrowPhase.Overlap(sphere, shape, JQuaternion.Identity, shape.RigidBody.Orientation, center, shape.RigidBody.Position);

        public bool Touches(in MemberProbe member) =>
            NarrowPhase.Overlap(sphere, member.Box, JQuaternion.Identity, member.Orientation, center, member.Position);
    }

    private readonly struct BoxProbe(SupportPrimitives.Box box, JQuaternion orientation, JVector center) : IProbe
    {
        public bool Touches(RigidBodyShape shape) =>
            NarrowPhase.Overlap(box, shape, orientation, shape.RigidBody.Orientation, center, shape.RigidBody.Position);

        public bool Touches(in MemberProbe member) =>
            NarrowPhase.Overlap(box, member.Box, orientation, member.Orientation, center, member.Position);
    }

    // Each collider once, in the order the colliders were made; a stamp per query marks the ones already found.
    private void Overlap<TProbe>(JBoundingBox bounds, LayerMask? mask, TProbe probe, List<Collider> results) where TProbe : struct, IProbe
    {
        LayerMask layers = mask ?? LayerMask.Everything;
        results.Clear();
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, bounds);
        int stamp = ++_overlapStamp;
        foreach (IDynamicTreeProxy proxy in _candidates)
        {
            if (!Accepts(proxy, layers) || proxy is not RigidBodyShape shape) continue;
            if (shape is MergedBoxShape merged)
            {
                MembersNear(merged, bounds);
                foreach (int m in _memberHits)
                {
                    Collider member = merged.MemberCollider(m);
                    if (member.OverlapStamp == stamp || !probe.Touches(ProbeOf(merged, m))) continue;
                    member.OverlapStamp = stamp;
                    results.Add(member);
                }
                continue;
            }
            Collider c = _shapeOwners[shape.ShapeId];
            if (c.OverlapStamp == stamp || !probe.Touches(shape)) continue;
            c.OverlapStamp = stamp;
            results.Add(c);
        }
        if (results.Count > 1) results.Sort(static (a, b) => a.Id.CompareTo(b.Id));
    }

    private bool Accepts(IDynamicTreeProxy proxy, LayerMask layers) =>
        proxy is RigidBodyShape shape && _shapeOwners.TryGetValue(shape.ShapeId, out Collider? c) && Accepts(c, layers);

    private bool Accepts(Collider c, LayerMask layers) => layers.Contains(c.Owner.Layer) && (QueriesHitTriggers || !c.IsTrigger);

    private static bool TryNormalize(Vector3 v, out Vector3 unit)
    {
        float length = v.Length();
        unit = length > 1e-12f ? v / length : Vector3.Zero;
        return length > 1e-12f;
    }

    private static JBoundingBox BoundsOf(Vector3 center, Vector3 half, Quaternion rotation)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        Vector3 extent = new(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        return new JBoundingBox((center - extent).ToJ(), (center + extent).ToJ());
    }
}

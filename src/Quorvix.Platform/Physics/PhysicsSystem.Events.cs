using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Quorvix.Platform.Physics.Engine;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Platform.Physics;

public sealed partial class PhysicsSystem
{
    private enum Phase { Enter, Stay, Exit }

    /// <summary>Two colliders in touch (or overlapping, for triggers); A has the smaller id.</summary>
    private sealed class Pair(Collider a, Collider b)
    {
        public readonly Collider A = a, B = b;
        public int Stamp, FirstStamp;
        /// <summary>Contact points of this step, with normals pointing away from A.</summary>
        public readonly List<(Vector3 Point, Vector3 NormalAwayFromA)> Points = [];
    }

    /// <summary>
    /// Gap up to which colliders that were touching still count as touching. The engine drops a
    /// resting contact whose gap opens by a hair (a wheel lifted by the push-out from several mesh
    /// triangles at once, a body set down exactly on the ground that starts to roll) and finds it
    /// again a step later; without this the pair would flicker out and back in.
    /// </summary>
    public const float ContactOffset = 0.01f;

    private readonly Dictionary<long, Pair> _contactPairs = [];
    private readonly List<Pair> _contactOrder = [];
    private readonly Dictionary<long, Pair> _triggerPairs = [];
    private readonly List<Pair> _triggerOrder = [];
    private readonly List<Collider> _triggers = [];
    private readonly List<IDynamicTreeProxy> _candidates = [];
    private List<(Pair Pair, Phase Phase, bool Trigger)> _events = [], _delivering = [];
    private int _stamp;

    private void FindContacts()
    {
        _stamp++;
        var raw = _world.RawData;
        foreach (ref ContactData cd in raw.ActiveContacts) VisitContact(ref cd);
        foreach (ref ContactData cd in raw.InactiveContacts) VisitContact(ref cd);
        KeepNearPairs();
        CloseStalePairs(_contactPairs, _contactOrder, trigger: false);
    }

    private void VisitContact(ref ContactData cd)
    {
        // A point the solver pushed on counts, even if the step's sliding or rolling broke it
        // afterwards: the engine drops a contact that drifted 2 cm along the surface (and makes it
        // anew at the start of the next step), so a body resting on the ground as it moves may
        // have only the solve bits left after every step.
        uint used = (cd.UsageMask | cd.UsageMask >> 4) & ContactData.MaskContactAll;
        if (used == 0) return;
        if (!_shapeOwners.TryGetValue(cd.Key.Key1, out Collider? first) || !_shapeOwners.TryGetValue(cd.Key.Key2, out Collider? second)) return;
        if (first == second) return;
        if (!float.IsNaN(first.ContactFriction) || !float.IsNaN(second.ContactFriction)) cd.Friction = PairFriction(first, second, cd.Friction);
        Vector3 p1 = cd.Body1.Data.Position.ToNumerics(), p2 = cd.Body2.Data.Position.ToNumerics();
        if (_mergedShapes.Count > 0 && (_mergedShapes.ContainsKey(cd.Key.Key1) || _mergedShapes.ContainsKey(cd.Key.Key2)))
        {
            // Each point belongs to the members it lies on.
            VisitMergedPoint(ref cd, used & ContactData.MaskContact0, cd.Contact0, p1, p2);
            VisitMergedPoint(ref cd, used & ContactData.MaskContact1, cd.Contact1, p1, p2);
            VisitMergedPoint(ref cd, used & ContactData.MaskContact2, cd.Contact2, p1, p2);
            VisitMergedPoint(ref cd, used & ContactData.MaskContact3, cd.Contact3, p1, p2);
            return;
        }
        Pair pair = Touch(_contactPairs, _contactOrder, first, second, trigger: false);
        if (!WantsContacts(pair)) return;

        // The engine's normal pushes the second body along it: it points away from the first.
        float flip = pair.A == first ? 1f : -1f;
        AddPoint(pair, used & ContactData.MaskContact0, cd.Contact0, p1, p2, flip);
        AddPoint(pair, used & ContactData.MaskContact1, cd.Contact1, p1, p2, flip);
        AddPoint(pair, used & ContactData.MaskContact2, cd.Contact2, p1, p2, flip);
        AddPoint(pair, used & ContactData.MaskContact3, cd.Contact3, p1, p2, flip);
    }

    private void VisitMergedPoint(ref ContactData cd, uint used, in ContactData.Contact c, Vector3 p1, Vector3 p2)
    {
        if (used == 0) return;
        Vector3 point = (p1 + c.RelativePosition1.ToNumerics() + p2 + c.RelativePosition2.ToNumerics()) * 0.5f;
        if (ColliderAt(cd.Key.Key1, cd.Body1.Data, point) is not { } first || ColliderAt(cd.Key.Key2, cd.Body2.Data, point) is not { } second || first == second) return;
        Pair pair = Touch(_contactPairs, _contactOrder, first, second, trigger: false);
        if (WantsContacts(pair)) pair.Points.Add((point, c.Normal.ToNumerics() * (pair.A == first ? 1f : -1f)));
    }

    // The lower of the colliders' own contact frictions wins; one without its own takes the bodies'.
    private static float PairFriction(Collider a, Collider b, float bodies) =>
        MathF.Min(float.IsNaN(a.ContactFriction) ? bodies : a.ContactFriction, float.IsNaN(b.ContactFriction) ? bodies : b.ContactFriction);

    private static void AddPoint(Pair pair, uint used, in ContactData.Contact c, Vector3 p1, Vector3 p2, float flip)
    {
        if (used == 0) return;
        Vector3 point = (p1 + c.RelativePosition1.ToNumerics() + p2 + c.RelativePosition2.ToNumerics()) * 0.5f;
        pair.Points.Add((point, c.Normal.ToNumerics() * flip));
    }

    /// <summary>
    /// Pairs in touch that the engine holds no contact for this step stay in touch while their
    /// shapes are within <see cref="ContactOffset"/>: each shape of the side with fewer shapes
    /// reports its nearest point on the other side (on a mesh, the face under it rather than the
    /// edge of a triangle it has just left).
    /// </summary>
    private void KeepNearPairs()
    {
        for (int i = 0; i < _contactOrder.Count; i++)
        {
            Pair pair = _contactOrder[i];
            if (pair.Stamp == _stamp || pair.A.IsTrigger || pair.B.IsTrigger || !WantsContacts(pair) || IsIgnored(pair.A, pair.B)) continue;
            bool fromA = ProbeCount(pair.A) <= ProbeCount(pair.B);
            (Collider near, Collider far) = fromA ? (pair.A, pair.B) : (pair.B, pair.A);
            bool touched = false;
            if (near.MergedIn is { } merged)
            {
                MemberProbe probe = ProbeOf(merged, near.MergedIndex);
                if (Nearest(probe.Box, probe.Orientation, probe.Position, probe.Bounds, far, out Vector3 point, out Vector3 normal))
                    KeepNear(pair, ref touched, point, fromA ? normal : -normal);
                continue;
            }
            foreach (RigidBodyShape shape in near.Shapes)
            {
                ref RigidBodyData d = ref shape.RigidBody.Data;
                if (Nearest(shape, d.Orientation, d.Position, shape.WorldBoundingBox, far, out Vector3 point, out Vector3 normal))
                    KeepNear(pair, ref touched, point, fromA ? normal : -normal);
            }
        }
    }

    private static int ProbeCount(Collider c) => c.MergedIn is null ? c.Shapes.Count : 1;

    private void KeepNear(Pair pair, ref bool touched, Vector3 point, Vector3 normalAwayFromA)
    {
        if (!touched) Touch(_contactPairs, _contactOrder, pair.A, pair.B, trigger: false);
        touched = true;
        pair.Points.Add((point, normalAwayFromA));
    }

    /// <summary>The deepest (or least apart) contact of a shape at this pose with <paramref name="other"/> within <see cref="ContactOffset"/>.</summary>
    private bool Nearest<T>(in T probe, JQuaternion orientation, JVector position, JBoundingBox box, Collider other, out Vector3 point, out Vector3 normalAwayFromShape)
        where T : ISupportMappable
    {
        point = normalAwayFromShape = default;
        var margin = new JVector(ContactOffset);
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, new JBoundingBox(box.Min - margin, box.Max + margin));
        float deepest = -ContactOffset;
        bool found = false;
        foreach (IDynamicTreeProxy proxy in _candidates)
        {
            if (proxy is not RigidBodyShape o) continue;
            JVector pointA, pointB, normal;
            float penetration;
            if (other.MergedIn is { } merged)
            {
                if (o != merged) continue;
                MemberProbe target = ProbeOf(merged, other.MergedIndex);
                if (!NarrowPhase.Collision(probe, target.Box, orientation, target.Orientation, position, target.Position,
                        out pointA, out pointB, out normal, out penetration)) continue;
            }
            else
            {
                if (!_shapeOwners.TryGetValue(o.ShapeId, out Collider? c) || c != other) continue;
                ref RigidBodyData db = ref o.RigidBody.Data;
                if (!NarrowPhase.Collision(probe, o, orientation, db.Orientation, position, db.Position,
                        out pointA, out pointB, out normal, out penetration)) continue;
            }
            if (penetration < deepest) continue;
            deepest = penetration;
            found = true;
            point = ((pointA + pointB) * 0.5f).ToNumerics();
            normalAwayFromShape = normal.ToNumerics();
        }
        return found;
    }

    private Pair Touch(Dictionary<long, Pair> pairs, List<Pair> order, Collider x, Collider y, bool trigger)
    {
        (Collider a, Collider b) = x.Id < y.Id ? (x, y) : (y, x);
        ref Pair? pair = ref CollectionsMarshal.GetValueRefOrAddDefault(pairs, PairKey(a, b), out bool exists);
        if (!exists)
        {
            pair = new Pair(a, b) { FirstStamp = _stamp };
            order.Add(pair);
        }
        if (pair!.Stamp != _stamp)
        {
            pair.Stamp = _stamp;
            pair.Points.Clear();
            _events.Add((pair, pair.FirstStamp == _stamp ? Phase.Enter : Phase.Stay, trigger));
        }
        return pair;
    }

    private void CloseStalePairs(Dictionary<long, Pair> pairs, List<Pair> order, bool trigger)
    {
        int kept = 0;
        for (int i = 0; i < order.Count; i++)
        {
            Pair p = order[i];
            if (p.Stamp == _stamp) order[kept++] = p;
            else
            {
                pairs.Remove(PairKey(p.A, p.B));
                p.Points.Clear();
                _events.Add((p, Phase.Exit, trigger));
            }
        }
        order.RemoveRange(kept, order.Count - kept);
    }

    /// <summary>Contact points are gathered only for pairs someone listens to.</summary>
    private static bool WantsContacts(Pair pair) => HasReceiver<ICollisionReceiver>(pair.A) || HasReceiver<ICollisionReceiver>(pair.B);

    // ---- triggers -------------------------------------------------------------------------

    /// <summary>
    /// Trigger overlaps are tested directly (trigger shapes never enter the contact solver), so a
    /// trigger on a kinematic body sees fixed colliders too. Two world colliders never trigger.
    /// </summary>
    private void FindTriggerOverlaps()
    {
        foreach (Collider t in _triggers)
        {
            if (t.Shapes.Count == 0) continue;
            foreach (RigidBodyShape shape in t.Shapes)
            {
                _candidates.Clear();
                _world.DynamicTree.Query(_candidates, shape.WorldBoundingBox);
                foreach (IDynamicTreeProxy proxy in _candidates)
                {
                    if (proxy is not RigidBodyShape other) continue;
                    if (_mergedShapes.TryGetValue(other.ShapeId, out MergedBoxShape? merged))
                    {
                        TriggerMembers(t, shape, merged);
                        continue;
                    }
                    if (!_shapeOwners.TryGetValue(other.ShapeId, out Collider? c) || c == t || !CanTrigger(t, c)) continue;
                    if (Overlaps(shape, other)) Touch(_triggerPairs, _triggerOrder, t, c, trigger: true);
                }
            }
        }
        CloseStalePairs(_triggerPairs, _triggerOrder, trigger: true);
    }

    private bool CanTrigger(Collider trigger, Collider other)
    {
        if (trigger.AttachedTo is null && other.AttachedTo is null) return false;
        if (trigger.AttachedTo is not null && trigger.AttachedTo == other.AttachedTo) return false;
        return !IsIgnored(trigger, other);
    }

    private void TriggerMembers(Collider trigger, RigidBodyShape shape, MergedBoxShape merged)
    {
        MembersNear(merged, shape.WorldBoundingBox);
        ref RigidBodyData d = ref shape.RigidBody.Data;
        foreach (int m in _memberHits)
        {
            Collider c = merged.MemberCollider(m);
            if (c == trigger || !CanTrigger(trigger, c)) continue;
            MemberProbe box = ProbeOf(merged, m);
            if (NarrowPhase.Overlap(shape, box.Box, d.Orientation, box.Orientation, d.Position, box.Position))
                Touch(_triggerPairs, _triggerOrder, trigger, c, trigger: true);
        }
    }

    private static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        ref RigidBodyData da = ref a.RigidBody.Data;
        ref RigidBodyData db = ref b.RigidBody.Data;
        return NarrowPhase.Overlap(a, b, da.Orientation, db.Orientation, da.Position, db.Position);
    }

    // ---- delivery -------------------------------------------------------------------------

    private void DeliverEvents()
    {
        if (_events.Count == 0) return;
        // A receiver that steps the world queues that step's events apart from these.
        (_events, _delivering) = (_delivering, _events);
        foreach (var (pair, phase, trigger) in _delivering)
        {
            if (trigger)
            {
                SendTrigger(pair.A, pair.B, phase);
                SendTrigger(pair.B, pair.A, phase);
            }
            else
            {
                SendCollision(pair, pair.A, pair.B, phase);
                SendCollision(pair, pair.B, pair.A, phase);
            }
        }
        _delivering.Clear();
    }

    private static void SendTrigger(Collider self, Collider other, Phase phase)
    {
        foreach (SceneObject target in Targets(self))
        {
            IReadOnlyList<Component> components = target.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not ITriggerReceiver r || !components[i].IsActiveAndEnabled) continue;
                switch (phase)
                {
                    case Phase.Enter: r.OnTriggerEnter(other); break;
                    case Phase.Stay: r.OnTriggerStay(other); break;
                    default: r.OnTriggerExit(other); break;
                }
            }
        }
    }

    private static void SendCollision(Pair pair, Collider self, Collider other, Phase phase)
    {
        if (!HasReceiver<ICollisionReceiver>(self)) return;
        var contacts = new ContactPoint[pair.Points.Count];
        for (int i = 0; i < contacts.Length; i++)
        {
            var (point, normal) = pair.Points[i];
            contacts[i] = new ContactPoint(point, self == pair.B ? normal : -normal, self, other);
        }
        Vector3 at = contacts.Length > 0 ? contacts[0].Point : self.Owner.Position;
        var collision = new Collision(self, other, contacts, PreStepVelocity(self, at) - PreStepVelocity(other, at));
        foreach (SceneObject target in Targets(self))
        {
            IReadOnlyList<Component> components = target.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not ICollisionReceiver r || !components[i].IsActiveAndEnabled) continue;
                switch (phase)
                {
                    case Phase.Enter: r.OnCollisionEnter(collision); break;
                    case Phase.Stay: r.OnCollisionStay(collision); break;
                    default: r.OnCollisionExit(collision); break;
                }
            }
        }
    }

    private static Vector3 PreStepVelocity(Collider c, Vector3 at) =>
        c.AttachedTo is { } rb ? rb.PreStepVelocity + Vector3.Cross(rb.PreStepAngularVelocity, at - rb.WorldCenterOfMass) : Vector3.Zero;

    /// <summary>The collider's own object, then its body's object when that is another one.</summary>
    private static IEnumerable<SceneObject> Targets(Collider c)
    {
        if (c.Owner.IsDestroyed) yield break;
        yield return c.Owner;
        if (c.AttachedTo is { } rb && rb.Owner != c.Owner && !rb.Owner.IsDestroyed) yield return rb.Owner;
    }

    private static bool HasReceiver<T>(Collider c) where T : class
    {
        if (Has<T>(c.Owner)) return true;
        return c.AttachedTo is { } rb && rb.Owner != c.Owner && Has<T>(rb.Owner);
    }

    private static bool Has<T>(SceneObject o) where T : class
    {
        IReadOnlyList<Component> components = o.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T) return true;
        return false;
    }

    // ---- particles ------------------------------------------------------------------------

    /// <summary>
    /// Reports that particles of the effect on <paramref name="particles"/> hit
    /// <paramref name="other"/>: both objects' particle receivers hear of it, each with the other
    /// object. Particle effects call this for each hit they find.
    /// </summary>
    public void ReportParticleCollision(SceneObject particles, SceneObject other)
    {
        SendParticle(particles, other);
        SendParticle(other, particles);
    }

    /// <summary>
    /// Moves a particle of <paramref name="radius"/> from <paramref name="from"/> to
    /// <paramref name="to"/>; when it hits a collider on <paramref name="mask"/>, reports the hit
    /// for the effect on <paramref name="particles"/> and returns it.
    /// </summary>
    public bool CollideParticle(SceneObject particles, Vector3 from, Vector3 to, float radius, out RaycastHit hit, LayerMask? mask = null)
    {
        Vector3 path = to - from;
        float length = path.Length();
        hit = default;
        if (length <= 0f) return false;
        bool found = radius > 0f
            ? SphereCast(from, radius, path / length, out hit, length, mask)
            : Raycast(from, path / length, out hit, length, mask);
        if (found) ReportParticleCollision(particles, hit.Collider.Owner);
        return found;
    }

    private static void SendParticle(SceneObject target, SceneObject other)
    {
        if (target.IsDestroyed) return;
        IReadOnlyList<Component> components = target.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IParticleCollisionReceiver r && components[i].IsActiveAndEnabled) r.OnParticleCollision(other);
    }
}

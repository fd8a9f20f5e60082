using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Quorvix.Platform.Physics.Engine;
using Quorvix.Platform.SceneGraph;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Quorvix.Platform.Physics;

/// <summary>
/// The rigid-body world of one scene, on Jitter2. It keeps the engine's bodies in step with the
/// scene's rigid bodies, colliders and joints; steps after the components' FixedUpdate; writes the
/// bodies' poses back to their objects; and reports collisions and trigger overlaps to the
/// receivers on the objects concerned. The first physics component of a scene brings it in.
/// </summary>
public sealed partial class PhysicsSystem : ISceneSystem, IDisposable
{
    /// <summary>
    /// Substeps and iterations, measured: with 8 substeps of a 0.02 s step and 6 + 2 iterations a
    /// stiff drive (1,000,000 / 1,000) holds a lever of mass 30 still to 0.2° and, aimed past a
    /// hard stop, overshoots it by under half a degree (4 substeps: over 2°); hinge chains stay
    /// closed and towers of boxes stand.
    /// </summary>
    public const int DefaultSubsteps = 8, DefaultSolverIterations = 6, DefaultRelaxationIterations = 2;

    /// <summary>Friction of fixed world geometry and the default of bodies: that of a dry, rough surface, as players expect of ground and blocks.</summary>
    public const float DefaultFriction = 0.6f;

    private readonly World _world = new();
    private readonly List<RigidBody> _bodies = [];
    private readonly List<Collider> _colliders = [];
    private readonly List<ConfigurableJoint> _joints = [];
    private readonly Dictionary<ulong, Collider> _shapeOwners = [];
    private readonly HashSet<long> _ignoredPairs = [];
    private int _nextColliderId;

    /// <summary>
    /// Bodies slower than this (rad/s, length/s) for a second fall asleep. Jitter2's own default
    /// (about 0.3) freezes slow springs and creeping parts in mid-motion.
    /// </summary>
    private static readonly (float Angular, float Linear) SleepThreshold = (0.05f, 0.05f);
    private float _lastStep = 0.02f;

    public PhysicsSystem(Scene scene)
    {
        Scene = scene;
        _world.BroadPhaseFilter = new PairFilter(this);
        _world.DynamicTree.Filter = PairFilter.InTree;
        _world.SubstepCount = DefaultSubsteps;
        _world.SolverIterations = (DefaultSolverIterations, DefaultRelaxationIterations);
        _ = new ContactOrder(_world);
        scene.AddSystem(this);
    }

    /// <summary>The scene's physics world, made and registered on first use.</summary>
    public static PhysicsSystem Of(Scene scene) => scene.GetSystem<PhysicsSystem>() ?? new PhysicsSystem(scene);

    public Scene Scene { get; }

    internal World World => _world;

    public Vector3 Gravity
    {
        get => _world.Gravity.ToNumerics();
        set => _world.Gravity = value.ToJ();
    }

    public int Substeps
    {
        get => _world.SubstepCount;
        set => _world.SubstepCount = Math.Max(1, value);
    }

    public int SolverIterations
    {
        get => _world.SolverIterations.solver;
        set => _world.SolverIterations = (Math.Max(1, value), _world.SolverIterations.relaxation);
    }

    public int RelaxationIterations
    {
        get => _world.SolverIterations.relaxation;
        set => _world.SolverIterations = (_world.SolverIterations.solver, Math.Max(0, value));
    }

    /// <summary>Whether ray, sphere and overlap queries see trigger colliders.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Resting bodies fall asleep and cost nothing until something touches them.</summary>
    public bool AllowSleep
    {
        get => _world.AllowDeactivation;
        set => _world.AllowDeactivation = value;
    }

    public IReadOnlyList<RigidBody> Bodies => _bodies;

    public void Dispose() => _world.Dispose();

    // ---- ignoring pairs -------------------------------------------------------------------

    /// <summary>Makes two colliders pass through each other (or collide again).</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a.System != this || b.System != this) return;
        if (ignore) _ignoredPairs.Add(PairKey(a, b));
        else _ignoredPairs.Remove(PairKey(a, b));
        Unmerge(a);
        Unmerge(b);
        RefreshFilterFlags(a);
        RefreshFilterFlags(b);
    }

    public bool GetIgnoreCollision(Collider a, Collider b) => IsIgnored(a, b);

    internal bool IsIgnored(Collider a, Collider b) => _ignoredPairs.Count > 0 && _ignoredPairs.Contains(PairKey(a, b));

    internal static long PairKey(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    internal Collider? OwnerOf(RigidBodyShape shape) => _shapeOwners.GetValueOrDefault(shape.ShapeId);

    // ---- rigid bodies ---------------------------------------------------------------------

    internal void Add(RigidBody rb)
    {
        if (rb.System == this) return;
        rb.System = this;
        JBody body = _world.CreateRigidBody();
        rb.Body = body;
        rb.Link = new BodyLink(rb, null);
        body.Tag = rb.Link;
        body.DeactivationThreshold = SleepThreshold;
        body.Orientation = rb.Owner.Rotation.ToJ();
        body.Position = rb.Owner.Position.ToJ();
        _bodies.Add(rb);
        _writeOrderDirty = true;
        ApplySettings(rb, force: true);

        foreach (Collider c in rb.Owner.GetComponentsInChildren<Collider>())
            if (c.System == this && FindOwner(c) == rb && c.AttachedTo != rb)
            {
                Detach(c);
                Attach(c, rb, rebuild: false);
            }
        rb.CollidersChanged();
        Rebuild(rb);
        rb.SeenVersion = SeenVersionOf(rb.Owner);
    }

    internal void Remove(RigidBody rb)
    {
        if (rb.System != this) return;
        JBody body = rb.Body!;
        ClearShapes(rb);
        Collider[] colliders = [.. rb.Colliders];
        // Without its engine body it is not rebuilt as each collider leaves (that was quadratic in its parts).
        rb.Body = null;
        foreach (Collider c in colliders) Detach(c);
        foreach (ConfigurableJoint j in _joints) j.ForgetBody(body);
        _world.Remove(body);
        rb.Link = null;
        rb.System = null;
        _bodies.Remove(rb);
        _writeOrderDirty = true;
        foreach (Collider c in colliders)
            if (c.System == this) Attach(c, FindOwner(c), rebuild: true);
    }

    /// <summary>Brings one body's engine state up to date (shapes, mass, settings) before it is read.</summary>
    internal void Refresh(RigidBody rb)
    {
        if (rb.System != this) return;
        ApplySettings(rb, force: false);
        Rebuild(rb);
    }

    private void ApplySettings(RigidBody rb, bool force)
    {
        var wanted = new BodySettings(MathF.Max(rb.Mass, 1e-6f), rb.IsKinematic, rb.UseGravity, rb.Drag, rb.AngularDrag, MathF.Max(rb.Friction, 0f), _lastStep);
        if (!force && wanted == rb.Applied) return;
        JBody body = rb.Body!;
        if (wanted.Mass != rb.Applied.Mass) rb.MassDirty = true;
        var motion = rb.IsKinematic ? Jitter2.Dynamics.MotionType.Kinematic : Jitter2.Dynamics.MotionType.Dynamic;
        if (body.MotionType != motion)
        {
            body.MotionType = motion;
            if (motion == Jitter2.Dynamics.MotionType.Kinematic)
            {
                body.Velocity = default;
                body.AngularVelocity = default;
            }
        }
        body.AffectedByGravity = rb.UseGravity;
        body.Friction = wanted.Friction;
        body.Damping = (Math.Clamp(rb.Drag * _lastStep, 0f, 1f), Math.Clamp(rb.AngularDrag * _lastStep, 0f, 1f));
        rb.Applied = wanted;
    }

    private readonly List<RigidBody> _rebuildAfterDestruction = [];

    void ISceneSystem.AfterDestruction()
    {
        foreach (RigidBody rb in _rebuildAfterDestruction)
            if (rb.System == this) Rebuild(rb);
        _rebuildAfterDestruction.Clear();
    }

    // ---- colliders ------------------------------------------------------------------------

    internal void Add(Collider c)
    {
        if (c.System == this) return;
        c.System = this;
        c.Id = ++_nextColliderId;
        c.ListIndex = _colliders.Count;
        _colliders.Add(c);
        if (c.IsTrigger) _triggers.Add(c);
        Attach(c, FindOwner(c), rebuild: true);
    }

    internal void Remove(Collider c)
    {
        if (c.System != this) return;
        Detach(c);
        // Swap the last one into the gap: switching off thousands of colliders (a creation's anchors) stays linear.
        Collider last = _colliders[^1];
        _colliders[c.ListIndex] = last;
        last.ListIndex = c.ListIndex;
        _colliders.RemoveAt(_colliders.Count - 1);
        c.ListIndex = -1;
        if (c.IsTrigger || c.BuiltTrigger) _triggers.Remove(c);
        c.System = null;
    }

    /// <summary>The nearest enabled rigid body on the collider's object or above it.</summary>
    private RigidBody? FindOwner(Collider c)
    {
        for (SceneObject? o = c.Owner; o is not null; o = o.Parent)
        {
            IReadOnlyList<Component> components = o.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is RigidBody { Body: not null } rb && rb.System == this) return rb;
        }
        return null;
    }

    private void Attach(Collider c, RigidBody? rb, bool rebuild)
    {
        c.SeenVersion = SeenVersionOf(c.Owner);
        c.BuiltGeometry = c.Geometry;
        // A collider turned into a trigger since it was last built (then moved onto a new body) must join the triggers here.
        if (c.IsTrigger) { if (!_triggers.Contains(c)) _triggers.Add(c); }
        else _triggers.Remove(c);
        c.BuiltTrigger = c.IsTrigger;
        if (rb is not null)
        {
            c.AttachedTo = rb;
            rb.Colliders.Add(c);
            rb.CollidersChanged();
            // Inside a deferral the body is laid out when read and built once at the end.
            if (rebuild && _shapeDeferrals == 0) Rebuild(rb);
            return;
        }
        JBody body = _world.CreateRigidBody();
        body.MotionType = Jitter2.Dynamics.MotionType.Static;
        body.Friction = MathF.Max(c.Friction, 0f);
        c.StaticBody = body;
        c.StaticLink = new BodyLink(null, c);
        body.Tag = c.StaticLink;
        PlaceWorldCollider(c);
        BuildWorldShapes(c);
        RefreshFilterFlags(c);
        _newFixed.Add(c);
    }

    private void Detach(Collider c)
    {
        UnregisterShapes(c);
        c.MergedIn = null;
        if (c.AttachedTo is { } rb)
        {
            rb.Colliders.Remove(c);
            c.AttachedTo = null;
            rb.CollidersChanged();
            if (rb.Body is null || _shapeDeferrals > 0) return;
            // Many colliders often go in one destruction pass (the parts a blast breaks, the boxes a
            // hundred wheels drop at play start): the body is rebuilt once, when the pass is over.
            if (!Scene.Destroying) Rebuild(rb);
            else if (!_rebuildAfterDestruction.Contains(rb)) _rebuildAfterDestruction.Add(rb);
        }
        else if (c.StaticBody is { } body)
        {
            if (_shapeDeferrals > 0) Retire(body);
            else _world.Remove(body);
            c.StaticBody = null;
            c.StaticLink = null;
        }
    }

    private void RefreshFilterFlags(Collider c)
    {
        if (c.AttachedTo is { } rb) RefreshFilterFlags(rb);
        else if (c.StaticLink is { } link) link.NeedsShapeFilter = NeedsFilter(c);
    }

    private void RefreshFilterFlags(RigidBody rb)
    {
        if (rb.Link is not { } link) return;
        bool needs = false;
        foreach (Collider c in rb.Colliders) needs |= NeedsFilter(c);
        link.NeedsShapeFilter = needs;
    }

    private bool NeedsFilter(Collider c)
    {
        if (c.IsTrigger) return true;
        if (_ignoredPairs.Count == 0) return false;
        foreach (long key in _ignoredPairs)
            if ((int)(key >> 32) == c.Id || (int)key == c.Id) return true;
        return false;
    }

    private void RegisterShapes(Collider c)
    {
        ShapeEpoch++;
        foreach (RigidBodyShape s in c.Shapes) _shapeOwners[s.ShapeId] = c;
    }

    private void UnregisterShapes(Collider c)
    {
        ShapeEpoch++;
        foreach (RigidBodyShape s in c.Shapes) _shapeOwners.Remove(s.ShapeId);
        c.Shapes.Clear();
    }

    // ---- joints ---------------------------------------------------------------------------

    internal void Add(ConfigurableJoint j)
    {
        if (!_joints.Contains(j)) _joints.Add(j);
    }

    internal void Remove(ConfigurableJoint j)
    {
        j.Teardown(this);
        _joints.Remove(j);
    }

    internal float StepSize => _lastStep;

    private static int SeenVersionOf(SceneObject o)
    {
        // Reading the pose clears the object's stale flag, so any later change bumps the version.
        _ = o.Position;
        return o.TransformVersion;
    }
}

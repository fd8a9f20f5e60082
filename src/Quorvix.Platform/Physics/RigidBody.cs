using System.Numerics;
using Quorvix.Platform.Physics.Engine;
using Quorvix.Platform.SceneGraph;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Quorvix.Platform.Physics;

/// <summary>
/// Makes its object a simulated body. The colliders on the object and below it (down to the next
/// body) form its shape. Authored settings are public fields and take effect at the next physics
/// step; velocities and forces act on the body at once.
/// </summary>
public sealed class RigidBody : Component
{
    public float Mass = 1f;
    public bool IsKinematic;
    public bool UseGravity = true;
    /// <summary>Linear drag per second (0: none).</summary>
    public float Drag;
    /// <summary>Angular drag per second.</summary>
    public float AngularDrag = 0.05f;
    /// <summary>Cap on the angular speed, radians per second.</summary>
    public float MaxAngularVelocity = 50f;
    /// <summary>Sliding friction against what it touches (the larger of the two sides counts).</summary>
    public float Friction = PhysicsSystem.DefaultFriction;

    internal PhysicsSystem? System;
    internal JBody? Body;
    internal BodyLink? Link;
    internal readonly List<Collider> Colliders = [];
    internal readonly List<MergedBoxShape> MergedShapes = [];
    /// <summary>The engine's shapes are stale: laid out anew when <see cref="LayoutDirty"/>, else only moved round a new centre of mass.</summary>
    internal bool ShapesDirty;
    /// <summary>The colliders changed: their placements and mass properties are worked out again.</summary>
    internal bool LayoutDirty = true;
    /// <summary>Only the mass changed: the inertia is rescaled.</summary>
    internal bool MassDirty;
    internal MassLayout Layout;
    internal int SeenVersion = -1;
    internal Vector3 PreStepVelocity, PreStepAngularVelocity;
    internal bool KinematicMoved;
    internal BodySettings Applied;

    private Vector3 _centerOfMass;
    private bool _explicitCenterOfMass;

    /// <summary>Centre of mass in the object's own axes (unscaled). Setting it fixes it there; otherwise it follows the colliders.</summary>
    public Vector3 CenterOfMass
    {
        get { System?.Refresh(this); return _centerOfMass; }
        set
        {
            _explicitCenterOfMass = true;
            if (_centerOfMass == value) return;
            _centerOfMass = value;
            ShapesDirty = true;
            System?.Refresh(this);
        }
    }

    /// <summary>Forgets an explicit centre of mass; it follows the colliders again.</summary>
    public void ResetCenterOfMass()
    {
        _explicitCenterOfMass = false;
        ShapesDirty = true;
        System?.Refresh(this);
    }

    public Vector3 WorldCenterOfMass => Body is null ? Owner.Position : Body.Position.ToNumerics();

    public Vector3 Position => Body is null ? Owner.Position : BodyFramePosition(Body);
    public Quaternion Rotation => Body is null ? Owner.Rotation : Body.Orientation.ToNumerics();

    public Vector3 Velocity
    {
        get => Body?.Velocity.ToNumerics() ?? Vector3.Zero;
        set { if (Body is not null) Body.Velocity = value.ToJ(); }
    }

    /// <summary>Radians per second, world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body?.AngularVelocity.ToNumerics() ?? Vector3.Zero;
        set { if (Body is not null) Body.AngularVelocity = value.ToJ(); }
    }

    public bool IsSleeping => Body is { IsActive: false };

    public void WakeUp() => Body?.SetActivationState(true);

    /// <summary>Velocity of the body's material at a world point.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (Body is null) return Vector3.Zero;
        return Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);
    }

    public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(Owner.TransformPoint(localPoint));

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsSimulated) return;
        switch (mode)
        {
            case ForceMode.Force: Body!.AddForce(force.ToJ()); break;
            case ForceMode.Acceleration: Body!.AddForce((force * Body.Mass).ToJ()); break;
            case ForceMode.Impulse: Body!.ApplyImpulse(force.ToJ()); break;
            case ForceMode.VelocityChange: Body!.Velocity += force.ToJ(); Body.SetActivationState(true); break;
        }
    }

    public void AddRelativeForce(Vector3 localForce, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(localForce, Rotation), mode);

    /// <summary>A force at a world point: it pushes and, off the centre of mass, turns.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (!IsSimulated) return;
        switch (mode)
        {
            case ForceMode.Force: Body!.AddForce(force.ToJ(), worldPoint.ToJ()); break;
            case ForceMode.Acceleration: Body!.AddForce((force * Body.Mass).ToJ(), worldPoint.ToJ()); break;
            case ForceMode.Impulse: Body!.ApplyImpulse(force.ToJ(), worldPoint.ToJ()); break;
            case ForceMode.VelocityChange: Body!.ApplyImpulse((force * Body.Mass).ToJ(), worldPoint.ToJ()); break;
        }
    }

    /// <summary>A torque about world axes.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!IsSimulated) return;
        Jitter2.LinearMath.JVector t = torque.ToJ();
        switch (mode)
        {
            case ForceMode.Force: Body!.Torque += t; break;
            case ForceMode.Acceleration: Body!.Torque += Jitter2.LinearMath.JVector.Transform(t, Inertia()); break;
            case ForceMode.Impulse: Body!.AngularVelocity += Jitter2.LinearMath.JVector.Transform(t, Body.Data.InverseInertiaWorld); break;
            case ForceMode.VelocityChange: Body!.AngularVelocity += t; break;
        }
        Body!.SetActivationState(true);
    }

    /// <summary>A torque about the body's own axes.</summary>
    public void AddRelativeTorque(Vector3 localTorque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(localTorque, Rotation), mode);

    /// <summary>
    /// A blast at <paramref name="center"/>: the body is pushed away from it with
    /// <paramref name="force"/> scaled down linearly to nothing at <paramref name="radius"/>,
    /// measured to the body's centre of mass. <paramref name="upwardsModifier"/> lowers the
    /// apparent centre of the blast, lifting what it throws.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 center, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (!IsSimulated) return;
        Vector3 target = WorldCenterOfMass;
        Vector3 origin = center - new Vector3(0, upwardsModifier, 0);
        Vector3 offset = target - origin;
        float distance = (target - center).Length();
        if (radius > 0 && distance > radius) return;
        float falloff = radius > 0 ? 1f - distance / radius : 1f;
        Vector3 direction = offset.LengthSquared() > 1e-12f ? Vector3.Normalize(offset) : Vector3.UnitY;
        AddForce(direction * (force * falloff), mode);
    }

    public void Sleep() => Body?.SetActivationState(false);

    /// <summary>Settings edited since the last step (mass, kinematic flag) count for the forces applied now.</summary>
    private bool IsSimulated
    {
        get
        {
            System?.Refresh(this);
            return Body is not null && Body.Data.MotionType == Jitter2.Dynamics.MotionType.Dynamic;
        }
    }

    private Jitter2.LinearMath.JSymmetricMatrix Inertia()
    {
        Jitter2.LinearMath.JSymmetricMatrix.Inverse(Body!.Data.InverseInertiaWorld, out var inertia);
        return inertia;
    }

    internal bool ExplicitCenterOfMass => _explicitCenterOfMass;

    internal void CollidersChanged() => LayoutDirty = ShapesDirty = true;

    internal Vector3 CenterOfMassField() => _centerOfMass;

    internal void SetComputedCenterOfMass(Vector3 com) => _centerOfMass = com;

    internal Vector3 BodyFramePosition(JBody body) =>
        body.Position.ToNumerics() - Vector3.Transform(_centerOfMass, body.Orientation.ToNumerics());

    protected override void OnEnable() => PhysicsSystem.Of(Scene).Add(this);

    protected override void OnDisable() => System?.Remove(this);
}

/// <summary>The settings last handed to the engine, to notice edits of the public fields.</summary>
internal readonly record struct BodySettings(float Mass, bool IsKinematic, bool UseGravity, float Drag, float AngularDrag, float Friction, float Step);

using System.Numerics;
using Jitter2.LinearMath;
using Quorvix.Platform.Physics.Engine;
using Quorvix.Platform.SceneGraph;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Quorvix.Platform.Physics;

/// <summary>
/// A six-axis joint between the rigid body on this object (the moving body) and
/// <see cref="ConnectedBody"/>, or the world when that is none. Each linear axis (x, y, z) and
/// angular axis (X twist about the primary axis, Y and Z swing) is locked, limited or free.
/// Limits: one distance for the linear axes, a low and a high angle for X, one symmetric angle
/// each for Y and Z, all in degrees. Drives pull x and X (and the Y-Z swing) towards the targets.
///
/// The joint is made at the next physics step from the poses the bodies have then, which become
/// its rest pose: targets and angles count from there. Targets are in the joint's frame (see
/// <see cref="JointFrame"/>): a positive X angle turns the moving body about the primary axis the
/// way <see cref="Quaternion.CreateFromAxisAngle"/> turns about it. Changing the motions, limits,
/// axes or bodies remakes the joint from the current poses; drive strengths and targets change
/// live. The joined bodies do not collide unless <see cref="EnableCollision"/> is set. A joint
/// whose connected body is destroyed breaks (it holds nothing).
/// </summary>
public class ConfigurableJoint : Component
{
    public RigidBody? ConnectedBody;
    /// <summary>The joint's point, in this object's space.</summary>
    public Vector3 Anchor;
    /// <summary>Primary axis (X), in this object's space.</summary>
    public Vector3 Axis = Vector3.UnitX;
    public Vector3 SecondaryAxis = Vector3.UnitY;

    public JointMotion XMotion = JointMotion.Free, YMotion = JointMotion.Free, ZMotion = JointMotion.Free;
    public JointMotion AngularXMotion = JointMotion.Free, AngularYMotion = JointMotion.Free, AngularZMotion = JointMotion.Free;

    public SoftJointLimit LinearLimit;
    public SoftJointLimitSpring LinearLimitSpring;
    public SoftJointLimit LowAngularXLimit, HighAngularXLimit, AngularYLimit, AngularZLimit;
    public SoftJointLimitSpring AngularXLimitSpring, AngularYZLimitSpring;

    public JointDrive XDrive, AngularXDrive, AngularYZDrive;
    public Vector3 TargetPosition, TargetVelocity;
    public Quaternion TargetRotation = Quaternion.Identity;
    /// <summary>Radians per second about the joint's axes.</summary>
    public Vector3 TargetAngularVelocity;

    public bool EnableCollision;

    private JointAssembly? _assembly;
    private JointSpec _built;
    private JBody? _moving, _connected;
    private JQuaternion _rest;
    private JVector _twistAxis;
    private (JointDrive X, JointDrive Angular, JointDrive Swing, Vector3 Position, Vector3 Velocity, Quaternion Rotation, Vector3 AngularVelocity) _applied;

    /// <summary>The joint exists in the physics world.</summary>
    public bool IsBuilt => _assembly is not null;

    /// <summary>Where the anchor sits on the connected body, in its space (world space for the world).</summary>
    public Vector3 ConnectedAnchor
    {
        get
        {
            Vector3 world = Owner.TransformPoint(Anchor);
            return ConnectedBody is { } c ? c.Owner.InverseTransformPoint(world) : world;
        }
    }

    /// <summary>Twist about the primary axis from the rest pose, degrees in (−180, 180].</summary>
    public float CurrentAngle =>
        _moving is null || _connected is null ? 0f
            : AngularAxisDrive.TwistAngle(_connected.Orientation, _moving.Orientation, _rest, _twistAxis) * 180f / MathF.PI;

    /// <summary>Displacement along the primary axis from the rest pose (with an x drive).</summary>
    public float CurrentPosition => _assembly?.XDrive?.Position ?? 0f;

    /// <summary>Torque the angular X drive applied in the last substep.</summary>
    public float CurrentDriveTorque => _assembly?.AngularXDrive?.AppliedTorque(Substep) ?? 0f;

    /// <summary>Force the x drive applied in the last substep.</summary>
    public float CurrentDriveForce => _assembly?.XDrive?.AppliedForce(Substep) ?? 0f;

    private float Substep => Owner.Scene?.GetSystem<PhysicsSystem>() is { } s ? s.StepSize / s.Substeps : 0f;

    protected override void OnEnable() => PhysicsSystem.Of(Scene).Add(this);

    protected override void OnDisable() => Owner.Scene?.GetSystem<PhysicsSystem>()?.Remove(this);

    /// <summary>Makes or remakes the engine constraints when the joint's shape changed; hands drives their targets.</summary>
    internal void Sync(PhysicsSystem system)
    {
        RigidBody? own = GetComponent<RigidBody>();
        JBody? moving = own?.Body;
        JBody? connected = ConnectedBody is null ? system.World.NullBody : ConnectedBody is { IsDestroyed: false, Body: { } b } ? b : null;
        if (moving is null || connected is null || moving == connected)
        {
            Teardown(system);
            return;
        }
        JointSpec spec = SpecFor(connected, system);
        if (_assembly is null || spec != _built || moving != _moving)
        {
            Teardown(system);
            Build(system, own!, moving, connected, spec);
        }
        ApplyDrives(moving);
    }

    private JointSpec SpecFor(JBody connected, PhysicsSystem system) => new JointSpec(
        connected, Anchor, JointFrame.From(Axis, SecondaryAxis),
        XMotion, YMotion, ZMotion, AngularXMotion, AngularYMotion, AngularZMotion,
        LinearLimit.Limit, LinearLimitSpring,
        LowAngularXLimit.Limit, HighAngularXLimit.Limit, AngularYLimit.Limit, AngularZLimit.Limit,
        AngularXLimitSpring, AngularYZLimitSpring,
        !XDrive.IsNone, !AngularXDrive.IsNone, !AngularYZDrive.IsNone,
        system.StepSize, system.Substeps);

    private void Build(PhysicsSystem system, RigidBody own, JBody moving, JBody connected, in JointSpec spec)
    {
        Quaternion rotation = own.Owner.Rotation;
        JointFrame world = spec.Frame.Rotated(rotation);
        JVector anchor = own.Owner.TransformPoint(Anchor).ToJ();
        _assembly = JointAssembly.Build(system.World, connected, moving, anchor, spec, world);
        _built = spec;
        _moving = moving;
        _connected = connected;
        _rest = JQuaternion.ConjugateMultiply(connected.Orientation, moving.Orientation);
        _twistAxis = JVector.ConjugatedTransform(world.X.ToJ(), connected.Orientation);
        _applied = default;
        if (!EnableCollision && moving.Tag is BodyLink ml && connected.Tag is BodyLink cl)
        {
            ml.AddPartner(connected);
            cl.AddPartner(moving);
        }
    }

    internal void Teardown(PhysicsSystem system)
    {
        if (_assembly is null) return;
        if (_moving?.Tag is BodyLink ml && _connected is not null) ml.RemovePartner(_connected);
        if (_connected?.Tag is BodyLink cl && _moving is not null) cl.RemovePartner(_moving);
        if (_moving is { IsValid: true } && _connected is { IsValid: true }) _assembly.Remove();
        _assembly = null;
        _moving = _connected = null;
    }

    /// <summary>A body is leaving the world, taking its constraints with it.</summary>
    internal void ForgetBody(JBody body)
    {
        if (_assembly is null || (body != _moving && body != _connected)) return;
        if (Owner.Scene?.GetSystem<PhysicsSystem>() is { } s) Teardown(s);
    }

    private void ApplyDrives(JBody moving)
    {
        var wanted = (XDrive, AngularXDrive, AngularYZDrive, TargetPosition, TargetVelocity, TargetRotation, TargetAngularVelocity);
        if (wanted == _applied) return;
        _applied = wanted;
        JointAssembly a = _assembly!;
        a.XDrive?.SetDrive(XDrive.PositionSpring, XDrive.PositionDamper, XDrive.MaximumForce);
        a.XDrive?.SetTarget(XMotion == JointMotion.Limited ? Math.Clamp(TargetPosition.X, -LinearLimit.Limit, LinearLimit.Limit) : TargetPosition.X, TargetVelocity.X);
        a.AngularXDrive?.SetDrive(AngularXDrive.PositionSpring, AngularXDrive.PositionDamper, AngularXDrive.MaximumForce);
        a.AngularXDrive?.SetTarget(TwistTarget(), TargetAngularVelocity.X);
        a.AngularYDrive?.SetDrive(AngularYZDrive.PositionSpring, AngularYZDrive.PositionDamper, AngularYZDrive.MaximumForce);
        a.AngularYDrive?.SetTarget(Twist(TargetRotation, Vector3.UnitY), TargetAngularVelocity.Y);
        a.AngularZDrive?.SetDrive(AngularYZDrive.PositionSpring, AngularYZDrive.PositionDamper, AngularYZDrive.MaximumForce);
        a.AngularZDrive?.SetTarget(Twist(TargetRotation, Vector3.UnitZ), TargetAngularVelocity.Z);
        if (moving.MotionType == Jitter2.Dynamics.MotionType.Dynamic) moving.SetActivationState(true);
    }

    /// <summary>
    /// A drive aimed past a hard stop would only press on it, and a stiff one would slam through
    /// it within a substep; aiming at the stop holds the same place without the blow.
    /// </summary>
    private float TwistTarget()
    {
        float target = Twist(TargetRotation, Vector3.UnitX);
        if (AngularXMotion != JointMotion.Limited) return target;
        float lo = LowAngularXLimit.Limit * MathF.PI / 180f, hi = HighAngularXLimit.Limit * MathF.PI / 180f;
        return lo <= hi ? Math.Clamp(target, lo, hi) : target;
    }

    /// <summary>The part of <paramref name="q"/> that turns about <paramref name="axis"/>, radians.</summary>
    private static float Twist(Quaternion q, Vector3 axis) =>
        AngularAxisDrive.WrapPi(2f * MathF.Atan2(q.X * axis.X + q.Y * axis.Y + q.Z * axis.Z, q.W));
}

using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Jitter2.Unmanaged;

namespace Quorvix.Platform.Physics.Engine;

/// <summary>
/// A spring-damper drive on the twist of body 2 about an axis fixed in body 1: the torque is
/// k·(target angle − angle) + c·(target velocity − velocity), capped at a maximum, solved as a
/// soft constraint (see <see cref="SoftSpring"/>). Jitter2's own servo has no velocity target and
/// no damper, and its angle error does not wrap; this one takes the short way round, as a target
/// given by a rotation must. It also carries the axis's stops (see <see cref="AxisStop"/>).
/// </summary>
internal sealed unsafe class AngularAxisDrive : Constraint<AngularAxisDrive.DriveData>
{
    [StructLayout(LayoutKind.Sequential)]
    public struct DriveData
    {
        internal int Internal;
        internal uint DispatchId;
        internal ulong ConstraintId;
        public JHandle<RigidBodyData> Body1;
        public JHandle<RigidBodyData> Body2;

        public JVector LocalAxis;          // in body 1
        public JQuaternion RestRotation;   // conj(q1)·q2 at rest
        public float TargetAngle, TargetVelocity;
        public float Stiffness, Damping, MaximumTorque;
        public float EffectiveMass, Gamma, Bias, MaximumImpulse, AccumulatedImpulse;
        public float StiffMass;
        public AxisStop Stop;
    }

    private static readonly uint Dispatch = RegisterFullConstraint(&Prepare, &Iterate);

    protected override void Create()
    {
        DispatchId = Dispatch;
        base.Create();
    }

    /// <summary>Zero angle is the current relative pose; <paramref name="worldAxis"/> is fixed in body 1 from now on.</summary>
    public void Initialize(JVector worldAxis)
    {
        ref DriveData d = ref Data;
        JVector.NormalizeInPlace(ref worldAxis);
        d.LocalAxis = JVector.ConjugatedTransform(worldAxis, Body1.Orientation);
        d.RestRotation = JQuaternion.ConjugateMultiply(Body1.Orientation, Body2.Orientation);
        d.AccumulatedImpulse = 0;
    }

    public void SetDrive(float stiffness, float damping, float maximumTorque)
    {
        ref DriveData d = ref Data;
        d.Stiffness = stiffness;
        d.Damping = damping;
        d.MaximumTorque = maximumTorque;
    }

    /// <summary>Stops at <paramref name="low"/> and <paramref name="high"/> radians; a positive stiffness makes them springy.</summary>
    public void SetStops(float low, float high, float stiffness, float damping) => Data.Stop.Configure(low, high, stiffness, damping);

    public void SetTarget(float angle, float velocity)
    {
        ref DriveData d = ref Data;
        d.TargetAngle = angle;
        d.TargetVelocity = velocity;
    }

    /// <summary>Current twist from rest, radians in (−π, π].</summary>
    public float Angle => TwistAngle(Body1.Orientation, Body2.Orientation, Data);

    /// <summary>Torque of the last substep about the axis.</summary>
    public float AppliedTorque(float substep) => substep > 0 ? Data.AccumulatedImpulse / substep : 0;

    public override void ResetWarmStart() => Data.AccumulatedImpulse = 0;

    private static float TwistAngle(in JQuaternion q1, in JQuaternion q2, in DriveData d) =>
        TwistAngle(q1, q2, d.RestRotation, d.LocalAxis);

    /// <summary>Twist of body 2 from its rest rotation relative to body 1 about <paramref name="localAxis"/> (in body 1), radians in (−π, π].</summary>
    public static float TwistAngle(in JQuaternion q1, in JQuaternion q2, in JQuaternion rest, in JVector localAxis)
    {
        JQuaternion relative = JQuaternion.ConjugateMultiply(q1, q2);
        JQuaternion delta = JQuaternion.MultiplyConjugate(relative, rest);
        float along = delta.X * localAxis.X + delta.Y * localAxis.Y + delta.Z * localAxis.Z;
        return WrapPi(2f * MathF.Atan2(along, delta.W));
    }

    internal static float WrapPi(float a)
    {
        a %= 2f * MathF.PI;
        if (a > MathF.PI) a -= 2f * MathF.PI;
        else if (a <= -MathF.PI) a += 2f * MathF.PI;
        return a;
    }

    private static void Prepare(ref ConstraintData constraint, in TimeStep step)
    {
        ref DriveData d = ref Unsafe.As<ConstraintData, DriveData>(ref constraint);
        ref RigidBodyData b1 = ref d.Body1.Data;
        ref RigidBodyData b2 = ref d.Body2.Data;
        var spring = new SoftSpring(d.Stiffness, d.Damping);
        JVector axis = JVector.Transform(d.LocalAxis, b1.Orientation);
        float k = JVector.Transform(axis, b1.InverseInertiaWorld) * axis + JVector.Transform(axis, b2.InverseInertiaWorld) * axis;
        float h = step.SubstepDt;
        float angle = TwistAngle(b1.Orientation, b2.Orientation, d);
        d.StiffMass = k > 0f ? 1f / k : 0f;
        bool stops = k > 0f && d.Stop.Prepare(angle, h, step.StepDt);
        if (!stops) d.Stop.Side = 0;
        if (spring.IsNone || k <= 0f)
        {
            d.EffectiveMass = 0;
            d.AccumulatedImpulse = 0;
            return;
        }
        d.Gamma = spring.Gamma(h);
        d.EffectiveMass = 1f / (k + d.Gamma);
        float error = WrapPi(angle - d.TargetAngle);
        d.Bias = spring.VelocityBias(error, d.TargetVelocity, h);
        d.MaximumImpulse = d.MaximumTorque * h;
        d.AccumulatedImpulse = Math.Clamp(d.AccumulatedImpulse, -d.MaximumImpulse, d.MaximumImpulse);
        Apply(ref d, axis, d.AccumulatedImpulse);
    }

    private static void Iterate(ref ConstraintData constraint, in TimeStep step)
    {
        ref DriveData d = ref Unsafe.As<ConstraintData, DriveData>(ref constraint);
        if (d.EffectiveMass == 0f && d.Stop.Side == 0f) return;
        ref RigidBodyData b1 = ref d.Body1.Data;
        ref RigidBodyData b2 = ref d.Body2.Data;
        JVector axis = JVector.Transform(d.LocalAxis, b1.Orientation);
        if (d.EffectiveMass != 0f)
        {
            float jv = axis * (b2.AngularVelocity - b1.AngularVelocity);
            float lambda = -(jv + d.Bias + d.Gamma * d.AccumulatedImpulse) * d.EffectiveMass;
            float previous = d.AccumulatedImpulse;
            d.AccumulatedImpulse = Math.Clamp(previous + lambda, -d.MaximumImpulse, d.MaximumImpulse);
            Apply(ref d, axis, d.AccumulatedImpulse - previous);
        }
        if (d.Stop.Side != 0f)
            Apply(ref d, axis, d.Stop.Solve(axis * (b2.AngularVelocity - b1.AngularVelocity), d.StiffMass));
    }

    private static void Apply(ref DriveData d, in JVector axis, float impulse)
    {
        ref RigidBodyData b1 = ref d.Body1.Data;
        ref RigidBodyData b2 = ref d.Body2.Data;
        if (b1.MotionType == MotionType.Dynamic) b1.AngularVelocity -= JVector.Transform(axis * impulse, b1.InverseInertiaWorld);
        if (b2.MotionType == MotionType.Dynamic) b2.AngularVelocity += JVector.Transform(axis * impulse, b2.InverseInertiaWorld);
    }
}

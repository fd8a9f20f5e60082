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
public sealed unsafe class AngularAxisDrive : AxisDrive<AngularAxisDrive.DriveData>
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
        internal AxisDriveRow Row;         // angle in radians, torque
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
        d.Row.AccumulatedImpulse = 0;
    }

    private protected override ref AxisDriveRow Row => ref Data.Row;

    /// <summary>Current twist from rest, radians in (−π, π].</summary>
    public float Angle => TwistAngle(Body1.Orientation, Body2.Orientation, Data);

    /// <summary>Torque of the last substep about the axis.</summary>
    public float AppliedTorque(float substep) => Applied(substep);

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
        JVector axis = JVector.Transform(d.LocalAxis, b1.Orientation);
        float k = JVector.Transform(axis, b1.InverseInertiaWorld) * axis + JVector.Transform(axis, b2.InverseInertiaWorld) * axis;
        float angle = TwistAngle(b1.Orientation, b2.Orientation, d);
        if (d.Row.Prepare(angle, WrapPi(angle - d.Row.TargetPosition), k, step.SubstepDt, step.StepDt))
            Apply(ref d, axis, d.Row.AccumulatedImpulse);
    }

    private static void Iterate(ref ConstraintData constraint, in TimeStep step)
    {
        ref DriveData d = ref Unsafe.As<ConstraintData, DriveData>(ref constraint);
        if (!d.Row.DriveActive && !d.Row.StopActive) return;
        JVector axis = JVector.Transform(d.LocalAxis, d.Body1.Data.Orientation);
        if (d.Row.DriveActive) Apply(ref d, axis, d.Row.SolveDrive(Velocity(ref d, axis)));
        if (d.Row.StopActive) Apply(ref d, axis, d.Row.SolveStop(Velocity(ref d, axis)));
    }

    private static float Velocity(ref DriveData d, in JVector axis) => axis * (d.Body2.Data.AngularVelocity - d.Body1.Data.AngularVelocity);

    private static void Apply(ref DriveData d, in JVector axis, float impulse)
    {
        ref RigidBodyData b1 = ref d.Body1.Data;
        ref RigidBodyData b2 = ref d.Body2.Data;
        if (b1.MotionType == MotionType.Dynamic) b1.AngularVelocity -= JVector.Transform(axis * impulse, b1.InverseInertiaWorld);
        if (b2.MotionType == MotionType.Dynamic) b2.AngularVelocity += JVector.Transform(axis * impulse, b2.InverseInertiaWorld);
    }
}

/*
 * Measures how far body 2's anchor lies from body 1's along the axis and feeds that row to the
 * shared drive and stop solver. Initialize stores the axis and anchors in body-local form, so it
 * must run with the bodies in their starting pose. In each substep Prepare rebuilds the Jacobian
 * and applies the warm start, then Iterate uses that same Jacobian to turn row velocity into
 * impulses. Both callbacks are static, so the state they share lives in DriveData.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Jitter2.Unmanaged;

namespace Quorvix.Platform.Physics.Engine;

/// <summary>
/// A spring-damper drive on the separation of two anchors along an axis fixed in body 1: the
/// force is k·(target − position) + c·(target velocity − velocity), capped, solved as a soft
/// constraint (see <see cref="SoftSpring"/>). Zero position is where the anchors start. It also
/// carries the axis's travel stops (see <see cref="AxisStop"/>).
/// </summary>
internal sealed unsafe class LinearAxisDrive : AxisDrive<LinearAxisDrive.DriveData>
{
    [StructLayout(LayoutKind.Sequential)]
    public struct DriveData
    {
        /// <summary>
        /// Prepare and Iterate reinterpret the engine's ConstraintData as this struct, so these
        /// leading fields must keep their order and types.
        /// </summary>
        internal int Internal;
        internal uint DispatchId;
        internal ulong ConstraintId;
        public JHandle<RigidBodyData> Body1;
        public JHandle<RigidBodyData> Body2;

        public JVector LocalAxis, LocalAnchor1, LocalAnchor2;
        /// <summary>
        /// Set by Prepare and held through Iterate; one linear vector serves both bodies, applied
        /// with opposite signs.
        /// </summary>
        public JVector J1Linear, J1Angular, J2Angular;
        public AxisDriveRow Row;
    }

    private static readonly uint Dispatch = RegisterFullConstraint(&Prepare, &Iterate);

    protected override void Create()
    {
        DispatchId = Dispatch;
        base.Create();
    }

    /// <summary>Both anchors start at <paramref name="worldAnchor"/>; the axis is fixed in body 1.</summary>
    public void Initialize(JVector worldAxis, JVector worldAnchor)
    {
        ref DriveData d = ref Data;
        JVector.NormalizeInPlace(ref worldAxis);
        d.LocalAxis = JVector.ConjugatedTransform(worldAxis, Body1.Orientation);
        d.LocalAnchor1 = JVector.ConjugatedTransform(worldAnchor - Body1.Position, Body1.Orientation);
        d.LocalAnchor2 = JVector.ConjugatedTransform(worldAnchor - Body2.Position, Body2.Orientation);
        d.Row.AccumulatedImpulse = 0;
    }

    private protected override ref AxisDriveRow Row => ref Data.Row;

    public float Position
    {
        get
        {
            ref DriveData d = ref Data;
            JVector axis = JVector.Transform(d.LocalAxis, Body1.Orientation);
            JVector p1 = Body1.Position + JVector.Transform(d.LocalAnchor1, Body1.Orientation);
            JVector p2 = Body2.Position + JVector.Transform(d.LocalAnchor2, Body2.Orientation);
            return (p2 - p1) * axis;
        }
    }

    /// <summary>
    /// Takes the substep length, not the full step: an impulse of 2 over 0.01 gives 200, and a zero
    /// length gives 0.
    /// </summary>
    public float AppliedForce(float substep) => Applied(substep);

    private static void Prepare(ref ConstraintData constraint, in TimeStep step)
    {
        ref DriveData d = ref Unsafe.As<ConstraintData, DriveData>(ref constraint);
        ref RigidBodyData b1 = ref d.Body1.Data;
        ref RigidBodyData b2 = ref d.Body2.Data;
        JVector axis = JVector.Transform(d.LocalAxis, b1.Orientation);
        JVector r1 = JVector.Transform(d.LocalAnchor1, b1.Orientation);
        JVector r2 = JVector.Transform(d.LocalAnchor2, b2.Orientation);
        JVector separation = b2.Position + r2 - b1.Position - r1;
        d.J1Linear = axis;
        // The axis turns with body 1, so that body's lever arm reaches to body 2's anchor: r1 =
        // (1, 0, 0) with separation (2, 0, 0) gives an arm of (3, 0, 0).
        d.J1Angular = (r1 + separation) % axis;
        d.J2Angular = r2 % axis;
        // Inverse effective mass of the row: with no lever arms, inverse masses 1 and 0.5 give k =
        // 1.5. At zero neither drive nor stop acts.
        float k = JVector.Multiply(axis, b1.InverseMassVector) * axis + JVector.Multiply(axis, b2.InverseMassVector) * axis
                  + JVector.Transform(d.J1Angular, b1.InverseInertiaWorld) * d.J1Angular
                  + JVector.Transform(d.J2Angular, b2.InverseInertiaWorld) * d.J2Angular;
        float position = separation * axis;
        // False rules out only the spring; a stop may still be active, and it starts every substep
        // from zero impulse.
        if (d.Row.Prepare(position, position - d.Row.TargetPosition, k, step.SubstepDt, step.StepDt))
            Apply(ref d, d.Row.AccumulatedImpulse);
    }

    private static void Iterate(ref ConstraintData constraint, in TimeStep step)
    {
        ref DriveData d = ref Unsafe.As<ConstraintData, DriveData>(ref constraint);
        if (d.Row.DriveActive) Apply(ref d, d.Row.SolveDrive(Velocity(ref d)));
        // Velocity is measured again after the drive's impulse, so the stop answers what the drive
        // has just added.
        if (d.Row.StopActive) Apply(ref d, d.Row.SolveStop(Velocity(ref d)));
    }

    private static float Velocity(ref DriveData d)
    {
        ref RigidBodyData b1 = ref d.Body1.Data;
        ref RigidBodyData b2 = ref d.Body2.Data;
        return d.J1Linear * (b2.Velocity - b1.Velocity) - d.J1Angular * b1.AngularVelocity + d.J2Angular * b2.AngularVelocity;
    }

    private static void Apply(ref DriveData d, float impulse)
    {
        ref RigidBodyData b1 = ref d.Body1.Data;
        ref RigidBodyData b2 = ref d.Body2.Data;
        if (b1.MotionType == MotionType.Dynamic)
        {
            b1.Velocity -= JVector.Multiply(d.J1Linear * impulse, b1.InverseMassVector);
            b1.AngularVelocity -= JVector.Transform(d.J1Angular * impulse, b1.InverseInertiaWorld);
        }
        if (b2.MotionType == MotionType.Dynamic)
        {
            b2.Velocity += JVector.Multiply(d.J1Linear * impulse, b2.InverseMassVector);
            b2.AngularVelocity += JVector.Transform(d.J2Angular * impulse, b2.InverseInertiaWorld);
        }
    }
}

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
internal sealed unsafe class LinearAxisDrive : Constraint<LinearAxisDrive.DriveData>
{
    [StructLayout(LayoutKind.Sequential)]
    public struct DriveData
    {
        internal int Internal;
        internal uint DispatchId;
        internal ulong ConstraintId;
        public JHandle<RigidBodyData> Body1;
        public JHandle<RigidBodyData> Body2;

        public JVector LocalAxis, LocalAnchor1, LocalAnchor2;
        public float TargetPosition, TargetVelocity;
        public float Stiffness, Damping, MaximumForce;
        public float EffectiveMass, Gamma, Bias, MaximumImpulse, AccumulatedImpulse;
        public JVector J1Linear, J1Angular, J2Angular;
        public float StiffMass;
        public AxisStop Stop;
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
        d.AccumulatedImpulse = 0;
    }

    public void SetDrive(float stiffness, float damping, float maximumForce)
    {
        ref DriveData d = ref Data;
        d.Stiffness = stiffness;
        d.Damping = damping;
        d.MaximumForce = maximumForce;
    }

    /// <summary>Stops at <paramref name="low"/> and <paramref name="high"/>; a positive stiffness makes them springy.</summary>
    public void SetStops(float low, float high, float stiffness, float damping) => Data.Stop.Configure(low, high, stiffness, damping);

    public void SetTarget(float position, float velocity)
    {
        ref DriveData d = ref Data;
        d.TargetPosition = position;
        d.TargetVelocity = velocity;
    }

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

    public float AppliedForce(float substep) => substep > 0 ? Data.AccumulatedImpulse / substep : 0;

    public override void ResetWarmStart() => Data.AccumulatedImpulse = 0;

    private static void Prepare(ref ConstraintData constraint, in TimeStep step)
    {
        ref DriveData d = ref Unsafe.As<ConstraintData, DriveData>(ref constraint);
        ref RigidBodyData b1 = ref d.Body1.Data;
        ref RigidBodyData b2 = ref d.Body2.Data;
        var spring = new SoftSpring(d.Stiffness, d.Damping);
        JVector axis = JVector.Transform(d.LocalAxis, b1.Orientation);
        JVector r1 = JVector.Transform(d.LocalAnchor1, b1.Orientation);
        JVector r2 = JVector.Transform(d.LocalAnchor2, b2.Orientation);
        JVector separation = b2.Position + r2 - b1.Position - r1;
        d.J1Linear = axis;
        d.J1Angular = (r1 + separation) % axis;
        d.J2Angular = r2 % axis;
        float k = JVector.Multiply(axis, b1.InverseMassVector) * axis + JVector.Multiply(axis, b2.InverseMassVector) * axis
                  + JVector.Transform(d.J1Angular, b1.InverseInertiaWorld) * d.J1Angular
                  + JVector.Transform(d.J2Angular, b2.InverseInertiaWorld) * d.J2Angular;
        float h = step.SubstepDt;
        d.StiffMass = k > 0f ? 1f / k : 0f;
        if (!(k > 0f && d.Stop.Prepare(separation * axis, h, step.StepDt))) d.Stop.Side = 0;
        if (spring.IsNone || k <= 0f)
        {
            d.EffectiveMass = 0;
            d.AccumulatedImpulse = 0;
            return;
        }
        d.Gamma = spring.Gamma(h);
        d.EffectiveMass = 1f / (k + d.Gamma);
        d.Bias = spring.VelocityBias(separation * axis - d.TargetPosition, d.TargetVelocity, h);
        d.MaximumImpulse = d.MaximumForce * h;
        d.AccumulatedImpulse = Math.Clamp(d.AccumulatedImpulse, -d.MaximumImpulse, d.MaximumImpulse);
        Apply(ref d, d.AccumulatedImpulse);
    }

    private static void Iterate(ref ConstraintData constraint, in TimeStep step)
    {
        ref DriveData d = ref Unsafe.As<ConstraintData, DriveData>(ref constraint);
        if (d.EffectiveMass == 0f && d.Stop.Side == 0f) return;
        if (d.EffectiveMass != 0f)
        {
            float lambda = -(Velocity(ref d) + d.Bias + d.Gamma * d.AccumulatedImpulse) * d.EffectiveMass;
            float previous = d.AccumulatedImpulse;
            d.AccumulatedImpulse = Math.Clamp(previous + lambda, -d.MaximumImpulse, d.MaximumImpulse);
            Apply(ref d, d.AccumulatedImpulse - previous);
        }
        if (d.Stop.Side != 0f) Apply(ref d, d.Stop.Solve(Velocity(ref d), d.StiffMass));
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

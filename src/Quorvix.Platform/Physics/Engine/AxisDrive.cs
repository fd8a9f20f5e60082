using Jitter2.Dynamics.Constraints;

namespace Quorvix.Platform.Physics.Engine;

/// <summary>
/// What the linear and angular axis drives share: a spring-damper on one constraint row, pulling
/// it by k·(target − position) + c·(target velocity − velocity) capped at a maximum force (or
/// torque), solved as a soft constraint (see <see cref="SoftSpring"/>), together with the axis's
/// stops (see <see cref="AxisStop"/>). Each drive measures its row's position, velocity and
/// inverse effective mass and applies impulses along its own Jacobian.
/// </summary>
internal struct AxisDriveRow
{
    public float TargetPosition, TargetVelocity;
    public float Stiffness, Damping, MaximumForce;
    public float EffectiveMass, Gamma, Bias, MaximumImpulse, AccumulatedImpulse;
    public float StiffMass;
    public AxisStop Stop;

    public readonly bool DriveActive => EffectiveMass != 0f;

    public readonly bool StopActive => Stop.Side != 0f;

    /// <summary>
    /// Sets up the substep for a row at <paramref name="position"/>, <paramref name="error"/> from
    /// its target, with inverse effective mass <paramref name="k"/>; true when the drive acts, and
    /// then <see cref="AccumulatedImpulse"/> is the warm start to apply.
    /// </summary>
    public bool Prepare(float position, float error, float k, float substep, float step)
    {
        var spring = new SoftSpring(Stiffness, Damping);
        StiffMass = k > 0f ? 1f / k : 0f;
        if (!(k > 0f && Stop.Prepare(position, substep, step))) Stop.Side = 0;
        if (spring.IsNone || k <= 0f)
        {
            EffectiveMass = 0;
            AccumulatedImpulse = 0;
            return false;
        }
        Gamma = spring.Gamma(substep);
        EffectiveMass = 1f / (k + Gamma);
        Bias = spring.VelocityBias(error, TargetVelocity, substep);
        MaximumImpulse = MaximumForce * substep;
        AccumulatedImpulse = Math.Clamp(AccumulatedImpulse, -MaximumImpulse, MaximumImpulse);
        return true;
    }

    /// <summary>The drive's impulse change for row velocity <paramref name="velocity"/>.</summary>
    public float SolveDrive(float velocity)
    {
        float lambda = -(velocity + Bias + Gamma * AccumulatedImpulse) * EffectiveMass;
        float previous = AccumulatedImpulse;
        AccumulatedImpulse = Math.Clamp(previous + lambda, -MaximumImpulse, MaximumImpulse);
        return AccumulatedImpulse - previous;
    }

    /// <summary>The stops' impulse change for row velocity <paramref name="velocity"/>.</summary>
    public float SolveStop(float velocity) => Stop.Solve(velocity, StiffMass);
}

/// <summary>
/// The settings side of a drive constraint: a spring-damper toward a target, capped at a maximum
/// force (or torque), and the axis's stops. Public so a bare Jitter2 world can use the same drives.
/// </summary>
public abstract class AxisDrive<TData> : Constraint<TData> where TData : unmanaged
{
    private protected abstract ref AxisDriveRow Row { get; }

    public void SetDrive(float stiffness, float damping, float maximum)
    {
        ref AxisDriveRow r = ref Row;
        r.Stiffness = stiffness;
        r.Damping = damping;
        r.MaximumForce = maximum;
    }

    /// <summary>Stops at <paramref name="low"/> and <paramref name="high"/> (radians on an angular axis); a positive stiffness makes them springy.</summary>
    public void SetStops(float low, float high, float stiffness, float damping) => Row.Stop.Configure(low, high, stiffness, damping);

    public void SetTarget(float position, float velocity)
    {
        ref AxisDriveRow r = ref Row;
        r.TargetPosition = position;
        r.TargetVelocity = velocity;
    }

    /// <summary>Force (or torque) of the last substep along the axis.</summary>
    protected float Applied(float substep) => substep > 0 ? Row.AccumulatedImpulse / substep : 0;

    public override void ResetWarmStart() => Row.AccumulatedImpulse = 0;
}

namespace Quorvix.Platform.Physics.Engine;

/// <summary>
/// The travel stops of one joint axis, solved inside the axis's drive constraint. A hard stop is
/// speculative: the axis may close the gap within the substep but never cross it, so a stiff
/// drive cannot slam through and nothing bounces (Jitter2's own limits act only once crossed and
/// warm-start the blow into a rebound). A soft stop is a one-sided spring beyond the limit.
/// </summary>
internal struct AxisStop
{
    public int Enabled;
    public float Low, High;
    public float Stiffness, Damping;
    // Per substep: which side is near (+1 high, −1 low, 0 none), its velocity bound or spring terms.
    public float Side, Allowed, Gamma, Bias, Impulse;

    public void Configure(float low, float high, float stiffness, float damping)
    {
        Enabled = 1;
        Low = low;
        High = high;
        Stiffness = stiffness;
        Damping = damping;
    }

    /// <summary>Sets up the substep for an axis at <paramref name="position"/>; false when no side can act.</summary>
    public bool Prepare(float position, float substep, float step)
    {
        Impulse = 0;
        Side = 0;
        if (Enabled == 0) return false;
        float toHigh = High - position, toLow = position - Low;
        float gap = MathF.Min(toHigh, toLow);
        Side = toHigh <= toLow ? 1f : -1f;
        if (Stiffness > 0f)
        {
            if (gap >= 0f) { Side = 0; return false; }
            var spring = new SoftSpring(Stiffness, Damping);
            Gamma = spring.Gamma(substep);
            Bias = spring.VelocityBias(-gap, 0f, substep);
            Allowed = 0;
            return true;
        }
        Gamma = 0;
        Bias = 0;
        // Close the gap at most; once past the stop, come back a fifth of the way each step.
        Allowed = gap >= 0f ? gap / substep : gap * 0.2f / step;
        return true;
    }

    /// <summary>Impulse change along the axis (in the axis's own sense) for axis velocity <paramref name="velocity"/>.</summary>
    public float Solve(float velocity, float stiffMass)
    {
        if (Side == 0f) return 0f;
        float along = Side * velocity;
        float mass = 1f / (1f / stiffMass + Gamma);
        float lambda = Stiffness > 0f
            ? -(along + Bias + Gamma * Impulse) * mass
            : -(along - Allowed) * mass;
        float previous = Impulse;
        Impulse = MathF.Min(previous + lambda, 0f);
        return Side * (Impulse - previous);
    }
}

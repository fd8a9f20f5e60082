namespace Quorvix.Platform.Physics.Engine;

/// <summary>
/// Turns a spring (stiffness k) and damper (c) into the soft-constraint terms of Jitter2.
///
/// A soft constraint with substep h solves  Jv + (β/h)·C + γ·λ = 0, where λ is the impulse of the
/// substep. Integrating F = −k·C − c·Ċ implicitly gives  γ = 1 / (h·(c + h·k)) and
/// β = h·k / (c + h·k): the constraint then pulls exactly like the spring and damper would,
/// and stays stable for any stiffness.
///
/// Jitter2 writes the same terms as  Softness·(1/h)  and  Bias·(1/H)·C, with H the whole step
/// (its bias uses the step, its softness the substep). Hence
///     Softness = 1 / (c + h·k)        Bias = H·k / (c + h·k).
/// The force cap of a drive is its impulse cap per substep divided by h, so MaximumForce maps
/// one to one. A spring with k = 0 and c = 0 exerts nothing: callers leave such drives out.
/// </summary>
internal readonly record struct SoftSpring(float Stiffness, float Damping)
{
    public bool IsNone => Stiffness <= 0f && Damping <= 0f;

    public float Softness(float substep) => 1f / (Damping + substep * Stiffness);

    public float Bias(float step, float substep) => step * Stiffness / (Damping + substep * Stiffness);

    /// <summary>γ of the substep: the term that makes the constraint give.</summary>
    public float Gamma(float substep) => 1f / (substep * (Damping + substep * Stiffness));

    /// <summary>Velocity bias of a drive towards position error <paramref name="error"/> and target velocity <paramref name="targetVelocity"/>.</summary>
    public float VelocityBias(float error, float targetVelocity, float substep) =>
        (Stiffness * error - Damping * targetVelocity) / (Damping + substep * Stiffness);
}

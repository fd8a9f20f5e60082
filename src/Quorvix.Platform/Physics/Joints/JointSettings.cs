namespace Quorvix.Platform.Physics;

/// <summary>How one of a joint's six axes may move.</summary>
public enum JointMotion
{
    Locked,
    Limited,
    Free,
}

/// <summary>
/// Pulls an axis towards its target: force = spring·(target − position) + damper·(target
/// velocity − velocity), never more than <see cref="MaximumForce"/>. Spring and damper both zero
/// is no drive.
/// </summary>
public record struct JointDrive(float PositionSpring, float PositionDamper, float MaximumForce)
{
    public static readonly JointDrive None = new(0f, 0f, 0f);

    public readonly bool IsNone => PositionSpring <= 0f && PositionDamper <= 0f || MaximumForce <= 0f;
}

/// <summary>A limit of a joint axis: a distance for linear axes, degrees for angular ones. Limits never bounce.</summary>
public record struct SoftJointLimit(float Limit);

/// <summary>Makes a limit soft: beyond it the axis is pulled back by this spring and damper. Zero spring: a hard limit.</summary>
public record struct SoftJointLimitSpring(float Spring, float Damper)
{
    public readonly bool IsHard => Spring <= 0f;
}

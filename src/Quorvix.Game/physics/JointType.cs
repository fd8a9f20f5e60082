namespace Quorvix.Game.Physics;

/// <summary>The kind of a jointed part's joint (the <c>type</c> of <see cref="joint"/>).</summary>
public enum JointType
{
    /// <summary>A body of its own; no physical joint.</summary>
    Root = 0,
    Fixed = 1,
    Linear = 2,
    Ang_control = 3,
    Ang_free = 4,
    Ang_lim_control = 5,
    Ang_lim_free = 6,
    Spring = 7,
    spring_free = 8,
    hingle = 9,
}

using System.Numerics;

namespace Quorvix.Platform.Physics;

/// <summary>
/// Everything that shapes a joint's constraints. Two equal specs build the same constraints, so
/// a joint is rebuilt only when its spec changes; drive strengths and targets are not part of it
/// and change live.
/// </summary>
internal readonly record struct JointSpec(
    Jitter2.Dynamics.RigidBody Connected,
    Vector3 Anchor,
    JointFrame Frame,
    JointMotion X, JointMotion Y, JointMotion Z,
    JointMotion AngularX, JointMotion AngularY, JointMotion AngularZ,
    float LinearLimit, SoftJointLimitSpring LinearLimitSpring,
    float LowAngularX, float HighAngularX, float AngularYLimit, float AngularZLimit,
    SoftJointLimitSpring AngularXLimitSpring, SoftJointLimitSpring AngularYZLimitSpring,
    bool HasXDrive, bool HasAngularXDrive, bool HasAngularYZDrive,
    float Step, int Substeps)
{
    /// <summary>A limited axis whose range is empty cannot move: it is locked.</summary>
    public JointMotion EffectiveX => Effective(X, LinearLimit);
    public JointMotion EffectiveY => Effective(Y, LinearLimit);
    public JointMotion EffectiveZ => Effective(Z, LinearLimit);
    public JointMotion EffectiveAngularX => AngularX == JointMotion.Limited && HighAngularX <= LowAngularX ? JointMotion.Locked : AngularX;
    public JointMotion EffectiveAngularY => Effective(AngularY, AngularYLimit);
    public JointMotion EffectiveAngularZ => Effective(AngularZ, AngularZLimit);

    private static JointMotion Effective(JointMotion m, float limit) =>
        m == JointMotion.Limited && limit <= 0f ? JointMotion.Locked : m;
}

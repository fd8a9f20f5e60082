namespace Quorvix.Platform.Physics;

/// <summary>Holds its body rigidly to the connected body (or to the world).</summary>
public sealed class FixedJoint : ConfigurableJoint
{
    public FixedJoint()
    {
        XMotion = YMotion = ZMotion = JointMotion.Locked;
        AngularXMotion = AngularYMotion = AngularZMotion = JointMotion.Locked;
    }
}

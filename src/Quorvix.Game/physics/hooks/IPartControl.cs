using Quorvix.Platform.Physics;

namespace Quorvix.Game.Physics;

/// <summary>
/// The steerable side of a part, as assembly and the records see it (the controls' <c>object_control</c>):
/// whether it is a wheel's, and the joint it drives once play start has made it.
/// </summary>
public interface IPartControl
{
    /// <summary>True for a wheel's control: such a part gets a wheel record when it is placed.</summary>
    bool IsWheel { get; }

    /// <summary>Binds the control to the joint of its part (none for a fixed one) and the body that joint moves.</summary>
    void InitJoint(ConfigurableJoint? c, RigidBody? b, joint j);
}

using Quorvix.Game.Physics;
using Quorvix.Platform.Physics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Controls;

/// <summary>
/// The controlled-part component. This is its start: play-time assembly binds it to its joint
/// and body through <see cref="InitJoint"/>; the commands that drive them come with the
/// controlled-parts work.
/// </summary>
public class object_control : Component
{
    /// <summary>The joint it drives; none for a part without one.</summary>
    public ConfigurableJoint? cj;
    /// <summary>The moving body.</summary>
    public RigidBody? body;

    /// <summary>Binds the joint <paramref name="c"/> (or none) and the moving body <paramref name="b"/> of <paramref name="j"/>.</summary>
    public void InitJoint(ConfigurableJoint? c, RigidBody? b, joint j)
    {
        cj = c;
        body = b;
    }
}

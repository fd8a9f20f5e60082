using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Physics;

/// <summary>
/// The neighbour data of a plain part: its mass contribution to the body it joins. The joint link
/// and the removal hook come with the creation assembly (other files of this partial class).
/// </summary>
public sealed partial class object_nebrhods : Component
{
    public float mass = 1f;
}

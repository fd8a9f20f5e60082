using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Physics;

/// <summary>
/// A part that moves a piece of its own look against its body every frame (a spinning wheel).
/// The mesh combiner leaves that piece drawn on its own, since a merged copy would stand still.
/// </summary>
public interface IMovingMesh
{
    SceneObject? MovingMesh { get; }
}

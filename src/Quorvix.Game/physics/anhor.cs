using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Physics;

/// <summary>
/// Marks an attachment anchor: a small box on a part's face whose pose is the pose a part placed
/// on it takes, and whose box is the region in which the part grips others when play starts.
/// </summary>
public sealed class anhor : Component;

using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Physics;

/// <summary>
/// The root of one creation in the world; its children are its parts. Its record, parts list and
/// assembly for play are added with the assembly subsystem (other files of this partial class).
/// </summary>
public sealed partial class creation : Component
{
}

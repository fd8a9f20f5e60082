using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Records;

/// <summary>
/// Marks an attachment point of a part: its object's world pose is the pose a part placed there
/// takes. Anchor objects sit on <see cref="Layer"/>.
/// </summary>
public sealed class anhor : Component
{
    public const int Layer = 8;

    /// <summary>Switched off for good at play start, its box still read while the parts are gathered.</summary>
    internal bool retired;
}

using Quorvix.Game.Records;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Editor;

/// <summary>A list panel of the building screen; its child "list" holds the part buttons of <see cref="cat"/>.</summary>
public sealed class category : Component
{
    public CategoryType cat;
}

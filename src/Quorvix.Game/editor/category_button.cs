using Quorvix.Game.Records;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Editor;

/// <summary>A button of the category menu; the layout binds its click to <see cref="Click"/>.</summary>
public sealed class category_button : Component
{
    public constructor cons = null!;
    public CategoryType category;

    protected override void Start() => cons = constructor.In(Scene);

    public void Click() => cons.OpenCategory(category);
}

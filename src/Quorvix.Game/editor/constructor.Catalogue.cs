using Quorvix.Game.Records;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Editor;

/// <summary>The part catalogue; the logic is the <see cref="Tools.CatalogueTool"/>'s.</summary>
public sealed partial class constructor
{
    public SceneObject[] all_objs => Catalogue.Parts;

    public int cur_category => Catalogue.Category;

    public string? GetMyIcon(string n) => Catalogue.IconOf(n);

    public void OpenCategory(CategoryType t) => Catalogue.OpenCategory(t);

    /// <summary>The layout calls it when the "open" animation ends.</summary>
    public void OnCategory() => Catalogue.ShowCategory();

    public void SelectObj(int i) => Catalogue.Select(i);

    public void UnlockHiddenObject(string n) => Catalogue.Unlock(n);
}

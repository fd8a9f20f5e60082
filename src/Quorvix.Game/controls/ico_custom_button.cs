using Quorvix.Game;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Controls;

/// <summary>One entry of the control editor's icon lists: pressing it picks its icon for the control being made or edited.</summary>
public class ico_custom_button : Component
{
    public int ico_index;
    /// <summary>"create" or "edit": which flow the entry belongs to.</summary>
    public string state = "create";

    public void Click()
    {
        if (GameServices.Find<ICustomControlsEditor>(Scene) is not { } editor) return;
        if (state == "edit") editor.ChoseButtonIco(ico_index);
        else editor.CustomControlsCreateChoseIco(ico_index);
    }
}

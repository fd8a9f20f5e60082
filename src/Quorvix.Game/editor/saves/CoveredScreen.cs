using Quorvix.Game.Editor.Tools;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Editor.Saves;

/// <summary>
/// A window that can open over any of the main screens (creation select, building, play) hides
/// the one that is up and gives it back, with its mode, when it closes.
/// </summary>
public sealed class CoveredScreen(constructor editor)
{
    private SceneObject? _screen;

    public void Cover()
    {
        _screen = ((SceneObject[])[editor.constructor_gui, editor.creation_controls, editor.creation_select]).FirstOrDefault(s => s.ActiveSelf);
        editor.addetive_panel.SetActive(false);
        _screen?.SetActive(false);
        if (_screen == editor.constructor_gui) editor.state = ToolMode.Wait;
    }

    public void Uncover()
    {
        SceneObject screen = _screen ?? editor.creation_select;
        screen.SetActive(true);
        if (screen == editor.constructor_gui)
        {
            editor.touch_moved = true;
            editor.state = ToolMode.Building;
        }
        _screen = null;
    }

    /// <summary>What was up is gone (a loaded world replaced its creation): closing shows the creation-select screen.</summary>
    public void ReturnToCreationSelect()
    {
        _screen = editor.creation_select;
        editor.state = ToolMode.Wait;
    }
}

using System.Numerics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Editor.Tools;

/// <summary>
/// A tool with a screen of its own, opened from the building screen and closed back to it; while
/// its mode is on, a tap on the scene goes to the tool.
/// </summary>
public abstract class BuildingScreenTool(constructor editor, string mode) : EditorTool(editor)
{
    /// <summary>The tool's screen, shown instead of the building screen.</summary>
    protected abstract SceneObject ToolScreen { get; }

    /// <summary>A tap on the scene at a screen point while the tool is open.</summary>
    protected abstract void Tap(Vector3 screen_pos);

    public override IEnumerable<(string Mode, Action Handler)> ModeHandlers => [(mode, () => Editor.ScenePointer(Tap))];

    public void Open() => SwitchScreen(Editor.building_gui, ToolScreen, mode);

    public void Close() => SwitchScreen(ToolScreen, Editor.building_gui, ToolMode.Building);
}

using System.Numerics;
using Quorvix.Game.Presentation;
using Quorvix.Platform.Physics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Editor.Tools;

/// <summary>Moving the orbit camera's pivot to a tapped point, or back to the creation.</summary>
public sealed class FocusTool(constructor editor) : EditorTool(editor)
{
    public override IEnumerable<(string Mode, Action Handler)> ModeHandlers =>
        [(ToolMode.Focus, () => Editor.ScenePointer(SetCamFocus))];

    public void Open() => SwitchScreen(Editor.building_gui, Editor.focus_gui, ToolMode.Focus);

    public void Close() => SwitchScreen(Editor.focus_gui, Editor.building_gui, ToolMode.Building);

    public void SetCamFocus(Vector3 screen_pos)
    {
        if (ScreenRay(screen_pos, float.PositiveInfinity, Layers.DefaultRaycastMask) is { } hit)
            Editor.cam_control.cam_pos = hit.Point;
    }

    public void ResetFocus()
    {
        Editor.touch_moved = true;
        if (Editor.cur_creation is { } cr) Editor.cam_control.cam_pos = cr.Owner.Position;
        Play(SoundType.click);
    }
}

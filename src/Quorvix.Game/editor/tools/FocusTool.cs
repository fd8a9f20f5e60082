/*
 * Moves the orbit camera's cam_pos to the collider point under a tap, or to the current creation's
 * position.
 */
using System.Numerics;
using Quorvix.Game.Presentation;
using Quorvix.Platform.Physics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Editor.Tools;

/// <summary>Moving the orbit camera's pivot to a tapped point, or back to the creation.</summary>
public sealed class FocusTool(constructor editor) : BuildingScreenTool(editor, ToolMode.Focus)
{
    protected override SceneObject ToolScreen => Editor.focus_gui;

    protected override void Tap(Vector3 screen_pos) => SetCamFocus(screen_pos);

    public void SetCamFocus(Vector3 screen_pos)
    {
        // The ray has no length limit, so distant points count too; a tap that hits nothing leaves
        // the pivot unchanged.
        if (ScreenRay(screen_pos, float.PositiveInfinity, Layers.DefaultRaycastMask) is { } hit)
            Editor.cam_control.cam_pos = hit.Point;
    }

    public void ResetFocus()
    {
        Editor.touch_moved = true;
        // Without a current creation the pivot stays put.
        if (Editor.cur_creation is { } cr) Editor.cam_control.cam_pos = cr.Owner.Position;
        Play(SoundType.click);
    }
}

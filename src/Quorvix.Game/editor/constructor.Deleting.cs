using System.Numerics;
using Quorvix.Game.Physics;
using Quorvix.Game.Presentation;
using Quorvix.Platform.Physics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Editor;

/// <summary>Deleting parts of the current creation by tapping them or all at once, and moving the camera's pivot.</summary>
public sealed partial class constructor
{
    public void GoToDeleteMode() => SwitchScreen(building_gui, delete_gui, "deleting");

    public void CloseDeleteMode() => SwitchScreen(delete_gui, building_gui, "building");

    public void Deleting() => ScenePointer(DeleteObj);

    public void DeleteObj(Vector3 screen_pos)
    {
        if (ScreenRay(screen_pos, PickDistance, Layers.DefaultRaycastMask) is not { } hit) return;
        if (hit.Collider.Owner.GetComponentInParent<obj_info>(includeInactive: true) is not { deletable: true } info) return;
        if (info.Owner.GetComponentInParent<creation>(includeInactive: true) != cur_creation) return;
        Scene.Destroy(info.Owner);
        aud.PlaySound(SoundType.delete);
    }

    public void DeleteAll()
    {
        delete_gui.SetActive(false);
        delete_all_window.SetActive(true);
        state = "wait";
        aud.PlaySound(SoundType.click);
    }

    public void DeleteAllOk()
    {
        cur_creation?.ClearBlocksAndButtons();
        CloseDeleteAllWindow();
    }

    public void DeleteAllCansel() => CloseDeleteAllWindow();

    private void CloseDeleteAllWindow()
    {
        delete_gui.SetActive(true);
        delete_all_window.SetActive(false);
        state = "deleting";
        aud.PlaySound(SoundType.click);
    }

    public void OpenFocusGUI() => SwitchScreen(building_gui, focus_gui, "focus");

    public void CloseFocusGUI() => SwitchScreen(focus_gui, building_gui, "building");

    public void FocusInput() => ScenePointer(SetCamFocus);

    public void SetCamFocus(Vector3 screen_pos)
    {
        if (ScreenRay(screen_pos, float.PositiveInfinity, Layers.DefaultRaycastMask) is { } hit)
            cam_control.cam_pos = hit.Point;
    }

    public void ResetFocus()
    {
        touch_moved = true;
        if (cur_creation is not null) cam_control.cam_pos = cur_creation.Owner.Position;
        aud.PlaySound(SoundType.click);
    }

    private void SwitchScreen(SceneObject hide, SceneObject show, string mode)
    {
        hide.SetActive(false);
        show.SetActive(true);
        touch_moved = true;
        state = mode;
        aud.PlaySound(SoundType.click);
    }
}

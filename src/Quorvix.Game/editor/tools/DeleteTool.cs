/*
 * Destroys tapped parts of the current creation, or clears it whole after a confirmation.
 * AskDeleteAll swaps the tool screen for the question and sets the mode to Wait; DeleteAllOk
 * clears and then ends in CloseDeleteAllWindow, which brings back the screen and Deleting mode.
 */
using System.Numerics;
using Quorvix.Game.Physics;
using Quorvix.Game.Presentation;
using Quorvix.Game.Records;
using Quorvix.Platform.Physics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Editor.Tools;

/// <summary>Deleting parts of the current creation by tapping them, or all at once after a question.</summary>
public sealed class DeleteTool(constructor editor) : BuildingScreenTool(editor, ToolMode.Deleting)
{
    protected override SceneObject ToolScreen => Editor.delete_gui;

    protected override void Tap(Vector3 screen_pos) => DeleteObj(screen_pos);

    public void DeleteObj(Vector3 screen_pos)
    {
        if (ScreenRay(screen_pos, PlacementTool.PickDistance, Layers.DefaultRaycastMask) is not { } hit) return;
        // The collider may sit on a child of the part, so the search goes up through the parents;
        // a part not marked deletable stays.
        if (hit.Collider.Owner.GetComponentInParent<obj_info>(includeInactive: true) is not { deletable: true } info) return;
        if (info.Owner.GetComponentInParent<creation>(includeInactive: true) != Editor.cur_creation) return;
        Scene.Destroy(info.Owner);
        Play(SoundType.delete);
    }

    public void AskDeleteAll()
    {
        Editor.delete_gui.SetActive(false);
        Editor.delete_all_window.SetActive(true);
        Editor.state = ToolMode.Wait;
        Play(SoundType.click);
    }

    public void DeleteAllOk()
    {
        // With no current creation nothing is cleared, yet the window still closes.
        Editor.cur_creation?.ClearBlocksAndButtons();
        CloseDeleteAllWindow();
    }

    public void CloseDeleteAllWindow()
    {
        Editor.delete_gui.SetActive(true);
        Editor.delete_all_window.SetActive(false);
        Editor.state = ToolMode.Deleting;
        Play(SoundType.click);
    }
}

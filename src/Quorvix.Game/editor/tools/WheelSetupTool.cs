/*
 * Lets the player mark wheels of the current creation as driven or steered and flip their senses,
 * by tapping them in the scene. The three-step wizard and the wheel editor share the work: opening
 * a step puts up a highlight or direction markers and sets the editor's mode. ModeHandlers ties
 * that mode to an input method, which hands Editor.ScenePointer a tap handler. The handler casts a
 * ray, climbs from the hit to the part, looks up its wheel record by id and changes that record in
 * place. A highlight moves wheels onto the pick layer as well as tinting them, so each step that
 * puts one up must have it taken down on the way out.
 */
using System.Numerics;
using Quorvix.Game.Controls;
using Quorvix.Game.Physics;
using Quorvix.Game.Presentation;
using Quorvix.Game.Records;
using Quorvix.Platform.Interface;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.Physics;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Editor.Tools;

/// <summary>
/// The wheel roles: the three-step wizard before a car's first drive and the wheel editor with
/// its four sub-editors. The player taps wheels and markers in the 3D view; every change goes
/// straight into the current creation's wheel records.
/// </summary>
public sealed class WheelSetupTool(constructor editor) : EditorTool(editor)
{
    /// <summary>
    /// Green marks a wheel that has the role being edited, red one that lacks it. The spring setup
    /// uses the same pair for selected and unselected springs.
    /// </summary>
    public static readonly Color RoleOn = new(0f, 1f, 0f, 1f);
    public static readonly Color RoleOff = new(1f, 0f, 0f, 1f);
    /// <summary>
    /// The radius counts only for the second, wider cast in PickRay; the distance limits both
    /// casts.
    /// </summary>
    public const float WheelPickRadius = 0.3f, WheelPickDistance = 1000f;

    /// <summary>Objects under a temporary highlight, with their materials from before it.</summary>
    public List<PaintedObject> Highlighted { get; } = [];

    /// <summary>
    /// The first three modes serve both the wizard and the wheel editor, so a change to one of
    /// their handlers affects both. The steering direction mode is entered from the wheel editor
    /// alone.
    /// </summary>
    public override IEnumerable<(string Mode, Action Handler)> ModeHandlers =>
    [
        (ToolMode.SetupMotorWheels, SetupMotorWheelsInput),
        (ToolMode.SetupSteeringWheels, SetupSteringWheelsInput),
        (ToolMode.SetupDirectionWheels, CarSetupControlDirectionWheelsInput),
        (ToolMode.SetupSteeringDirections, SterringWheelsDirInput),
    ];

    public void OpenCarControlsEditor()
    {
        Editor.building_gui.SetActive(false);
        Editor.car_controls_root.SetActive(true);
        Editor.car_control_editor_root.SetActive(true);
        Editor.car_control_editor_chose_editor.SetActive(true);
        LabelFront();
        Play(SoundType.click);
        // Wait keeps taps from changing wheels while the player is still choosing a sub-editor;
        // each sub-editor sets its own mode on opening and returns to Wait on closing.
        Editor.state = ToolMode.Wait;
    }

    // Wheels are told apart by which end of the creation is its front: a label follows the root block's front mark.
    private void LabelFront()
    {
        // Both the label and the root block's front mark must be found; if either is missing, the
        // label is left as it was.
        if (Editor.car_controls_root.Find("front_label")?.GetComponent<ui_folower>() is { } label
            && Editor.cur_creation?.root_cube_inst?.Find("front") is { } front)
            label.Init(front, RectTransform.Of(Editor.car_controls_root));
    }

    public void CloseCarControlsEditor()
    {
        Editor.building_gui.SetActive(true);
        Editor.car_controls_root.SetActive(false);
        Editor.car_control_editor_root.SetActive(false);
        Editor.car_control_editor_chose_editor.SetActive(false);
        Play(SoundType.click);
        Editor.state = ToolMode.Building;
    }

    public void OpenMotorWheelsEditor()
    {
        // All wheels go red first, then the driven ones turn green. In the reverse order the red
        // pass would cover the green.
        PaintJointsToColor(RoleOff, false);
        PaintUsedMotorWheels();
        Editor.car_control_editor_chose_editor.SetActive(false);
        Editor.car_control_editor_motor_wheels.SetActive(true);
        Editor.state = ToolMode.SetupMotorWheels;
    }

    public void CloseMotorWheelsEditor()
    {
        // There is nothing to save or discard here, because each tap has already changed the wheel
        // record; closing only removes the highlight and swaps the panels.
        PaintJointsToColor(default, true);
        Editor.car_control_editor_chose_editor.SetActive(true);
        Editor.car_control_editor_motor_wheels.SetActive(false);
        Editor.state = ToolMode.Wait;
    }

    public void OpenWheelsDirectionEditor()
    {
        ShowWheelsIndicators(true);
        Editor.car_control_editor_chose_editor.SetActive(false);
        Editor.car_control_editor_direction_wheels.SetActive(true);
        Editor.state = ToolMode.SetupDirectionWheels;
    }

    public void CloseWheelsDirectionEditor()
    {
        ShowWheelsIndicators(false);
        Editor.car_control_editor_chose_editor.SetActive(true);
        Editor.car_control_editor_direction_wheels.SetActive(false);
        Editor.state = ToolMode.Wait;
    }

    public void OpenWheelsSterringEditor()
    {
        PaintJointsToColor(RoleOff, false);
        // A wheel that both drives and steers shows green here and in the motor editor, since both
        // passes accept the combined type.
        PaintUsedSterringWheels();
        Editor.car_control_editor_chose_editor.SetActive(false);
        Editor.car_control_editor_sterring_wheels.SetActive(true);
        Editor.state = ToolMode.SetupSteeringWheels;
    }

    public void CloseWheelsSterringEditor()
    {
        PaintJointsToColor(default, true);
        Editor.car_control_editor_chose_editor.SetActive(true);
        Editor.car_control_editor_sterring_wheels.SetActive(false);
        Editor.state = ToolMode.Wait;
    }

    public void OpenSteringWheelDirectionEditor()
    {
        Editor.car_control_editor_chose_editor.SetActive(false);
        Editor.car_control_editor_srerring_dirs.SetActive(true);
        ShowSterringWheelsInds(true);
        Editor.state = ToolMode.SetupSteeringDirections;
    }

    public void CloseSterringWheelsDirectionsEditor()
    {
        Editor.car_control_editor_chose_editor.SetActive(true);
        Editor.car_control_editor_srerring_dirs.SetActive(false);
        ShowSterringWheelsInds(false);
        Editor.state = ToolMode.Wait;
    }

    /// <summary>Starts the wizard in place of play: the player picks driven wheels, their senses, then steered wheels.</summary>
    public void ScartCreateControlsForCar()
    {
        Editor.constructor_gui.SetActive(false);
        Editor.car_controls_root.SetActive(true);
        LabelFront();
        ChoseMotorWheels();
        Play(SoundType.click);
    }

    public void ChoseMotorWheels()
    {
        PaintJointsToColor(RoleOff, false);
        Editor.car_control_setup_root.SetActive(true);
        Editor.car_control_setup_motor_wheels.SetActive(true);
        Editor.state = ToolMode.SetupMotorWheels;
    }

    public void CarSetupMotorWheelsReady()
    {
        // This gives the wheels their own layers back along with their materials, so in the
        // direction step a tap no longer hits them merely because they were highlighted.
        PaintJointsToColor(default, true);
        ShowWheelsIndicators(true);
        Editor.car_control_setup_motor_wheels.SetActive(false);
        Editor.car_control_setup_direction_wheels.SetActive(true);
        Editor.state = ToolMode.SetupDirectionWheels;
        Play(SoundType.click);
    }

    public void CarSetupDirectionsReady()
    {
        // The markers are hidden before the highlight goes up: PaintJointsToColor walks active
        // objects only, so markers that are still showing would be tinted and recorded with the
        // wheels.
        ShowWheelsIndicators(false);
        PaintJointsToColor(RoleOff, false);
        Editor.car_control_setup_direction_wheels.SetActive(false);
        Editor.car_control_setup_stering_wheels.SetActive(true);
        Editor.state = ToolMode.SetupSteeringWheels;
        Play(SoundType.click);
    }

    public void CarSetupSteringWheelsReady()
    {
        PaintJointsToColor(default, true);
        // The direction panel is not in this list because CarSetupDirectionsReady has already
        // hidden it.
        foreach (SceneObject panel in (SceneObject[])[Editor.car_controls_root, Editor.car_control_setup_root, Editor.car_control_setup_motor_wheels,
                     Editor.car_control_setup_stering_wheels, Editor.car_control_editor_root, Editor.car_control_editor_chose_editor,
                     Editor.car_control_editor_motor_wheels, Editor.car_control_editor_sterring_wheels])
            panel.SetActive(false);
        Editor.ShowInitShade(true);
        Editor.StartRoutine(Editor.InitCreationWait());
        Play(SoundType.click);
    }

    public void SetupMotorWheelsInput() => Editor.ScenePointer(SetupSelectMotorWheel);

    public void CarSetupControlDirectionWheelsInput() => Editor.ScenePointer(CarSetupChangeDirectionSet);

    public void SetupSteringWheelsInput() => Editor.ScenePointer(SetupSelectSteringWheel);

    public void SterringWheelsDirInput() => Editor.ScenePointer(SetSterringWheelDirection);

    /// <summary>
    /// Returns the stored record itself, so a caller that sets its type or direction changes the
    /// creation's data directly. A null save means the current creation; the result is null when
    /// there is no creation, no wheel list or no matching id.
    /// </summary>
    public ConstructionWheel? CreationHaveWheel(ConstructionSave? c, string? id)
    {
        c ??= Editor.cur_creation?.creation_data;
        return c?.wheels?.Find(w => string.Equals(w.id, id, StringComparison.Ordinal));
    }

    /// <summary>
    /// One wheel with any role but netral is enough. Directions do not count, and a missing
    /// creation or wheel list gives false.
    /// </summary>
    public bool CarHaveControls() =>
        Editor.cur_creation?.creation_data.wheels?.Exists(w => w.type != WheelType.netral) ?? false;

    /// <summary>Puts the wheel highlight up in <paramref name="c"/>, or takes it down and gives every material back.</summary>
    public void PaintJointsToColor(Color c, bool back)
    {
        if (back)
        {
            // The spring setup takes its highlight down through this branch too, so it must not
            // assume that the entries are wheels.
            foreach (PaintedObject p in Highlighted)
            {
                // A recorded object may have been destroyed while the highlight was up; its entry
                // is skipped.
                if (!SceneObject.IsAlive(p.obj)) continue;
                // The material is null for entries that were never tinted, such as anchors and
                // objects without a mesh. Those get only their layer back.
                if (p.original_material is not null && p.obj!.GetComponentInChildren<MeshRenderer>(includeInactive: true) is { } r)
                    r.SharedMaterial = p.original_material;
                // The layer it had, not the default one: a wheel's own anchor must stay an anchor.
                p.obj!.Layer = p.original_layer;
            }
            // With the list emptied, a second call to take the highlight down does nothing.
            Highlighted.Clear();
            return;
        }
        // Tested only after the branch above, so a highlight can still be taken down when no
        // creation is current.
        if (Editor.cur_creation is null) return;
        int pickLayer = LayerIndex(Editor.up_layer_render);
        foreach (object_control part in Editor.cur_creation.Owner.GetComponentsInChildren<object_control>())
        {
            if (part.c_type != ControlType.wheel) continue;
            foreach (SceneObject o in part.Owner.SelfAndDescendants(includeInactive: false).ToArray())
            {
                // The layer has to be read before the object moves to the pick layer below, or the
                // way back would be lost.
                var entry = new PaintedObject { obj = o, original_layer = o.Layer };
                // Anchors keep their look, as the role tint leaves them too; a red one would read as an unpicked wheel.
                if (o.GetComponent<MeshRenderer>() is { } r && o.GetComponent<anhor>() is null)
                {
                    entry.original_material = r.SharedMaterial;
                    r.Material.Color = c;
                }
                // Anchors move to the pick layer as well, though untinted, so a tap that lands on
                // one can still lead up to its wheel.
                o.Layer = pickLayer;
                Highlighted.Add(entry);
            }
        }
    }

    /// <summary>Tints every visible mesh of a part, leaving its attachment anchors alone. Nothing is recorded.</summary>
    public void PaintObjectToColor(SceneObject g, Color c)
    {
        foreach (MeshRenderer r in g.GetComponentsInChildren<MeshRenderer>())
            if (r.GetComponent<anhor>() is null) r.Material.Color = c;
    }

    public void PaintUsedMotorWheels() => PaintUsedWheels(WheelType.lead, WheelType.stergnlead);

    public void PaintUsedSterringWheels() => PaintUsedWheels(WheelType.stering, WheelType.stergnlead);

    /// <summary>
    /// Only adds green to wheels whose record has one of the two types; it never paints red, so it
    /// relies on the caller having done that first.
    /// </summary>
    private void PaintUsedWheels(WheelType a, WheelType b)
    {
        if (Editor.cur_creation is not { } current) return;
        List<ConstructionWheel> wheels = current.creation_data.wheels ?? [];
        foreach (obj_id block in current.Owner.GetComponentsInChildren<obj_id>())
            foreach (ConstructionWheel w in wheels)
                if (w.id == block.id && (w.type == a || w.type == b)) PaintObjectToColor(block.Owner, RoleOn);
    }

    public void SetupSelectMotorWheel(Vector3 screen_pos)
    {
        if (PickPart(screen_pos, sphere: true) is not { c_type: ControlType.wheel } part) return;
        Play(SoundType.click);
        if (CreationHaveWheel(null, part.GetComponent<obj_id>()?.id) is not { } w) return;
        // The type works as two independent switches, and this one flips driving while keeping
        // steering. For example, stering becomes stergnlead, and the next tap, through the last
        // arm, makes it stering again.
        w.type = w.type switch
        {
            WheelType.netral => WheelType.lead,
            WheelType.stering => WheelType.stergnlead,
            WheelType.lead => WheelType.netral,
            _ => WheelType.stering,
        };
        PaintObjectToColor(part.Owner, w.type is WheelType.lead or WheelType.stergnlead ? RoleOn : RoleOff);
    }

    public void SetupSelectSteringWheel(Vector3 screen_pos)
    {
        // Any controllable part passes here, unlike in the motor step; the record lookup on the
        // next line is what drops parts that are not wheels.
        if (PickPart(screen_pos, sphere: true) is not { } part) return;
        if (CreationHaveWheel(null, part.GetComponent<obj_id>()?.id) is not { } w) return;
        Play(SoundType.click);
        // The mirror of the motor switch: steering flips and driving stays, so lead becomes
        // stergnlead and then lead again.
        w.type = w.type switch
        {
            WheelType.netral => WheelType.stering,
            WheelType.stering => WheelType.netral,
            WheelType.lead => WheelType.stergnlead,
            _ => WheelType.lead,
        };
        PaintObjectToColor(part.Owner, w.type is WheelType.stering or WheelType.stergnlead ? RoleOn : RoleOff);
    }

    public void CarSetupChangeDirectionSet(Vector3 screen_pos) => FlipDirection(screen_pos, steering: false);

    public void SetSterringWheelDirection(Vector3 screen_pos) => FlipDirection(screen_pos, steering: true);

    private void FlipDirection(Vector3 screen_pos, bool steering)
    {
        // Uses the thin ray alone, so a near miss flips nothing.
        if (!PickRay(screen_pos, sphere: false, out RaycastHit hit)) return;
        Play(SoundType.click);
        if (hit.Collider.GetComponentInParent<object_control>() is not { } part) return;
        if (CreationHaveWheel(null, part.GetComponent<obj_id>()?.id) is not { } w) return;
        if (steering)
        {
            // Anything other than 1 becomes 1, so an unset 0 goes to 1 on the first tap, then to
            // -1, then back to 1.
            w.sterring_dir = w.sterring_dir == 1 ? -1 : 1;
            part.GetComponentInChildren<sterring_indicator>()?.ChangeDirection(w.sterring_dir);
        }
        else
        {
            w.direction = w.direction == 1 ? -1 : 1;
            part.GetComponentInChildren<indicator>()?.ChangeDirection(w.direction);
        }
    }

    public void ShowWheelsIndicators(bool b)
    {
        if (Editor.cur_creation is null) return;
        // Inactive markers must be included, since hidden ones could not otherwise be found and
        // switched on.
        foreach (indicator marker in Editor.cur_creation.Owner.GetComponentsInChildren<indicator>(includeInactive: true))
        {
            // Hinges, motors and sliders carry the same marker for their control senses.
            if (marker.GetComponentInParent<object_control>(includeInactive: true) is not { c_type: ControlType.wheel }) continue;
            marker.Owner.SetActive(b);
            if (!b) continue;
            // Turns the marker to the recorded sense each time it is shown. A marker whose part
            // has no wheel record keeps the sense it had.
            foreach (ConstructionWheel w in WheelsOf(marker.Owner)) marker.ChangeDirection(w.direction);
        }
    }

    public void ShowSterringWheelsInds(bool b)
    {
        if (Editor.cur_creation is null) return;
        foreach (sterring_indicator marker in Editor.cur_creation.Owner.GetComponentsInChildren<sterring_indicator>(includeInactive: true))
        {
            marker.Owner.SetActive(b);
            if (!b) continue;
            foreach (ConstructionWheel w in WheelsOf(marker.Owner)) marker.ChangeDirection(w.sterring_dir);
        }
    }

    private IEnumerable<ConstructionWheel> WheelsOf(SceneObject marker)
    {
        string? id = marker.GetComponentInParent<obj_id>()?.id;
        return (Editor.cur_creation?.creation_data.wheels ?? []).Where(w => w.id == id);
    }

    /// <summary>
    /// Null means either that nothing was hit or that the hit object does not belong to a
    /// controllable part.
    /// </summary>
    private object_control? PickPart(Vector3 screen_pos, bool sphere) =>
        PickRay(screen_pos, sphere, out RaycastHit hit) ? hit.Collider.GetComponentInParent<object_control>() : null;

    /// <summary>A cast from the main camera through the screen point against the pick layer alone.</summary>
    private bool PickRay(Vector3 screen_pos, bool sphere, out RaycastHit hit)
    {
        hit = default;
        if (Camera.Main(Scene) is not { } cam) return false;
        Ray ray = cam.ScreenPointToRay(screen_pos);
        PhysicsSystem physics = PhysicsSystem.Of(Scene);
        // What is under the pointer wins; the wider cast only forgives a near miss, so it never takes a near wheel for the far one clicked.
        return physics.Raycast(ray.Origin, ray.Direction, out hit, WheelPickDistance, Editor.up_layer_render)
            || sphere && physics.SphereCast(ray.Origin, WheelPickRadius, ray.Direction, out hit, WheelPickDistance, Editor.up_layer_render);
    }

    /// <summary>The index of a one-layer mask's highest set bit; −1 for an empty mask.</summary>
    public static int LayerIndex(LayerMask mask)
    {
        // Counts the shifts until no bit is left. A mask of 256, which is bit 8, takes nine shifts
        // and gives 8; zero takes none and gives -1. It holds for bits 0 to 30, as bit 31 makes
        // the number negative and the loop does not run.
        int bits = mask.Bits, shifts = 0;
        while (bits > 0)
        {
            bits >>= 1;
            shifts++;
        }
        return shifts - 1;
    }
}

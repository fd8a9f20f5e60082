using System.Numerics;
using Quorvix.Game.Controls;
using Quorvix.Game.Editor.Tools;
using Quorvix.Game.Physics;
using Quorvix.Game.Presentation;
using Quorvix.Game.Records;
using Quorvix.Platform.Interface;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.Physics;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Editor;

/// <summary>The creation-select screen, the switch between building and play; placing new creations is the <see cref="NewCreationTool"/>'s.</summary>
public sealed partial class constructor
{
    /// <summary>Time the start-of-play shade is up before the creation is assembled.</summary>
    public const float InitCreationDelay = 0.1f;

    // Scene values: the templates of a new creation, of its floating marker and of a creation's marker button.
    public SceneObject? new_creation_template;
    public SceneObject? creature_preview_template;
    public SceneObject? creation_select_button_template;

    // The block every creation starts with, from the creation templates.
    private SceneObject? _rootCube;

    public void FindAllCreations()
    {
        foreach (creation cr in Scene.FindObjectsOfType<creation>())
        {
            GiveRootCube(cr);
            CreateButtonForCreation(cr);
        }
    }

    /// <summary>A creation rebuilt from its record starts again from the root block template.</summary>
    internal void GiveRootCube(creation cr) =>
        cr.root_cube ??= _rootCube ??= GameServices.Of(Scene).Content.Load("creation", "root_cube");

    public void CreateButtonForCreation(creation cr)
    {
        if (creation_select_button_template is null || cr.root_cube_inst is null) return;
        SceneObject marker = Scene.Instantiate(creation_select_button_template, creation_select);
        marker.SetActive(true);
        marker.GetComponent<creation_select_button>()?.Init(cr.root_cube_inst, cr, RectTransform.Of(creation_select));
    }

    public void ClearEditButtons()
    {
        foreach (creation_select_button b in creation_select.GetComponentsInChildren<creation_select_button>(includeInactive: true))
            Scene.Destroy(b.Owner);
    }

    public void CreateNewCreationOpen() => NewCreation.Open();

    public void CreateNewCreationPreview(Vector3 screen_pos) => NewCreation.ShowMarker(screen_pos);

    public void MoveCreaturePreviewUp() => NewCreation.Raise(1f);

    public void MoveCreaturePreviewDown() => NewCreation.Raise(-1f);

    public void NewCreationStatic(bool b) => NewCreation.Static = b;

    public void CreateNewCreationCreate() => NewCreation.Create();

    public void CreateNewCteationClose() => NewCreation.Close();

    public void RemoveCreation(creation c)
    {
        creation_select.SetActive(false);
        remove_creation_window.SetActive(true);
        cur_creation = c;
        aud.PlaySound(SoundType.click);
    }

    public void RemoveCreationOk()
    {
        if (cur_creation is not null) Scene.Destroy(cur_creation.Owner);
        cur_creation = null;
        creation_select.SetActive(true);
        remove_creation_window.SetActive(false);
        aud.PlaySound(SoundType.click);
    }

    public void RemoveCreationCansel()
    {
        creation_select.SetActive(true);
        remove_creation_window.SetActive(false);
        aud.PlaySound(SoundType.click);
    }

    public void SelectCreationForEdit(creation g)
    {
        creation_select.SetActive(false);
        cur_creation = g;
        if (g.inited) creation_edit_control.SetActive(true);
        else EditCreation();
        aud.PlaySound(SoundType.click);
    }

    public void EditCreation()
    {
        creation_edit_control.SetActive(false);
        creation_select.SetActive(false);
        constructor_gui.SetActive(true);
        if (cur_creation is null) return;
        if (cur_creation.inited) CreateCreation(cur_creation, cur_creation.creation_data);
        if (cur_creation.root_cube_inst is { } root) cam_control.cam_pos = root.Position;
        touch_moved = true;
        state = ToolMode.Building;
        aud.PlaySound(SoundType.click);
    }

    public void ControlCreation()
    {
        creation_edit_control.SetActive(false);
        creation_select.SetActive(false);
        creation_controls.SetActive(true);
        LoadCreationControls();
        aud.PlaySound(SoundType.click);
    }

    public void CanselSelectCreation() => CanselSelectCreationForEdit();

    public void CanselSelectCreationForEdit()
    {
        creation_edit_control.SetActive(false);
        creation_select.SetActive(true);
        cur_creation = null;
        aud.PlaySound(SoundType.click);
    }

    public void ExitFromBuilding()
    {
        creation_select.SetActive(true);
        constructor_gui.SetActive(false);
        LockCam(false);
        cur_creation = null;
        state = ToolMode.Wait;
        aud.PlaySound(SoundType.click);
    }

    /// <summary>The building screen's play button: wheel checks, then the shade and the delayed start.</summary>
    public void InitCreation()
    {
        if (cur_creation is null) return;
        // This creation's wheels: another creation's would send it through the wizard with nothing to pick.
        if (cur_creation.Owner.GetComponentInChildren<WheelColliderSource>(includeInactive: true) is null)
        {
            wheels_alert.SetActive(true);
            constructor_gui.SetActive(false);
            state = ToolMode.Wait;
            return;
        }
        if (!CarHaveControls())
        {
            WheelSetup.ScartCreateControlsForCar();
            return;
        }
        ShowInitShade(true);
        StartRoutine(InitCreationWait());
    }

    public void ContinueInitCreation()
    {
        wheels_alert.SetActive(false);
        ShowInitShade(true);
        StartRoutine(InitCreationWait());
    }

    public void CancelInitCreation()
    {
        wheels_alert.SetActive(false);
        constructor_gui.SetActive(true);
        state = ToolMode.Building;
    }

    public void ShowInitShade(bool b) => creation_init_shade.SetActive(b);

    public void OpenCreationControls()
    {
        constructor_gui.SetActive(false);
        creation_controls.SetActive(true);
        state = ToolMode.Wait;
        aud.PlaySound(SoundType.click);
    }

    /// <summary>The hand-over to play: the shade is up for a moment, then the creation is assembled and its controls laid out.</summary>
    /// <summary>The play screen's notices of a creation that cannot drive: wheels above the body, wheels across each other.</summary>
    public const int WheelsTooHighText = 96, WheelsCrossedText = 106;

    public IEnumerator<object?> InitCreationWait()
    {
        // Judged as built, while the shade comes up: each judgement walks every part and anchor, and the assembly's frame is full.
        creation? judged = cur_creation;
        int? why = judged is null ? null : WheelReachNotice(judged);
        judged?.RetireAnchorsAhead();
        yield return Wait.Seconds(InitCreationDelay);
        if (cur_creation is null)
        {
            judged?.RestoreAnchors();
            yield break;
        }
        if (autosave_toggle.IsOn)
        {
            AutosaveHelper();
            // The save's picture and files take a frame of their own, under the shade: the assembly's frame holds only the assembly.
            yield return null;
            if (cur_creation is null)
            {
                judged?.RestoreAnchors();
                yield break;
            }
        }
        // Before assembly lets the creation settle onto whatever it rests on.
        if (cur_creation != judged)
        {
            judged?.RestoreAnchors();
            why = WheelReachNotice(cur_creation);
        }
        AssembleForPlay(cur_creation);
        OpenCreationControls();
        if (creation_controls.Find("wheel_reach") is { } notice)
        {
            notice.SetActive(false);
            if (notice.GetComponentInChildren<get_my_text>(includeInactive: true) is { } text && why is int id) text.my_id = id;
            notice.SetActive(why is not null);
        }
        LoadCreationControls();
        LockCam(true);
        aud.PlaySound(SoundType.click);
        ShowInitShade(false);
    }

    private static int? WheelReachNotice(creation c) =>
        WheelReach.RestsOnBody(c) ? WheelsTooHighText : WheelReach.CrossedAxles(c) ? WheelsCrossedText : null;

    /// <summary>Assembles a creation for play and readies it to fight; a hitch uses it on a trailer never played.</summary>
    public void AssembleForPlay(creation c)
    {
        c.InitCreation();
        Combat.CombatSetUp.ForPlay(c);
        // Each body draws as one mesh per material; rebuilding for building brings the parts back.
        c.CombineMeshes<combine_childs>();
    }

    public void LoadCreationControls()
    {
        // Only the played creation's lights answer its brake and lights buttons.
        List<object_control> controls = cur_creation?.Owner.GetComponentsInChildren<object_control>() ?? [];
        List<object_control> stops = controls.FindAll(c => c.c_type == ControlType.stop_lights);
        // The keys work and the on-screen buttons show in either input; shown first, since a hidden car button forgets its wheels.
        car_keys_root.SetActive(true);
        car_buttons_root.SetActive(true);
        car_control_button.LabelWithKeys(car_buttons_root, car_keys_root, is_pc_input);
        List<ConstructionWheel> wheels = cur_creation?.creation_data.wheels ?? [];
        Controls.ShowForPlay(creation_controls_root);
        Dictionary<string, obj_id> ids = car_control_button.PartsById(cur_creation?.Owner ?? Owner);
        foreach (car_control_button b in Owner.GetComponentsInChildren<car_control_button>(includeInactive: true))
            b.Init(ids, wheels, stops);
        Owner.GetComponentInChildren<lights_button>(includeInactive: true)?.Init(controls.FindAll(c => c.c_type == ControlType.ligtht));
    }

    public void LeaveCreation()
    {
        Controls.StopForLeaving(creation_controls_root);
        creation_controls.SetActive(false);
        creation_select.SetActive(true);
        LockCam(false);
        ActivateMainCamera();
        // A drive just ended: the moment to count towards the rating prompt.
        RateTest();
        aud.PlaySound(SoundType.click);
    }

    /// <summary>Rebuilds <paramref name="cr"/> from <paramref name="cs"/>: the parts appear at the end of this frame.</summary>
    public void CreateCreation(creation cr, ConstructionSave cs)
    {
        cr.ClearCreation(true);
        StartRoutine(WaitForCreate(cr, cs));
    }

    public IEnumerator<object?> WaitForCreate(creation cr, ConstructionSave cs)
    {
        yield return Wait.EndOfFrame;
        foreach (ConstructionBlock block in cs.blocks ?? [])
            foreach (SceneObject template in all_objs)
                if (template.Name == block.name)
                {
                    cur_obj = template;
                    CreateObject(cr, block);
                }
        cr.creation_data.custom_buttons = cs.custom_buttons;
        foreach (CustomButtonData b in cs.custom_buttons ?? []) b.is_on = false;
        foreach (sensor_button sensor in cr.Owner.GetComponentsInChildren<sensor_button>())
        {
            if (sensor.GetComponent<obj_id>() is not { } id || sensor.cb is null) continue;
            foreach (CustomButtonData b in cs.custom_buttons ?? [])
                if (b.sensor_obj_id == id.id) sensor.cb.button_data = b;
        }
        cr.creation_data.springs = cs.springs;
        cr.creation_data.wheels = cs.wheels;
        cr.creation_data.name = cs.name;
        cr.creation_data.is_static = cs.is_static;
    }
}

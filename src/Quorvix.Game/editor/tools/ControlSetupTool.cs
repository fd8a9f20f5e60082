using System.Globalization;
using System.Numerics;
using Quorvix.Game.Controls;
using Quorvix.Game.Physics;
using Quorvix.Game.Presentation;
using Quorvix.Game.Records;
using Quorvix.Platform.Input;
using Quorvix.Platform.Interface;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.Physics;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Editor.Tools;

/// <summary>
/// The custom control editor: the control setup window's create, edit and remove flows, and the
/// layout of a creation's controls in a panel, which the play screen uses too. Each control is a
/// <see cref="CustomButtonData"/> record of the current creation whose targets are the parts it
/// drives, each with its own sense; the runtime side is <see cref="custom_button"/>.
/// </summary>
public sealed class ControlSetupTool(constructor editor) : EditorTool(editor)
{
    public const float PickRadius = 0.3f, PickDistance = 1000f;
    public static readonly Color NewControlTint = new(0f, 1f, 0f, 1f);

    /// <summary>The control being made or edited; none outside the flows.</summary>
    public custom_button? temp_button;
    /// <summary>Every controllable part of the current creation, gathered when an object step starts.</summary>
    public List<SceneObject> controled_objs_temp = [];

    // Parts tinted in an object step, with their materials from before it, so leaving the step gives them back.
    private readonly List<(MeshRenderer Renderer, Material? Material)> _tinted = [];
    // Objects of the controllable parts lifted onto the pick layer while parts are picked, with their own layers.
    private readonly List<(SceneObject Object, int Layer)> _lifted = [];

    public override IEnumerable<(string Mode, Action Handler)> ModeHandlers =>
    [
        (ToolMode.CreateButtonPosition, ButtonPosInput),
        (ToolMode.CreateButtonObjects, CreateButtonPickObjInput),
        (ToolMode.ChangeDirections, ChangeDirectionsInput),
        (ToolMode.CreatePcButtonInput, PCInputWaitButtonForCreate),
    ];

    /// <summary>The icon lists of both flows, one entry per icon; once, at start-up.</summary>
    public void FillIconLists()
    {
        FullListIcos(Editor.control_setup_create_icos_list, "create");
        FullListIcos(Editor.control_setup_edit_icos_list, "edit");
    }

    private creation? Current => Editor.cur_creation;
    private bool Pc => Editor.is_pc_input;

    /// <summary>Whether the control has a place on the play screen: every control by touch, and sliders, which take the mouse, with keys too.</summary>
    private bool OnScreen(CustomButtonData data) => !Pc || data.is_slider;

    private void Click() => Play(SoundType.click);

    // ---- Laying controls out --------------------------------------------------------------

    /// <summary>Shows creation <paramref name="c"/>'s controls in <paramref name="rect"/>: buttons and sliders at their places, sensors as handles over their parts when editing.</summary>
    public void LoadCustomButtonsToRect(creation c, SceneObject rect, string button_state, bool pc_input)
    {
        List<CustomButtonData> records = c.creation_data.custom_buttons ??= [];
        for (int i = 0; i < records.Count; i++)
        {
            CustomButtonData data = records[i];
            if (!data.is_sensor)
            {
                custom_button? b = MakeControl(data, rect);
                if (b is null) continue;
                b.Owner.Name = i.ToString(CultureInfo.InvariantCulture);
                // A slider takes drags, so in the editor a cover over it takes the press instead.
                b.Owner.Find("select")?.SetActive(button_state is "edit" or "delete");
                b.Init(button_state, c, pc_input);
            }
            else if (button_state == "edit" && Editor.sensor_handle_template is not null && FindSensorById(c, data.sensor_obj_id) is { cb: { } sensorButton } sensor)
            {
                SceneObject handle = Scene.Instantiate(Editor.sensor_handle_template, rect);
                handle.SetActive(true);
                handle.GetComponent<ui_folower>()?.Init(sensor.Owner, RectTransform.Of(rect));
                handle.GetComponent<sensor_config_butoon>()?.Init(sensorButton);
                sensorButton.Init("wait", c, false);
            }
        }
    }

    /// <summary>A control object for <paramref name="data"/> under <paramref name="rect"/>, at the record's place, with its icon.</summary>
    private custom_button? MakeControl(CustomButtonData data, SceneObject rect)
    {
        if ((data.is_slider ? Editor.control_slider_template : Editor.control_button_template) is not { } template) return null;
        SceneObject o = Scene.Instantiate(template, rect);
        o.SetActive(true);
        custom_button b = o.GetComponent<custom_button>()!;
        b.button_data = data;
        if (data.is_slider && data.slider_vertical && o.GetComponent<Slider>() is { } slider)
        {
            slider.Direction = SliderDirection.BottomToTop;
            RectTransform r = RectTransform.Of(o);
            r.SizeDelta = new Vector2(r.SizeDelta.Y, r.SizeDelta.X);
        }
        RectTransform.Of(o).AnchoredPosition = new Vector2(data.pos_x, data.pos_y);
        if (!data.is_slider) ShowIcon(b, data.ico_index);
        return b;
    }

    private void ShowIcon(custom_button b, int index)
    {
        string[] icons = Editor.custom_buttons_icos;
        if (b.ico is not null && (uint)index < (uint)icons.Length) b.ico.Sprite = icons[index];
    }

    /// <summary>Destroys every control object and sensor handle under <paramref name="rect"/>.</summary>
    public void ClearRectFromButtons(SceneObject rect)
    {
        foreach (custom_button b in rect.GetComponentsInChildren<custom_button>(includeInactive: true)) Scene.Destroy(b.Owner);
        foreach (sensor_config_butoon h in rect.GetComponentsInChildren<sensor_config_butoon>(includeInactive: true)) Scene.Destroy(h.Owner);
    }

    /// <summary>The sensor part of <paramref name="c"/> with that block id; another creation may share it.</summary>
    public static sensor_button? FindSensorById(creation c, string? oid) =>
        oid is null ? null : c.Owner.GetComponentsInChildren<sensor_button>().Find(s => s.GetComponent<obj_id>()?.id == oid);

    /// <summary>One entry per icon, in list order, each calling back with its index.</summary>
    private void FullListIcos(SceneObject list, string state)
    {
        if (Editor.control_ico_template is not { } template) return;
        for (int i = 0; i < Editor.custom_buttons_icos.Length; i++)
        {
            SceneObject entry = Scene.Instantiate(template, list);
            entry.SetActive(true);
            ico_custom_button e = entry.GetComponent<ico_custom_button>()!;
            e.ico_index = i;
            e.state = state;
            if (entry.Find("ico")?.GetComponent<Image>() is { } image) image.Sprite = Editor.custom_buttons_icos[i];
        }
    }

    // ---- Records --------------------------------------------------------------------------

    public void SaveCustomButton()
    {
        if (temp_button is not null) AddRecord(temp_button.button_data);
    }

    /// <summary>A sensor part's own record joins the current creation's controls when it comes into being.</summary>
    public void AddCustomButtonFromSensor(CustomButtonData data) => AddRecord(data);

    private void AddRecord(CustomButtonData data)
    {
        if (Current is null) return;
        List<CustomButtonData> records = Current.creation_data.custom_buttons ??= [];
        if (!records.Exists(r => ReferenceEquals(r, data))) records.Add(data);
    }

    public void RemoveButton(custom_button b)
    {
        Current?.creation_data.custom_buttons?.RemoveAll(r => ReferenceEquals(r, b.button_data));
        // A sensor's control is its part: only the part's own removal takes it away.
        if (b.sb is null) Scene.Destroy(b.Owner);
        Click();
    }

    public void GetAllControledObjects()
    {
        controled_objs_temp.Clear();
        if (Current is null) return;
        foreach (object_control part in Current.Owner.GetComponentsInChildren<object_control>()) controled_objs_temp.Add(part.Owner);
    }

    public static bool ObjectInButton(CustomButtonData data, SceneObject g) =>
        (data.targets ?? []).Exists(t => ReferenceEquals(t.obj, g));

    /// <summary>Shows or hides the sense marker of each target part, telling it the target's sense.</summary>
    public void ShowDirsIndicators(bool s)
    {
        if (temp_button is null) return;
        foreach (CustomButtonTarget t in temp_button.button_data.targets ?? [])
        {
            if (!SceneObject.IsAlive(t.obj) || t.obj!.GetComponentInChildren<indicator>(includeInactive: true) is not { } marker) continue;
            marker.Owner.SetActive(s);
            marker.ChangeDirection(t.direction);
        }
    }

    // ---- The setup window -----------------------------------------------------------------

    /// <summary>Opens the setup window, from the building screen or the wheel editor's menu.</summary>
    public void GoToCustomControlsSetup()
    {
        Editor.building_gui.SetActive(false);
        Editor.car_controls_root.SetActive(false);
        Editor.car_control_editor_root.SetActive(false);
        Editor.car_control_editor_chose_editor.SetActive(false);
        Editor.control_setup_root.SetActive(true);
        Editor.control_setup_main_window.SetActive(true);
        Editor.state = ToolMode.Wait;
        Click();
    }

    public void CloseCustomControlsSetup()
    {
        Editor.building_gui.SetActive(true);
        Editor.control_setup_root.SetActive(false);
        Editor.control_setup_main_window.SetActive(true);
        Editor.control_setup_create_button.SetActive(false);
        Editor.control_setup_edit_button.SetActive(false);
        Editor.control_setup_delete_button.SetActive(false);
        Editor.touch_moved = true;
        Editor.state = ToolMode.Building;
        Click();
    }

    // ---- Create flow ----------------------------------------------------------------------

    public void GoToButtonCreation() => CustomControlCreateButtonPos(is_swith: false, is_slider: false, slider_vertical: false);

    public void GoToSwitchCreation() => CustomControlCreateButtonPos(is_swith: true, is_slider: false, slider_vertical: false);

    public void GoToHorizontalSliderCreation() => CustomControlCreateButtonPos(is_swith: false, is_slider: true, slider_vertical: false);

    public void GoToVerticalSliderCreation() => CustomControlCreateButtonPos(is_swith: false, is_slider: true, slider_vertical: true);

    public void CustomControlCreateButtonPos(bool is_swith, bool is_slider, bool slider_vertical)
    {
        if (Current is null) return;
        Editor.control_setup_main_window.SetActive(false);
        Editor.control_setup_create_button.SetActive(true);
        SceneObject panel = Editor.control_setup_create_position;
        var data = new CustomButtonData { is_swith = is_swith, is_slider = is_slider, slider_vertical = slider_vertical, targets = [] };
        // A button for a key has no place to choose: the capture panel asks for the key instead.
        bool place = OnScreen(data);
        panel.SetActive(place);
        Editor.control_setup_create_pc_input.SetActive(!place);
        Editor.state = place ? ToolMode.CreateButtonPosition : ToolMode.CreatePcButtonInput;
        temp_button = MakeControl(data, panel);
        if (temp_button is not null)
        {
            temp_button.Init("wait", Current, Pc);
            if (temp_button.img is not null) temp_button.img.Color = NewControlTint;
        }
        LoadCustomButtonsToRect(Current, panel, "wait", Pc);
        Editor.touch_moved = true;
        Click();
    }

    public void ButtonPosInput() => Editor.ScenePointer(ChoseButtonPos);

    /// <summary>Puts the control being placed where the player tapped, in its panel's coordinates.</summary>
    public void ChoseButtonPos(Vector3 screen_pos)
    {
        if (temp_button is null) return;
        RectTransform panel = RectTransform.Of(temp_button.Owner.Parent ?? Editor.control_setup_create_position);
        Vector2 at = panel.ScreenPointToLocalPoint(new Vector2(screen_pos.X, screen_pos.Y), out Vector2 local) ? local : Vector2.Zero;
        RectTransform.Of(temp_button.Owner).AnchoredPosition = at;
        temp_button.button_data.pos_x = at.X;
        temp_button.button_data.pos_y = at.Y;
        Click();
    }

    /// <summary>Takes the first key that went down this frame; Escape cancels.</summary>
    public void PCInputWaitButtonForCreate()
    {
        foreach (KeyCode k in Scene.Input.KeysDownThisFrame())
        {
            if (k == KeyCode.Escape) CloseButtonCreation();
            else TestExistKeyInButtons(k);
            return;
        }
    }

    /// <summary>A key already bound reopens that key's control, keeping its targets; a free key is bound to the new one.</summary>
    public void TestExistKeyInButtons(KeyCode k)
    {
        if (temp_button is null || Current is null) return;
        CustomButtonData? existing = (Current.creation_data.custom_buttons ?? []).Find(r => !r.is_sensor && r.keyboard_button == k);
        if (existing is not null)
        {
            existing.is_swith = temp_button.button_data.is_swith;
            temp_button.button_data = existing;
            temp_button.FindTargets(Current.Owner);
        }
        else temp_button.button_data.keyboard_button = k;
        CustomControlCreateButtonPosEnd();
    }

    public void CustomControlCreateButtonPosEnd()
    {
        Editor.control_setup_create_position.SetActive(false);
        Editor.control_setup_create_pc_input.SetActive(false);
        Editor.control_setup_create_chosing_objs.SetActive(true);
        CustomControlCreateButtonObjs();
    }

    public void CustomControlCreateButtonObjs() => EnterObjectStep();

    public void CreateButtonPickObjInput() => Editor.ScenePointer(CreateButtonSelectObj);

    /// <summary>Adds the tapped part as a target, or takes it away when it already is one.</summary>
    public void CreateButtonSelectObj(Vector3 screen_pos)
    {
        if (temp_button is null || !Pick(screen_pos, sphere: true, out RaycastHit hit)) return;
        if (hit.Collider.GetComponentInParent<object_control>() is not { } part) return;
        string? id = part.GetComponent<obj_id>()?.id;
        CustomButtonData data = temp_button.button_data;
        data.targets ??= [];
        if (ObjectInButton(data, part.Owner))
        {
            data.targets.RemoveAll(t => t.obj_id == id);
            Tint(part.Owner, WheelSetupTool.RoleOff);
        }
        else
        {
            data.targets.Add(new CustomButtonTarget { obj_id = id, direction = 1, obj = part.Owner });
            Tint(part.Owner, WheelSetupTool.RoleOn);
        }
        Click();
    }

    public void CustomControlCreateButtonObjsEnd()
    {
        LeaveObjectStep();
        Editor.control_setup_create_chosing_objs.SetActive(false);
        Editor.control_setup_create_objs_dirs.SetActive(true);
        ShowDirsIndicators(true);
        Editor.touch_moved = true;
        Editor.state = ToolMode.ChangeDirections;
        Click();
    }

    public void ChangeDirectionsInput() => Editor.ScenePointer(ChangeDirestion);

    /// <summary>Flips the sense of every target on the tapped part.</summary>
    public void ChangeDirestion(Vector3 screen_pos)
    {
        if (temp_button is null || !Pick(screen_pos, sphere: false, out RaycastHit hit)) return;
        Click();
        if (hit.Collider.GetComponentInParent<object_control>() is not { } part) return;
        string? id = part.GetComponent<obj_id>()?.id;
        foreach (CustomButtonTarget t in temp_button.button_data.targets ?? [])
        {
            if (t.obj_id != id) continue;
            t.direction = t.direction <= 0 ? 1 : -1;
            part.GetComponentInChildren<indicator>()?.ChangeDirection(t.direction);
        }
    }

    public void CustomControlCreateButtonObjsDirsEnd()
    {
        ShowDirsIndicators(false);
        DropControllableParts();
        Editor.control_setup_create_objs_dirs.SetActive(false);
        Editor.state = ToolMode.Wait;
        if (Pc || temp_button is null || temp_button.button_data.is_slider) CustomControlsCreateChoseIco(0);
        else Editor.control_setup_create_chose_ico.SetActive(true);
        Click();
    }

    public void CustomControlsCreateChoseIco(int i)
    {
        if (temp_button is not null) temp_button.button_data.ico_index = i;
        Editor.control_setup_create_chose_ico.SetActive(false);
        SaveCustomButton();
        CloseButtonCreation();
    }

    /// <summary>Ends or cancels the create flow; a new control not yet saved is dropped.</summary>
    public void CloseButtonCreation()
    {
        Editor.control_setup_main_window.SetActive(true);
        foreach (SceneObject panel in (SceneObject[])[Editor.control_setup_create_button, Editor.control_setup_create_position,
                     Editor.control_setup_create_pc_input, Editor.control_setup_create_chosing_objs,
                     Editor.control_setup_create_objs_dirs, Editor.control_setup_create_chose_ico])
            panel.SetActive(false);
        ShowDirsIndicators(false);
        ClearRectFromButtons(Editor.control_setup_create_position);
        LeaveObjectStep();
        DropControllableParts();
        temp_button = null;
        Editor.state = ToolMode.Wait;
        Click();
    }

    // ---- Object step, shared by both flows ------------------------------------------------

    private void EnterObjectStep()
    {
        LiftControllableParts();
        Editor.WheelSetup.PaintJointsToColor(WheelSetupTool.RoleOff, false);
        GetAllControledObjects();
        HashSet<string?> ids = [.. (temp_button?.button_data.targets ?? []).Select(t => t.obj_id)];
        foreach (SceneObject part in controled_objs_temp)
            if (ids.Contains(part.GetComponent<obj_id>()?.id)) Tint(part, WheelSetupTool.RoleOn);
        // The touch that pressed the step's button is no tap on a part.
        Editor.touch_moved = true;
        Editor.state = ToolMode.CreateButtonObjects;
        Click();
    }

    private void LeaveObjectStep()
    {
        Editor.WheelSetup.PaintJointsToColor(default, true);
        foreach ((MeshRenderer r, Material? m) in _tinted)
            if (!r.IsDestroyed) r.SharedMaterial = m;
        _tinted.Clear();
    }

    /// <summary>
    /// Puts every controllable part of the creation on the pick layer, anchors aside, so taps find
    /// hinges, motors and the like as well as wheels; until <see cref="DropControllableParts"/>.
    /// </summary>
    private void LiftControllableParts()
    {
        if (Current is null || _lifted.Count > 0) return;
        int pick = WheelSetupTool.LayerIndex(Editor.up_layer_render);
        foreach (object_control part in Current.Owner.GetComponentsInChildren<object_control>())
            foreach (SceneObject o in part.Owner.SelfAndDescendants(includeInactive: true))
            {
                if (o.GetComponent<anhor>() is not null) continue;
                _lifted.Add((o, o.Layer));
                o.Layer = pick;
            }
    }

    private void DropControllableParts()
    {
        foreach ((SceneObject o, int layer) in _lifted)
            if (SceneObject.IsAlive(o)) o.Layer = layer;
        _lifted.Clear();
    }

    /// <summary>The part tint, remembering each mesh's own material the first time so the look comes back afterwards.</summary>
    private void Tint(SceneObject part, Color c)
    {
        foreach (MeshRenderer r in part.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.GetComponent<anhor>() is not null) continue;
            if (!_tinted.Exists(e => ReferenceEquals(e.Renderer, r))) _tinted.Add((r, r.SharedMaterial));
            r.Material.Color = c;
        }
    }

    private bool Pick(Vector3 screen_pos, bool sphere, out RaycastHit hit)
    {
        hit = default;
        if (ViewCamera is not { } cam) return false;
        Ray ray = cam.ScreenPointToRay(screen_pos);
        PhysicsSystem physics = PhysicsSystem.Of(Scene);
        return sphere
            ? physics.SphereCast(ray.Origin, PickRadius, ray.Direction, out hit, PickDistance, Editor.up_layer_render)
            : physics.Raycast(ray.Origin, ray.Direction, out hit, PickDistance, Editor.up_layer_render);
    }

    // ---- Edit flow ------------------------------------------------------------------------

    private SceneObject EditList => Pc ? Editor.control_setup_edit_keys_list_root : Editor.control_setup_edit_chose_button;

    public void EditCustomButton()
    {
        if (Current is null) return;
        Editor.control_setup_main_window.SetActive(false);
        Editor.control_setup_edit_button.SetActive(true);
        Editor.control_setup_edit_chose_button.SetActive(true);
        Editor.control_setup_edit_keys_list_root.Parent?.SetActive(Pc);
        LoadCustomButtonsToRect(Current, EditList, "edit", Pc);
        if (Pc) MoveOnScreenOnes(Editor.control_setup_edit_keys_list_root, Editor.control_setup_edit_chose_button);
        Click();
    }

    /// <summary>
    /// Takes what has a place on the screen out of a key list: sensor handles, which follow their
    /// parts over the whole screen, and sliders, shown where they stand in play.
    /// </summary>
    private static void MoveOnScreenOnes(SceneObject from, SceneObject to)
    {
        foreach (sensor_config_butoon h in from.GetComponentsInChildren<sensor_config_butoon>(includeInactive: true))
        {
            h.Owner.SetParent(to, keepWorldPose: false);
            h.GetComponent<ui_folower>()?.Init(h.GetComponent<ui_folower>()!.folow_target!, RectTransform.Of(to));
        }
        foreach (custom_button b in from.GetComponentsInChildren<custom_button>(includeInactive: true))
            if (b.button_data.is_slider) b.Owner.SetParent(to, keepWorldPose: false);
    }

    public void SelectButtonForEdit(custom_button cb)
    {
        temp_button = cb;
        Editor.control_setup_edit_chose_button.SetActive(false);
        Editor.control_setup_edit_chose_editor.SetActive(true);
        bool sensor = cb.button_data.is_sensor;
        MenuEntry("change_pos")?.SetActive(OnScreen(cb.button_data) && !sensor);
        MenuEntry("change_icos")?.SetActive(!Pc && !sensor && !cb.button_data.is_slider);
        cb.button_state = "wait";
        Click();
    }

    private SceneObject? MenuEntry(string name) =>
        Editor.control_setup_edit_chose_editor.SelfAndDescendants(includeInactive: true).FirstOrDefault(o => o.Name == name);

    public void CanselSelectButtonForEdit() => LeaveEditFlow();

    public void ExitFromButtonEditor() => LeaveEditFlow();

    private void LeaveEditFlow()
    {
        Editor.control_setup_main_window.SetActive(true);
        foreach (SceneObject panel in (SceneObject[])[Editor.control_setup_edit_button, Editor.control_setup_edit_chose_button,
                     Editor.control_setup_edit_chose_editor, Editor.control_setup_edit_cange_button_pos, Editor.control_setup_edit_chosing_objs,
                     Editor.control_setup_edit_change_objs_dirs, Editor.control_setup_edit_ico])
            panel.SetActive(false);
        ShowDirsIndicators(false);
        LeaveObjectStep();
        DropControllableParts();
        ClearRectFromButtons(Editor.control_setup_edit_chose_button);
        temp_button = null;
        Editor.state = ToolMode.Wait;
        Click();
    }

    public void EditorEditButtonPos()
    {
        if (temp_button is null || Current is null) return;
        SceneObject panel = Editor.control_setup_edit_cange_button_pos;
        Editor.control_setup_edit_chose_editor.SetActive(false);
        panel.SetActive(true);
        LoadCustomButtonsToRect(Current, panel, "wait", false);
        foreach (custom_button shown in panel.GetComponentsInChildren<custom_button>(includeInactive: true))
            if (ReferenceEquals(shown.button_data, temp_button.button_data)) Scene.Destroy(shown.Owner);
        temp_button.Owner.SetParent(panel, keepWorldPose: false);
        Editor.state = ToolMode.CreateButtonPosition;
        Click();
    }

    public void CloseEditorButtonPos()
    {
        SceneObject panel = Editor.control_setup_edit_cange_button_pos;
        temp_button?.Owner.SetParent(Editor.control_setup_edit_chose_button, keepWorldPose: false);
        panel.SetActive(false);
        Editor.control_setup_edit_chose_editor.SetActive(true);
        Editor.state = ToolMode.Wait;
        ClearRectFromButtons(panel);
        Click();
    }

    public void EditButtonObjects()
    {
        Editor.control_setup_edit_chose_editor.SetActive(false);
        Editor.control_setup_edit_chosing_objs.SetActive(true);
        EnterObjectStep();
    }

    public void CloseEditButtonsObjects()
    {
        Editor.control_setup_edit_chose_editor.SetActive(true);
        Editor.control_setup_edit_chosing_objs.SetActive(false);
        Editor.state = ToolMode.Wait;
        LeaveObjectStep();
        DropControllableParts();
        Click();
    }

    public void EditButtonDirections()
    {
        Editor.control_setup_edit_chose_editor.SetActive(false);
        Editor.control_setup_edit_change_objs_dirs.SetActive(true);
        LiftControllableParts();
        ShowDirsIndicators(true);
        Editor.state = ToolMode.ChangeDirections;
        Click();
    }

    public void CloseButtonDirections()
    {
        Editor.control_setup_edit_chose_editor.SetActive(true);
        Editor.control_setup_edit_change_objs_dirs.SetActive(false);
        ShowDirsIndicators(false);
        DropControllableParts();
        Editor.state = ToolMode.Wait;
        Click();
    }

    public void EditButtonIco()
    {
        Editor.control_setup_edit_chose_editor.SetActive(false);
        Editor.control_setup_edit_ico.SetActive(true);
        Click();
    }

    public void ChoseButtonIco(int i)
    {
        if (temp_button is not null)
        {
            temp_button.button_data.ico_index = i;
            ShowIcon(temp_button, i);
        }
        EditButtonIconClose();
    }

    public void EditButtonIconClose()
    {
        Editor.control_setup_edit_chose_editor.SetActive(true);
        Editor.control_setup_edit_ico.SetActive(false);
        Click();
    }

    // ---- Remove flow ----------------------------------------------------------------------

    public void GoToRemoveButton()
    {
        if (Current is null) return;
        Editor.control_setup_main_window.SetActive(false);
        Editor.control_setup_delete_button.SetActive(true);
        Editor.control_setup_delete_key_list_root.Parent?.SetActive(Pc);
        LoadCustomButtonsToRect(Current, Pc ? Editor.control_setup_delete_key_list_root : Editor.control_setup_delete_button, "delete", Pc);
        if (Pc) MoveOnScreenOnes(Editor.control_setup_delete_key_list_root, Editor.control_setup_delete_button);
        Click();
    }

    public void CloseRemoveButtons()
    {
        Editor.control_setup_main_window.SetActive(true);
        Editor.control_setup_delete_button.SetActive(false);
        ClearRectFromButtons(Editor.control_setup_delete_button);
        Click();
    }

    // ---- Play --------------------------------------------------------------------------

    /// <summary>Lays the current creation's controls out on the play screen, live.</summary>
    public void ShowForPlay(SceneObject rect)
    {
        ClearRectFromButtons(rect);
        if (Current is null) return;
        LoadCustomButtonsToRect(Current, rect, "move", Pc);
        if (Current.inited)
            foreach (sensor_button sensor in Current.Owner.GetComponentsInChildren<sensor_button>()) sensor.Init(Current);
    }

    /// <summary>
    /// Leaving play lets go of everything: controls come off the screen, switches go off and every
    /// controlled part of the creation is stopped, so nothing keeps driving on its own.
    /// </summary>
    public void StopForLeaving(SceneObject rect)
    {
        ClearRectFromButtons(rect);
        if (Current is null) return;
        foreach (CustomButtonData data in Current.creation_data.custom_buttons ?? []) data.is_on = false;
        foreach (object_control part in Current.Owner.GetComponentsInChildren<object_control>(includeInactive: true))
        {
            part.Stop();
            part.SetWheelSterring(0);
        }
        foreach (sensor_button sensor in Current.Owner.GetComponentsInChildren<sensor_button>(includeInactive: true))
        {
            sensor.inited = false;
            sensor.is_on = false;
        }
    }
}

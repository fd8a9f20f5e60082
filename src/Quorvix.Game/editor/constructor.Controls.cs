/*
 * Passes the control editor's screen operations on to Controls, so callers that hold the
 * constructor need not know the tool behind it. Calls go straight through with their arguments
 * unchanged, and no result, check or sound is added here. The state being edited, temp_button and
 * controled_objs_temp, is read from the tool at the time of the call; only the scene templates are
 * stored in this class. Starting and stopping play bypasses these methods: LoadCreationControls
 * and LeaveCreation call Controls directly.
 */
using System.Numerics;
using Quorvix.Game.Controls;
using Quorvix.Game.Physics;
using Quorvix.Game.Records;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Editor;

/// <summary>The custom control editor's operations; the logic is the <see cref="Tools.ControlSetupTool"/>'s.</summary>
public sealed partial class constructor
{
    // Scene values: a push button or switch (an image with "ico" and "key" children), a slider,
    // the handle put over a sensor part, and one entry of the icon lists.
    public SceneObject? control_button_template;
    public SceneObject? control_slider_template;
    public SceneObject? sensor_handle_template;
    public SceneObject? control_ico_template;

    /// <summary>
    /// Reads and writes go through to the tool, so setting this replaces the button the tool itself
    /// is working on; no second copy is held here that could fall out of step.
    /// </summary>
    public custom_button? temp_button { get => Controls.temp_button; set => Controls.temp_button = value; }
    public List<SceneObject> controled_objs_temp => Controls.controled_objs_temp;

    public void GoToCustomControlsSetup() => Controls.GoToCustomControlsSetup();
    public void CloseCustomControlsSetup() => Controls.CloseCustomControlsSetup();
    public void GoToButtonCreation() => Controls.GoToButtonCreation();
    public void GoToSwitchCreation() => Controls.GoToSwitchCreation();
    public void GoToHorizontalSliderCreation() => Controls.GoToHorizontalSliderCreation();
    public void GoToVerticalSliderCreation() => Controls.GoToVerticalSliderCreation();
    public void CustomControlCreateButtonPosEnd() => Controls.CustomControlCreateButtonPosEnd();
    public void CustomControlCreateButtonObjsEnd() => Controls.CustomControlCreateButtonObjsEnd();
    public void CustomControlCreateButtonObjsDirsEnd() => Controls.CustomControlCreateButtonObjsDirsEnd();
    public void CustomControlsCreateChoseIco(int i) => Controls.CustomControlsCreateChoseIco(i);
    public void CloseButtonCreation() => Controls.CloseButtonCreation();
    public void EditCustomButton() => Controls.EditCustomButton();
    /// <summary>
    /// Takes the button object itself, not its record; sensor_config_butoon.Click makes the
    /// same-named call with the button its Init was given.
    /// </summary>
    public void SelectButtonForEdit(custom_button cb) => Controls.SelectButtonForEdit(cb);
    public void CanselSelectButtonForEdit() => Controls.CanselSelectButtonForEdit();
    public void ExitFromButtonEditor() => Controls.ExitFromButtonEditor();
    public void EditorEditButtonPos() => Controls.EditorEditButtonPos();
    public void CloseEditorButtonPos() => Controls.CloseEditorButtonPos();
    public void EditButtonObjects() => Controls.EditButtonObjects();
    public void CloseEditButtonsObjects() => Controls.CloseEditButtonsObjects();
    public void EditButtonDirections() => Controls.EditButtonDirections();
    public void CloseButtonDirections() => Controls.CloseButtonDirections();
    public void EditButtonIco() => Controls.EditButtonIco();
    public void EditButtonIconClose() => Controls.EditButtonIconClose();
    public void ChoseButtonIco(int i) => Controls.ChoseButtonIco(i);
    public void GoToRemoveButton() => Controls.GoToRemoveButton();
    public void CloseRemoveButtons() => Controls.CloseRemoveButtons();
    public void RemoveButton(custom_button b) => Controls.RemoveButton(b);
    /// <summary>
    /// A sensor_button makes this call from Awake, after marking the data with is_sensor. When a
    /// creation is rebuilt, WaitForCreate may later point the sensor at the saved record whose
    /// sensor_obj_id matches, so the object passed here need not stay the sensor's data.
    /// </summary>
    public void AddCustomButtonFromSensor(CustomButtonData data) => Controls.AddCustomButtonFromSensor(data);
    /// <summary>
    /// The mode travels as plain text, so a misspelt value still compiles; sensor_button, for
    /// example, uses "move" and "delete" as its button's states.
    /// </summary>
    public void LoadCustomButtonsToRect(creation c, SceneObject rect, string button_state, bool pc_input) =>
        Controls.LoadCustomButtonsToRect(c, rect, button_state, pc_input);
    public void ClearRectFromButtons(SceneObject rect) => Controls.ClearRectFromButtons(rect);
    public void ChoseButtonPos(Vector3 screen_pos) => Controls.ChoseButtonPos(screen_pos);
}

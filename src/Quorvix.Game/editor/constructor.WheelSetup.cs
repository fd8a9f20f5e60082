/*
 * Puts the wheel role editors and the setup steps on the controller, so callers need only the
 * controller and not the tool behind it. Each call goes straight to WheelSetup with no check or
 * state of its own, so any order between opening, confirming and closing a step has to be kept by
 * the tool or the caller.
 */
using Quorvix.Game.Records;

namespace Quorvix.Game.Editor;

/// <summary>The wheel roles' wizard and editor; the logic is the <see cref="Tools.WheelSetupTool"/>'s.</summary>
public sealed partial class constructor
{
    public void OpenCarControlsEditor() => WheelSetup.OpenCarControlsEditor();
    public void CloseCarControlsEditor() => WheelSetup.CloseCarControlsEditor();
    public void OpenMotorWheelsEditor() => WheelSetup.OpenMotorWheelsEditor();
    public void CloseMotorWheelsEditor() => WheelSetup.CloseMotorWheelsEditor();
    public void OpenWheelsDirectionEditor() => WheelSetup.OpenWheelsDirectionEditor();
    public void CloseWheelsDirectionEditor() => WheelSetup.CloseWheelsDirectionEditor();
    public void OpenWheelsSterringEditor() => WheelSetup.OpenWheelsSterringEditor();
    public void CloseWheelsSterringEditor() => WheelSetup.CloseWheelsSterringEditor();
    public void OpenSteringWheelDirectionEditor() => WheelSetup.OpenSteringWheelDirectionEditor();
    public void CloseSterringWheelsDirectionsEditor() => WheelSetup.CloseSterringWheelsDirectionsEditor();
    public void CarSetupMotorWheelsReady() => WheelSetup.CarSetupMotorWheelsReady();
    public void CarSetupDirectionsReady() => WheelSetup.CarSetupDirectionsReady();
    public void CarSetupSteringWheelsReady() => WheelSetup.CarSetupSteringWheelsReady();

    /// <summary>
    /// Asked of the tool on each read; nothing is cached here that could go stale.
    /// </summary>
    public List<PaintedObject> painted_objs_material_colors => WheelSetup.Highlighted;

    public bool CarHaveControls() => WheelSetup.CarHaveControls();
}

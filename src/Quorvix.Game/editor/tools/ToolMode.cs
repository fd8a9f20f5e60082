namespace Quorvix.Game.Editor.Tools;

/// <summary>
/// The editor's modes (the values of <see cref="constructor.state"/>). Stored as text because the
/// interface data and the tests speak them by name.
/// </summary>
public static class ToolMode
{
    /// <summary>No tool looks at the scene.</summary>
    public const string Wait = "wait";
    public const string CreateNewCreation = "create_new_creation";
    public const string ModifyPreview = "modify_preview";
    public const string Building = "building";
    public const string Deleting = "deleting";
    public const string Focus = "focus";
    public const string SetupMotorWheels = "setup_chose_motor_wheels";
    public const string SetupSteeringWheels = "setup_chose_stering_wheels";
    public const string SetupDirectionWheels = "setup_chose_direction_wheels";
    public const string SetupSteeringDirections = "setup_chose_sterring_dirs";
    public const string CreatePcButtonInput = "create_pc_button_input";
    public const string CreateButtonPosition = "create_button_pos";
    public const string CreateButtonObjects = "create_button_objs";
    public const string ChangeDirections = "change_directions";
    public const string SelectSpring = "select_spring";
    public const string ColorPaint = "color_paint";
    public const string CorrectingSelect = "correcting_select_obj";
    public const string CorrectionMove = "correction_move";

    /// <summary>
    /// Modes whose tool gets the frame, in the order they are tested. Each test reads the mode
    /// afresh, so a tool that switches to a mode later in the list hands over within the frame.
    /// Every mode here has a handler; the controller refuses to start otherwise.
    /// </summary>
    public static readonly string[] DispatchOrder =
    [
        CreatePcButtonInput, CreateNewCreation, ModifyPreview, Building, Deleting,
        CreateButtonPosition, CreateButtonObjects, ChangeDirections, Focus,
        SetupMotorWheels, SetupSteeringWheels, SetupDirectionWheels, SelectSpring, SetupSteeringDirections, ColorPaint,
        CorrectingSelect, CorrectionMove,
    ];
}

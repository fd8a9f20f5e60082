using System.Numerics;
using Quorvix.Platform.Input;

namespace Quorvix.Game.Editor;

public sealed partial class constructor
{
    /// <summary>
    /// Modes whose tool gets the frame, in the order they are tested. Each test reads the mode
    /// afresh, so a tool that switches to a mode later in the list hands over within the frame.
    /// </summary>
    internal static readonly string[] dispatch_order =
    [
        "create_pc_button_input", "create_new_creation", "modify_preview", "building", "deleting",
        "create_button_pos", "create_button_objs", "change_directions", "focus", "color_paint",
        "correcting_select_obj", "correction_move", "setup_chose_motor_wheels", "setup_chose_stering_wheels",
        "setup_chose_direction_wheels", "select_spring", "setup_chose_sterring_dirs",
    ];

    /// <summary>The per-frame handler of each tool mode; a tool registers its handler under its mode.</summary>
    internal readonly Dictionary<string, Action> mode_handlers;

    public constructor()
    {
        mode_handlers = new(StringComparer.Ordinal)
        {
            ["modify_preview"] = ModifyPreviewInput,
            ["building"] = Building,
            ["deleting"] = Deleting,
            ["focus"] = FocusInput,
            ["create_new_creation"] = CreateNewCreationInput,
            ["setup_chose_motor_wheels"] = SetupMotorWheelsInput,
            ["setup_chose_direction_wheels"] = CarSetupControlDirectionWheelsInput,
            ["setup_chose_stering_wheels"] = SetupSteringWheelsInput,
            ["setup_chose_sterring_dirs"] = SterringWheelsDirInput,
        };
    }

    protected override void Update()
    {
        foreach (string mode in dispatch_order)
            if (state == mode && mode_handlers.TryGetValue(mode, out Action? handler)) handler();
    }

    /// <summary>
    /// The scene pointer pattern of the tools: acts at the mouse position when the primary button
    /// went down this frame off the interface, and at touch 0 (z = 0) when a tap ended; both in one
    /// frame when both happened.
    /// </summary>
    public void ScenePointer(Action<Vector3> act)
    {
        InputState input = Scene.Input;
        if (input.GetMouseButtonDown(0) && !input.IsPointerOverInterface()) act(new Vector3(input.MousePosition, 0f));
        if (GetOneTouch()) act(new Vector3(input.GetTouch(0).Position, 0f));
    }

    // Set while a gesture has had more than one finger down: lifting its fingers one by one is no tap.
    private bool _multiTouch;

    /// <summary>True in the frame in which a single still finger is lifted off the scene.</summary>
    public bool GetOneTouch()
    {
        InputState input = Scene.Input;
        if (input.TouchCount > 1) _multiTouch = true;
        if (input.TouchCount != 1) return false;
        Touch touch = input.GetTouch(0);
        if (touch.Phase == TouchPhase.Began) _multiTouch = false;
        if (input.IsPointerOverInterface(touch.FingerId)) return false;
        if (touch.Phase == TouchPhase.Began) touch_moved = false;
        else if (touch.Phase == TouchPhase.Moved) touch_moved = true;
        if (touch.Phase is not (TouchPhase.Ended or TouchPhase.Canceled)) return false;
        return !touch_moved && !_multiTouch;
    }
}

using System.Numerics;
using Quorvix.Game.Editor.Tools;
using Quorvix.Platform.Input;

namespace Quorvix.Game.Editor;

public sealed partial class constructor
{
    internal static string[] dispatch_order => ToolMode.DispatchOrder;

    /// <summary>The per-frame handler of each tool mode, as the tools give them.</summary>
    internal readonly Dictionary<string, Action> mode_handlers = new(StringComparer.Ordinal);

    public readonly PlacementTool Placement;
    public readonly DeleteTool Delete;
    public readonly FocusTool Focus;
    public readonly CatalogueTool Catalogue;
    public readonly WheelSetupTool WheelSetup;
    public readonly NewCreationTool NewCreation;
    public readonly PaintTool Paint;
    public readonly CorrectionTool Correction;
    public readonly ControlSetupTool Controls;
    public readonly SpringSetupTool Springs;

    public constructor()
    {
        Placement = new PlacementTool(this);
        Delete = new DeleteTool(this);
        Focus = new FocusTool(this);
        Catalogue = new CatalogueTool(this);
        WheelSetup = new WheelSetupTool(this);
        NewCreation = new NewCreationTool(this);
        Paint = new PaintTool(this);
        Correction = new CorrectionTool(this);
        Controls = new ControlSetupTool(this);
        Springs = new SpringSetupTool(this);
        foreach (EditorTool tool in (EditorTool[])[Placement, Delete, Focus, Catalogue, WheelSetup, NewCreation, Paint, Correction, Controls, Springs])
            foreach ((string mode, Action handler) in tool.ModeHandlers) mode_handlers.Add(mode, handler);
        foreach (string mode in ToolMode.DispatchOrder)
            if (!mode_handlers.ContainsKey(mode)) throw new InvalidOperationException($"The editor mode \"{mode}\" has no tool.");
    }

    protected override void Update()
    {
        foreach (string mode in ToolMode.DispatchOrder)
            if (state == mode) mode_handlers[mode]();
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

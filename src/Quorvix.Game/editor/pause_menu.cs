using Quorvix.Game.Editor.Tools;
using Quorvix.Game.Presentation;
using Quorvix.Platform.Input;
using Quorvix.Platform.Interface;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Editor;

/// <summary>
/// The Escape menu on every screen: resume, settings, save, quit to the desktop. Quitting with
/// unsaved work asks first, and so does closing the window. The settings and save entries call
/// the controller's operations by name and show only where such an operation exists.
/// </summary>
public sealed class pause_menu : Component
{
    /// <summary>Operations the entries call, in the order tried: saving a creation while building, else the world.</summary>
    public string settings_operation = "OpenSettings";
    public string[] save_operations = ["SaveConstruction", "SaveWorldOpenInput"];

    public SceneObject? menu;
    public SceneObject? quit_question;
    public SceneObject? settings_entry;
    public SceneObject? save_entry;

    private constructor? _editor;
    private float _timeScale = 1f;
    private bool _snapshotTaken;

    public bool IsOpen => menu is { ActiveSelf: true };

    protected override void Awake()
    {
        menu ??= Owner.Find("menu");
        quit_question ??= Owner.Find("quit_question");
        settings_entry ??= Owner.Find("menu/window/settings");
        save_entry ??= Owner.Find("menu/window/save");
    }

    protected override void Start()
    {
        _editor = Scene.FindObjectOfType<constructor>(includeInactive: true);
        Scene.Lifetime.CloseGuard = AllowWindowClose;
    }

    protected override void OnDestroy()
    {
        if (Scene.Lifetime.CloseGuard == AllowWindowClose) Scene.Lifetime.CloseGuard = null;
    }

    protected override void Update()
    {
        // The world as every part has started is where the session begins.
        if (!_snapshotTaken)
        {
            UnsavedWork.Of(Scene).MarkSaved();
            _snapshotTaken = true;
        }
        if (!Scene.Input.GetKeyDown(KeyCode.Escape)) return;
        // Escape while a key is being chosen for a control cancels that choice instead.
        if (_editor?.state == ToolMode.CreatePcButtonInput) return;
        if (quit_question is { ActiveSelf: true }) CancelQuit();
        else if (IsOpen) Resume();
        else Open();
    }

    public void Open()
    {
        if (IsOpen) return;
        _timeScale = Scene.Time.TimeScale;
        Scene.Time.TimeScale = 0f;
        settings_entry?.SetActive(OperationBinding.HasReceiver(Owner, settings_operation));
        save_entry?.SetActive(SaveOperation() is not null);
        menu?.SetActive(true);
        quit_question?.SetActive(false);
        Click();
    }

    public void Resume()
    {
        if (!IsOpen && quit_question is not { ActiveSelf: true }) return;
        menu?.SetActive(false);
        quit_question?.SetActive(false);
        Scene.Time.TimeScale = _timeScale;
        // The click that closed the menu must not land on the scene behind it.
        if (_editor is not null) _editor.touch_moved = true;
        Click();
    }

    public void MenuSettings()
    {
        Resume();
        OperationBinding.Invoke(Owner, settings_operation);
    }

    public void MenuSave()
    {
        string? operation = SaveOperation();
        Resume();
        if (operation is not null) OperationBinding.Invoke(Owner, operation);
    }

    /// <summary>The quit entry: at once when nothing would be lost, otherwise after the question.</summary>
    public void MenuQuit()
    {
        if (!UnsavedWork.Of(Scene).Any)
        {
            Scene.Lifetime.Quit();
            return;
        }
        AskQuit();
    }

    public void ConfirmQuit() => Scene.Lifetime.Quit();

    public void CancelQuit()
    {
        quit_question?.SetActive(false);
        menu?.SetActive(true);
        Click();
    }

    private void AskQuit()
    {
        if (!IsOpen) Open();
        menu?.SetActive(false);
        quit_question?.SetActive(true);
    }

    private bool AllowWindowClose()
    {
        if (!UnsavedWork.Of(Scene).Any) return true;
        AskQuit();
        return false;
    }

    // The save of the screen the player is on: the creation while building, else the world.
    private string? SaveOperation()
    {
        bool building = _editor?.constructor_gui is { ActiveInHierarchy: true };
        foreach (string op in save_operations)
        {
            if (op == save_operations[0] && !building) continue;
            if (OperationBinding.HasReceiver(Owner, op)) return op;
        }
        return null;
    }

    private void Click() => _editor?.aud?.PlaySound(SoundType.click);
}

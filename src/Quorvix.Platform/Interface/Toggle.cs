namespace Quorvix.Platform.Interface;

/// <summary>
/// An on/off switch flipped by a click. Its <see cref="Graphic"/> (the check mark) shows while it is
/// on. In a <see cref="ToggleGroup"/> turning one on turns the others off.
/// Writing <see cref="IsOn"/> changes the state silently; <see cref="SetIsOn"/> also notifies.
/// </summary>
public sealed class Toggle : Selectable, IPointerPressHandler
{
    public bool IsOn;
    public Graphic? Graphic;
    public ToggleGroup? Group;
    /// <summary>Operation called with the new state (see <see cref="OperationBinding"/>).</summary>
    public string OnValueChanged = "";

    public event Action<bool>? ValueChanged;

    private ToggleGroup? _registeredIn;

    public void SetIsOn(bool on)
    {
        if (IsOn == on) return;
        IsOn = on;
        if (on) Group?.TurnOthersOff(this);
        ValueChanged?.Invoke(on);
        OperationBinding.Invoke(Owner, OnValueChanged, on);
    }

    void IPointerPressHandler.OnPointerDown(PointerEvent e) { if (Interactable) Hold(); }

    void IPointerPressHandler.OnPointerUp(PointerEvent e) => LetGo();

    void IPointerPressHandler.OnPointerClick(PointerEvent e)
    {
        if (!Interactable) return;
        if (IsOn && Group is { AllowSwitchOff: false }) return;
        SetIsOn(!IsOn);
    }

    protected override void OnEnable()
    {
        _registeredIn = Group;
        _registeredIn?.Register(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _registeredIn?.Unregister(this);
        _registeredIn = null;
    }

    public override void RefreshVisuals(double unscaledTime)
    {
        base.RefreshVisuals(unscaledTime);
        if (Graphic is not null) Graphic.HiddenByWidget = !IsOn;
        if (Group != _registeredIn)
        {
            _registeredIn?.Unregister(this);
            _registeredIn = Group;
            _registeredIn?.Register(this);
        }
    }
}

/// <summary>Toggles of which at most one is on; with <see cref="AllowSwitchOff"/> false a click cannot turn the last one off.</summary>
public sealed class ToggleGroup : InterfaceComponent
{
    public bool AllowSwitchOff;

    private readonly List<Toggle> _toggles = [];

    public IReadOnlyList<Toggle> Toggles => _toggles;

    internal void Register(Toggle t)
    {
        if (!_toggles.Contains(t)) _toggles.Add(t);
        if (t.IsOn) TurnOthersOff(t);
    }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal void TurnOthersOff(Toggle on)
    {
        foreach (Toggle t in _toggles.ToArray())
            if (t != on && t.IsOn) t.SetIsOn(false);
    }
}

namespace Quorvix.Platform.Interface;

/// <summary>
/// A push button. Press when a pointer goes down on it, release when that pointer comes up
/// (wherever it is then), click when it comes up over the same button. A list that takes the
/// pointer for a drag releases the button without a click. A button that is not interactable does
/// nothing, but still stops the pointer from reaching what lies below.
/// </summary>
public sealed class Button : Selectable, IPointerPressHandler
{
    /// <summary>Operations called by name (see <see cref="OperationBinding"/>).</summary>
    public string OnPress = "";
    public string OnRelease = "";
    public string OnClick = "";

    public event Action? Pressed;
    public event Action? Released;
    public event Action? Clicked;

    private int _pressedBy;

    public bool IsPressed => _pressedBy > 0;

    void IPointerPressHandler.OnPointerDown(PointerEvent e)
    {
        if (!Interactable) return;
        _pressedBy++;
        Hold();
        Pressed?.Invoke();
        OperationBinding.Invoke(Owner, OnPress);
    }

    void IPointerPressHandler.OnPointerUp(PointerEvent e)
    {
        if (_pressedBy == 0) return;
        _pressedBy--;
        LetGo();
        Released?.Invoke();
        OperationBinding.Invoke(Owner, OnRelease);
    }

    void IPointerPressHandler.OnPointerClick(PointerEvent e)
    {
        if (!Interactable) return;
        Clicked?.Invoke();
        OperationBinding.Invoke(Owner, OnClick);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _pressedBy = 0;
    }
}

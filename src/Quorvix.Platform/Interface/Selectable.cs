using Quorvix.Platform.Mathematics;

namespace Quorvix.Platform.Interface;

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>
/// A widget the player operates. Its target graphic (by default the image on its own object) is
/// tinted by state: normal, highlighted while a pointer is over it, pressed while held (and the pointer is still on it), disabled
/// while not <see cref="Interactable"/>.
/// </summary>
public abstract class Selectable : InterfaceComponent, IWidgetVisuals
{
    public bool Interactable = true;
    public Graphic? TargetGraphic;
    public Color NormalColor = Color.White;
    public Color HighlightedColor = new(0.92f, 0.92f, 0.92f);
    public Color PressedColor = new(0.75f, 0.75f, 0.75f);
    public Color DisabledColor = new(0.75f, 0.75f, 0.75f, 0.5f);

    private int _hovering;
    private int _holding;

    public SelectionState State =>
        !Interactable ? SelectionState.Disabled
        : _holding > 0 && _hovering > 0 ? SelectionState.Pressed
        : _hovering > 0 ? SelectionState.Highlighted
        : SelectionState.Normal;

    protected override void OnDisable()
    {
        _hovering = 0;
        _holding = 0;
        if (TargetGraphic is not null) TargetGraphic.Tint = Color.White;
    }

    internal void PointerEntered() => _hovering++;
    internal void PointerLeft() => _hovering = Math.Max(0, _hovering - 1);
    private protected void Hold() => _holding++;
    private protected void LetGo() => _holding = Math.Max(0, _holding - 1);

    public virtual void RefreshVisuals(double unscaledTime)
    {
        TargetGraphic ??= GetComponent<Image>();
        if (TargetGraphic is null) return;
        TargetGraphic.Tint = State switch
        {
            SelectionState.Disabled => DisabledColor,
            SelectionState.Pressed => PressedColor,
            SelectionState.Highlighted => HighlightedColor,
            _ => NormalColor,
        };
    }
}

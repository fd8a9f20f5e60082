using System.Numerics;
using Quorvix.Platform.Input;

namespace Quorvix.Platform.Interface;

/// <summary>
/// A single-line text entry. A press focuses it and puts the caret at the pressed character; typed
/// characters go in at the caret; Backspace, Delete, the arrows, Home and End edit and move as
/// usual (held keys repeat); Enter submits and ends editing; Escape restores the text it had when
/// focused and ends editing; a press anywhere else ends editing too. <see cref="CharacterLimit"/>
/// (0: none) caps the length. Writing <see cref="Text"/> sets it silently; <see cref="SetText"/> notifies.
/// </summary>
public sealed class InputField : Selectable, IPointerPressHandler
{
    public const float RepeatDelay = 0.5f;
    public const float RepeatInterval = 1f / 25f;
    public const float CaretBlinkPeriod = 1f;

    public string Text = "";
    public int CharacterLimit;
    /// <summary>The text graphic that shows the field's text (and the caret).</summary>
    public Text? TextComponent;
    /// <summary>Shown while the field is empty and not being edited.</summary>
    public Graphic? Placeholder;
    /// <summary>Operations called with the text (see <see cref="OperationBinding"/>).</summary>
    public string OnValueChanged = "";
    public string OnEndEdit = "";
    public string OnSubmit = "";

    public event Action<string>? ValueChanged;
    public event Action<string>? EditEnded;
    public event Action<string>? Submitted;

    private int _caret;
    private string _textWhenFocused = "";
    private KeyCode _repeatKey;
    private float _repeatTimer;
    private double _lastEditTime;

    public bool IsFocused { get; private set; }

    public int CaretPosition
    {
        get => Math.Clamp(_caret, 0, Text.Length);
        set => _caret = Math.Clamp(value, 0, Text.Length);
    }

    public void SetText(string text)
    {
        text = Limit(text);
        if (text == Text) return;
        Text = text;
        _caret = Math.Min(_caret, text.Length);
        ValueChanged?.Invoke(text);
        OperationBinding.Invoke(Owner, OnValueChanged, text);
    }

    /// <summary>Starts editing with the caret at the end, as a click at the end would.</summary>
    public void Focus()
    {
        InterfaceSystem? system = Owner.Scene?.GetSystem<InterfaceSystem>();
        if (system is null || !Interactable || !IsActiveAndEnabled) return;
        system.Focus(this);
    }

    /// <summary>Ends editing (as a press elsewhere does).</summary>
    public void Unfocus() => Owner.Scene?.GetSystem<InterfaceSystem>()?.Focus(null);

    internal void Activated(double now)
    {
        IsFocused = true;
        _textWhenFocused = Text;
        _caret = Text.Length;
        _lastEditTime = now;
        _repeatKey = KeyCode.None;
    }

    internal void Deactivated()
    {
        if (!IsFocused) return;
        IsFocused = false;
        EditEnded?.Invoke(Text);
        OperationBinding.Invoke(Owner, OnEndEdit, Text);
    }

    // Focused on the press, as text boxes are, so what is typed in the frame of a quick click goes in.
    void IPointerPressHandler.OnPointerDown(PointerEvent e)
    {
        if (!Interactable) return;
        Hold();
        if (!IsFocused) Focus();
        if (IsFocused) _caret = CaretAt(e.Position);
    }

    void IPointerPressHandler.OnPointerUp(PointerEvent e) => LetGo();

    void IPointerPressHandler.OnPointerClick(PointerEvent e) { }

    /// <summary>The caret index nearest a screen point, by the font's approximate advance.</summary>
    private int CaretAt(Vector2 screen)
    {
        if (TextComponent is null || Text.Length == 0) return Text.Length;
        RectTransform rt = TextComponent.RectTransform;
        if (!rt.ScreenPointToLocalPoint(screen, out Vector2 local)) return Text.Length;
        UiRect r = rt.Rect;
        float width = TextComponent.ApproximateWidth(Text);
        float start = TextComponent.Alignment switch
        {
            TextAlignment.UpperCenter or TextAlignment.MiddleCenter or TextAlignment.LowerCenter => r.Center.X - width / 2,
            TextAlignment.UpperRight or TextAlignment.MiddleRight or TextAlignment.LowerRight => r.X + r.Width - width,
            _ => r.X,
        };
        float advance = TextComponent.FontSize * Interface.Text.ApproximateAdvance;
        return advance <= 0 ? Text.Length : Math.Clamp((int)MathF.Round((local.X - start) / advance), 0, Text.Length);
    }

    /// <summary>Applies this frame's typing; called by the interface system while the field is focused.</summary>
    internal void Type(InputState input, float unscaledDelta, double now)
    {
        foreach (char c in input.TypedCharacters)
            if (!char.IsControl(c)) Insert(c, now);

        if (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter))
        {
            Submitted?.Invoke(Text);
            OperationBinding.Invoke(Owner, OnSubmit, Text);
            Unfocus();
            return;
        }
        if (input.GetKeyDown(KeyCode.Escape))
        {
            SetText(_textWhenFocused);
            Unfocus();
            return;
        }

        foreach (KeyCode key in EditKeys)
        {
            if (input.GetKeyDown(key))
            {
                _repeatKey = key;
                _repeatTimer = RepeatDelay;
                Edit(key, now);
            }
        }
        if (_repeatKey != KeyCode.None)
        {
            if (!input.GetKey(_repeatKey)) _repeatKey = KeyCode.None;
            else
            {
                _repeatTimer -= unscaledDelta;
                while (_repeatTimer <= 0f)
                {
                    _repeatTimer += RepeatInterval;
                    Edit(_repeatKey, now);
                }
            }
        }
    }

    private static readonly KeyCode[] EditKeys =
        [KeyCode.Backspace, KeyCode.Delete, KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.Home, KeyCode.End];

    private void Insert(char c, double now)
    {
        if (CharacterLimit > 0 && Text.Length >= CharacterLimit) return;
        int at = CaretPosition;
        SetText(Text.Insert(at, c.ToString()));
        _caret = at + 1;
        _lastEditTime = now;
    }

    private void Edit(KeyCode key, double now)
    {
        int at = CaretPosition;
        switch (key)
        {
            case KeyCode.Backspace when at > 0:
                SetText(Text.Remove(at - 1, 1));
                _caret = at - 1;
                break;
            case KeyCode.Delete when at < Text.Length:
                SetText(Text.Remove(at, 1));
                break;
            case KeyCode.LeftArrow: _caret = Math.Max(0, at - 1); break;
            case KeyCode.RightArrow: _caret = Math.Min(Text.Length, at + 1); break;
            case KeyCode.Home: _caret = 0; break;
            case KeyCode.End: _caret = Text.Length; break;
        }
        _lastEditTime = now;
    }

    private string Limit(string text) =>
        CharacterLimit > 0 && text.Length > CharacterLimit ? text[..CharacterLimit] : text;

    protected override void OnDisable()
    {
        base.OnDisable();
        if (IsFocused) Unfocus();
    }

    public override void RefreshVisuals(double unscaledTime)
    {
        base.RefreshVisuals(unscaledTime);
        if (TextComponent is not null)
        {
            TextComponent.Value = Text;
            bool caretOn = IsFocused && (unscaledTime - _lastEditTime) % CaretBlinkPeriod < CaretBlinkPeriod / 2;
            TextComponent.Caret = caretOn ? CaretPosition : -1;
        }
        if (Placeholder is not null) Placeholder.HiddenByWidget = IsFocused || Text.Length > 0;
    }
}

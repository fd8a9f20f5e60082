using System.Numerics;

namespace Quorvix.Platform.Interface;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing on the track
/// and dragging. The fill rectangle grows from the start to the value and the handle sits at the
/// value; pressing on the handle keeps the grip point under the pointer. Writing <see cref="Value"/>
/// sets it silently; <see cref="SetValue"/> clamps it (and rounds it for whole numbers) and notifies.
/// </summary>
public sealed class Slider : Selectable, IPointerPressHandler, IDragHandler
{
    public SliderDirection Direction = SliderDirection.LeftToRight;
    public float MinValue;
    public float MaxValue = 1f;
    public bool WholeNumbers;
    public float Value;
    public RectTransform? FillRect;
    public RectTransform? HandleRect;
    /// <summary>Operation called with the new value (see <see cref="OperationBinding"/>).</summary>
    public string OnValueChanged = "";

    public event Action<float>? ValueChanged;

    private int _dragPointer = int.MinValue;
    private Vector2 _grip;

    public bool IsDragging => _dragPointer != int.MinValue;

    public bool IsVertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;

    private bool IsReversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>The value as a fraction of the range, 0 at the start of the track.</summary>
    public float NormalizedValue
    {
        get => MaxValue == MinValue ? 0f : Math.Clamp((Clamp(Value) - MinValue) / (MaxValue - MinValue), 0f, 1f);
        set => SetValue(MinValue + (MaxValue - MinValue) * Math.Clamp(value, 0f, 1f));
    }

    public void SetValue(float value)
    {
        value = Clamp(value);
        if (value == Value) return;
        Value = value;
        ValueChanged?.Invoke(value);
        OperationBinding.Invoke(Owner, OnValueChanged, value);
    }

    private float Clamp(float v)
    {
        float lo = MathF.Min(MinValue, MaxValue), hi = MathF.Max(MinValue, MaxValue);
        v = Math.Clamp(v, lo, hi);
        return WholeNumbers ? MathF.Round(v) : v;
    }

    bool IDragHandler.UsesDragThreshold => false;

    void IPointerPressHandler.OnPointerDown(PointerEvent e)
    {
        if (!Interactable) return;
        Hold();
        _dragPointer = e.PointerId;
        _grip = Vector2.Zero;
        if (HandleRect is { IsActiveAndEnabled: true } handle && handle.Contains(e.Position)
            && handle.ScreenPointToLocalPoint(e.Position, out Vector2 onHandle))
            _grip = (onHandle - handle.Rect.Center) * handle.ScreenScale;
        else
            FollowPointer(e.Position);
    }

    void IPointerPressHandler.OnPointerUp(PointerEvent e)
    {
        if (_dragPointer != e.PointerId) return;
        _dragPointer = int.MinValue;
        LetGo();
    }

    void IPointerPressHandler.OnPointerClick(PointerEvent e) { }

    void IDragHandler.OnBeginDrag(PointerEvent e) { }

    void IDragHandler.OnDrag(PointerEvent e)
    {
        if (_dragPointer == e.PointerId && Interactable) FollowPointer(e.Position);
    }

    void IDragHandler.OnEndDrag(PointerEvent e) { }

    private void FollowPointer(Vector2 screen)
    {
        RectTransform track = FillRect?.ParentRect ?? HandleRect?.ParentRect ?? RectTransform;
        if (!track.ScreenPointToLocalPoint(screen - _grip, out Vector2 local)) return;
        UiRect r = track.Rect;
        float t = IsVertical
            ? (r.Height == 0 ? 0 : (local.Y - r.Y) / r.Height)
            : (r.Width == 0 ? 0 : (local.X - r.X) / r.Width);
        t = Math.Clamp(t, 0f, 1f);
        NormalizedValue = IsReversed ? 1f - t : t;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _dragPointer = int.MinValue;
    }

    public override void RefreshVisuals(double unscaledTime)
    {
        base.RefreshVisuals(unscaledTime);
        float n = NormalizedValue;
        int axis = IsVertical ? 1 : 0;
        if (FillRect is not null)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            if (IsReversed) Set(ref min, axis, 1f - n); else Set(ref max, axis, n);
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect is not null)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            float at = IsReversed ? 1f - n : n;
            Set(ref min, axis, at);
            Set(ref max, axis, at);
            HandleRect.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }
    }

    private static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else v.Y = value;
    }
}

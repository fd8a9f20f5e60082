using System.Numerics;

namespace Quorvix.Platform.Interface;

/// <summary>
/// A vertical list: the element is the viewport, <see cref="Content"/> (by default the first child)
/// slides up and down inside it, moved by the mouse wheel over it or by dragging it. The content's
/// top never goes below the viewport's top, nor its bottom above the viewport's bottom (a content
/// shorter than the viewport stays at the top). Released after a drag it glides on and slows down.
/// What lies outside the viewport is neither drawn nor hit when <see cref="ClipContent"/> is on.
/// </summary>
public sealed class ScrollList : InterfaceComponent, IDragHandler, IScrollHandler
{
    public RectTransform? Content;
    /// <summary>Canvas units moved per wheel step.</summary>
    public float WheelSensitivity = 40f;
    public bool ClipContent = true;
    public bool Inertia = true;
    /// <summary>Fraction of the glide speed left after one second.</summary>
    public float DecelerationRate = 0.135f;

    private int _dragPointer = int.MinValue;
    private float _velocity;
    private float _lastDragDelta;

    public bool IsDragging => _dragPointer != int.MinValue;

    /// <summary>Canvas units the content has been moved up from its top position.</summary>
    public float ScrollOffset
    {
        get
        {
            if (ContentRect is not { } content) return 0f;
            return (content.ScreenRect.Top - RectTransform.ScreenRect.Top) / ScaleOf(content);
        }
    }

    /// <summary>How far the content can move: its height beyond the viewport's, in canvas units.</summary>
    public float MaximumOffset
    {
        get
        {
            if (ContentRect is not { } content) return 0f;
            float scale = ScaleOf(content);
            return MathF.Max(0f, (content.ScreenRect.Height - RectTransform.ScreenRect.Height) / scale);
        }
    }

    public void ScrollTo(float offset)
    {
        if (ContentRect is not { } content) return;
        float target = Math.Clamp(offset, 0f, MaximumOffset);
        float now = ScrollOffset;
        if (MathF.Abs(target - now) < 1e-4f) return;
        content.AnchoredPosition += new Vector2(0f, target - now);
    }

    private RectTransform? ContentRect
    {
        get
        {
            if (Content is null && Owner.Children.Count > 0) Content = Owner.Children[0].GetComponent<RectTransform>();
            return Content is { IsDestroyed: false } ? Content : null;
        }
    }

    private static float ScaleOf(RectTransform content) =>
        content.ParentRect?.ScreenScale.Y is { } s and not 0f ? s : 1f;

    bool IDragHandler.UsesDragThreshold => true;

    void IDragHandler.OnBeginDrag(PointerEvent e)
    {
        _dragPointer = e.PointerId;
        _velocity = 0f;
    }

    void IDragHandler.OnDrag(PointerEvent e)
    {
        if (_dragPointer != e.PointerId || ContentRect is not { } content) return;
        float delta = e.Delta.Y / ScaleOf(content);
        _lastDragDelta = delta;
        ScrollTo(ScrollOffset + delta);
    }

    void IDragHandler.OnEndDrag(PointerEvent e)
    {
        if (_dragPointer != e.PointerId) return;
        _dragPointer = int.MinValue;
    }

    void IScrollHandler.OnScroll(float wheel)
    {
        _velocity = 0f;
        ScrollTo(ScrollOffset - wheel * WheelSensitivity);
    }

    /// <summary>Keeps the content in range and runs the glide; called once per frame by the interface system.</summary>
    internal void Step(float unscaledDelta)
    {
        if (IsDragging)
        {
            if (unscaledDelta > 0) _velocity = Lerp(_velocity, _lastDragDelta / unscaledDelta, MathF.Min(1f, unscaledDelta * 10f));
            _lastDragDelta = 0f;
        }
        else if (Inertia && MathF.Abs(_velocity) > 1f && unscaledDelta > 0)
        {
            float before = ScrollOffset;
            ScrollTo(before + _velocity * unscaledDelta);
            _velocity = MathF.Abs(ScrollOffset - before) < 1e-4f ? 0f : _velocity * MathF.Pow(DecelerationRate, unscaledDelta);
        }
        else _velocity = 0f;
        ScrollTo(ScrollOffset);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    protected override void OnDisable()
    {
        _dragPointer = int.MinValue;
        _velocity = 0f;
    }
}

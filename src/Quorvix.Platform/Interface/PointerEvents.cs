using System.Numerics;

namespace Quorvix.Platform.Interface;

/// <summary>One pointer's event: the mouse (id −1) or a finger; positions in screen pixels, origin bottom-left.</summary>
public readonly record struct PointerEvent(int PointerId, Vector2 Position, Vector2 Delta, Vector2 PressPosition);

/// <summary>A widget that takes presses: down, then up (always paired), then a click when the up lands on the same widget.</summary>
internal interface IPointerPressHandler
{
    void OnPointerDown(PointerEvent e);
    void OnPointerUp(PointerEvent e);
    void OnPointerClick(PointerEvent e);
}

/// <summary>A widget that follows a held pointer's motion.</summary>
internal interface IDragHandler
{
    /// <summary>False for widgets that follow the pointer from the press on (a slider), true for ones that wait for it to travel (a list).</summary>
    bool UsesDragThreshold { get; }
    void OnBeginDrag(PointerEvent e);
    void OnDrag(PointerEvent e);
    void OnEndDrag(PointerEvent e);
}

internal interface IScrollHandler
{
    void OnScroll(float wheel);
}

/// <summary>A widget whose look follows its state; refreshed before it is laid out and drawn.</summary>
internal interface IWidgetVisuals
{
    void RefreshVisuals(double unscaledTime);
}

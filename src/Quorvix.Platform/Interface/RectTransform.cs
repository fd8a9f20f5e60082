using System.Numerics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Platform.Interface;

/// <summary>
/// The rectangle of an interface element, placed inside its parent's rectangle. Anchors are
/// fractions of the parent rectangle (min and max corner); the pivot is a fraction of this
/// rectangle; <see cref="AnchoredPosition"/> moves the pivot away from the point the anchors give;
/// <see cref="SizeDelta"/> is the size added to the anchors' span. Units are canvas units, which a
/// canvas scales to pixels; the object's local scale (x, y) scales the element about its pivot.
/// The result is cached and recomputed only when one of its inputs changed.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100f, 100f);

    // Set by an interface animation; kept apart from the authored values so both can change.
    internal Vector2 AnimatedOffset;
    internal float AnimatedScale = 1f;
    internal float AnimatedAlpha = 1f;

    private Inputs _inputs;
    private bool _computed;
    private int _version;
    private Vector2 _origin;
    private Vector2 _scale = Vector2.One;
    private UiRect _rect;

    /// <summary>The rectangle in its own canvas units, measured from the pivot (so its corner is −pivot × size).</summary>
    public UiRect Rect { get { Refresh(); return _rect; } }

    public float Width => Rect.Width;
    public float Height => Rect.Height;

    /// <summary>The rectangle on screen in pixels, origin bottom-left.</summary>
    public UiRect ScreenRect
    {
        get
        {
            Refresh();
            return CachedScreenRect;
        }
    }

    /// <summary>The screen rectangle as of the last refresh, for the layout walk that has just refreshed it.</summary>
    internal UiRect CachedScreenRect => UiRect.FromCorners(_origin + _scale * _rect.Min, _origin + _scale * _rect.Max);

    internal Vector2 CachedScreenScale => _scale;

    /// <summary>Pixels per canvas unit of this element (canvas scale times the local scales above and on it).</summary>
    public Vector2 ScreenScale { get { Refresh(); return _scale; } }

    /// <summary>Where the pivot is on screen, in pixels.</summary>
    public Vector2 ScreenPivot { get { Refresh(); return _origin; } }

    /// <summary>
    /// Converts a screen point (pixels, origin bottom-left) into this rectangle's local point,
    /// measured from its pivot in canvas units. False, with (0, 0), when the element has no
    /// extent to convert through (a zero scale).
    /// </summary>
    public bool ScreenPointToLocalPoint(Vector2 screenPoint, out Vector2 localPoint)
    {
        Refresh();
        if (_scale.X == 0f || _scale.Y == 0f)
        {
            localPoint = Vector2.Zero;
            return false;
        }
        localPoint = (screenPoint - _origin) / _scale;
        return true;
    }

    public Vector2 LocalPointToScreenPoint(Vector2 localPoint)
    {
        Refresh();
        return _origin + _scale * localPoint;
    }

    public bool Contains(Vector2 screenPoint) => ScreenRect.Contains(screenPoint);

    /// <summary>Anchors both corners to the parent's corners with no margin: the element fills its parent.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = Vector2.Zero;
    }

    /// <summary>The rectangle of the nearest ancestor with one, or null under the screen itself.</summary>
    public RectTransform? ParentRect => Owner.Parent?.GetComponent<RectTransform>();

    /// <summary>The element's rectangle, added when missing.</summary>
    public static RectTransform Of(SceneObject obj) => obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();

    internal int Version { get { Refresh(); return _version; } }

    private void Refresh() => Refresh(ParentRect, parentIsFresh: false);

    /// <summary>Brings the cache up to date when the walk has just refreshed <paramref name="parent"/> (this element's parent rectangle).</summary>
    internal void RefreshUnder(RectTransform? parent) => Refresh(parent, parentIsFresh: true);

    private void Refresh(RectTransform? parent, bool parentIsFresh)
    {
        Inputs now;
        Vector2 parentOrigin, parentScale;
        UiRect parentRect;
        if (parent is not null)
        {
            if (!parentIsFresh) parent.Refresh();
            parentOrigin = parent._origin;
            parentScale = parent._scale;
            parentRect = parent._rect;
            now = CurrentInputs(parent, parent._version, Vector2.Zero, 0f);
        }
        else
        {
            // A root element sits on the screen; a canvas on it sizes it to the screen in canvas units.
            Vector2 screen = ScreenSize();
            Canvas? canvas = Owner.GetComponent<Canvas>();
            float factor = canvas?.ScaleFor(screen) ?? 1f;
            parentOrigin = Vector2.Zero;
            parentScale = new Vector2(factor);
            parentRect = new UiRect(Vector2.Zero, screen / factor);
            now = CurrentInputs(null, 0, screen, factor);
            if (canvas is not null)
            {
                if (_computed && now == _inputs) return;
                _inputs = now;
                _computed = true;
                _version++;
                _scale = parentScale * AnimatedScale;
                _rect = new UiRect(-Pivot * parentRect.Size, parentRect.Size);
                _origin = Pivot * screen + parentScale * AnimatedOffset;
                return;
            }
        }
        if (_computed && now == _inputs) return;
        _inputs = now;
        _computed = true;
        _version++;

        Vector2 anchorLow = parentRect.Min + AnchorMin * parentRect.Size;
        Vector2 anchorHigh = parentRect.Min + AnchorMax * parentRect.Size;
        Vector2 size = anchorHigh - anchorLow + SizeDelta;
        Vector2 pivotInParent = anchorLow + (anchorHigh - anchorLow) * Pivot + AnchoredPosition + AnimatedOffset;
        Vector3 local = Owner.LocalScale;
        _scale = parentScale * new Vector2(local.X, local.Y) * AnimatedScale;
        _origin = parentOrigin + parentScale * pivotInParent;
        _rect = new UiRect(-Pivot * size, size);
    }

    private Vector2 ScreenSize()
    {
        var input = Owner.Scene?.Input;
        return input is null ? new Vector2(1280, 720) : new Vector2(input.ScreenWidth, input.ScreenHeight);
    }

    private Inputs CurrentInputs(RectTransform? parent, int parentVersion, Vector2 screen, float factor)
    {
        Vector3 s = Owner.LocalScale;
        return new Inputs(parent, parentVersion, AnchorMin, AnchorMax, Pivot, AnchoredPosition, SizeDelta,
            AnimatedOffset, AnimatedScale, new Vector2(s.X, s.Y), screen, factor);
    }

    private readonly record struct Inputs(
        RectTransform? Parent, int ParentVersion,
        Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 AnchoredPosition, Vector2 SizeDelta,
        Vector2 AnimatedOffset, float AnimatedScale, Vector2 LocalScale, Vector2 Screen, float Factor);
}

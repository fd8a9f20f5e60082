using System.Numerics;
using Quorvix.Platform.Input;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Platform.Interface;

/// <summary>
/// The interface layer of a scene. Each frame, before any component's Update, it lays out every
/// canvas, hit-tests the mouse (pointer −1) and each finger against the raycast-target graphics
/// top-most first, and drives the widgets: hover, press, release, click, drag, wheel and typing
/// into the focused field. It answers the input model's "is the pointer over an interface
/// element" from the same hit test, and gives a renderer the frame's draw list.
/// </summary>
public sealed class InterfaceSystem : ISceneSystem, IPointerOverQuery
{
    public const int MousePointer = -1;

    private readonly SceneGraph.Scene _scene;
    private readonly List<Canvas> _canvases = [];
    private readonly List<UiDrawItem> _items = [];
    private readonly List<ScrollList> _lists = [];
    private readonly Dictionary<int, Pointer> _pointers = [];
    private readonly Dictionary<int, SceneObject?> _hits = [];
    private readonly List<int> _gone = [];
    private double _now;
    private float _delta;
    private bool _typed;

    /// <summary>Adds the layer to <paramref name="scene"/> and registers it as the input model's pointer-over query.</summary>
    public InterfaceSystem(SceneGraph.Scene scene)
    {
        _scene = scene;
        scene.AddSystem(this);
        scene.Input.PointerOverQuery = this;
    }

    /// <summary>Pixels a held pointer must travel before a list takes it for a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    public InputField? Focused { get; private set; }

    void ISceneSystem.BeforeUpdate()
    {
        InputState input = _scene.Input;
        _now = _scene.Time.UnscaledTime;
        float dt = _delta = _scene.Time.UnscaledDeltaTime;
        _typed = false;
        if (Focused is { IsActiveAndEnabled: false } or { Interactable: false }) Focus(null);

        Layout(collectLists: true);
        _hits.Clear();
        _hits[MousePointer] = HitTest(input.MousePosition);

        bool touchAsMouse = input.SimulateMouseWithTouches && input.TouchCount > 0;
        if (input.MousePresent && !touchAsMouse)
        {
            Process(MousePointer, input.MousePosition, _hits[MousePointer], input.GetMouseButtonDown(0), input.GetMouseButtonUp(0), canceled: false);
            if (input.MouseScrollDelta != 0f) FindHandler<IScrollHandler>(_hits[MousePointer])?.OnScroll(input.MouseScrollDelta);
        }
        ProcessTouches(input);

        foreach (ScrollList list in _lists) list.Step(dt);
        TypeIntoFocused();
    }

    // Once a frame: a press that ends the edit types first, so keys that came before the click stay in
    // the field they were typed into, and the field focused by that press does not get them again.
    private void TypeIntoFocused()
    {
        if (_typed || Focused is null) return;
        _typed = true;
        Focused.Type(_scene.Input, _delta, _now);
    }

    /// <summary>True when the mouse (−1) or finger <paramref name="pointerId"/> is over a raycast-target graphic this frame.</summary>
    public bool IsPointerOverInterface(int pointerId) =>
        _hits.TryGetValue(pointerId, out SceneObject? hit) ? hit is not null
        : pointerId == MousePointer && HitTest(_scene.Input.MousePosition) is not null;

    /// <summary>The object of the top-most raycast-target graphic under a screen point, or null, as of this frame's layout.</summary>
    public SceneObject? HitTest(Vector2 screenPoint)
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            UiDrawItem item = _items[i];
            if (!item.Source.RaycastTarget || item.Opacity <= 0.001f) continue;
            if (!item.Rect.Contains(screenPoint)) continue;
            if (item.Clip is { } clip && !clip.Contains(screenPoint)) continue;
            return item.Source.Owner;
        }
        return null;
    }

    /// <summary>
    /// Lays the interface out as it stands now and returns what to draw, back to front. Call it
    /// once per frame after the scene's step; the list is reused by the next call.
    /// </summary>
    public IReadOnlyList<UiDrawItem> CollectDrawItems()
    {
        _now = _scene.Time.UnscaledTime;
        Layout(collectLists: false);
        return _items;
    }

    /// <summary>Moves keyboard focus to a field (null: none), ending the edit of the field that had it.</summary>
    internal void Focus(InputField? field)
    {
        if (Focused == field) return;
        InputField? old = Focused;
        Focused = field;
        old?.Deactivated();
        field?.Activated(_scene.Time.UnscaledTime);
    }

    // ---- layout and drawing order -------------------------------------------------------------

    private void Layout(bool collectLists)
    {
        _items.Clear();
        if (collectLists) _lists.Clear();
        Canvas.RootCanvases(_scene, _canvases);
        foreach (Canvas canvas in _canvases)
            if (canvas.IsActiveAndEnabled) Visit(canvas.Owner, canvas.Owner.Parent?.GetComponent<RectTransform>(), null, 1f, collectLists);
    }

    private void Visit(SceneObject o, RectTransform? parentRect, UiRect? clip, float opacity, bool collectLists)
    {
        RectTransform? rt = null;
        LayoutGroup? group = null;
        ScrollList? list = null;
        IReadOnlyList<Component> components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            switch (c)
            {
                case RectTransform r: rt = r; break;
                case LayoutGroup g: group = g; break;
                case ScrollList s: list = s; break;
                case IWidgetVisuals v: v.RefreshVisuals(_now); break;
            }
        }
        rt?.RefreshUnder(parentRect);
        if (group is not null)
        {
            group.Arrange();
            rt?.RefreshUnder(parentRect);
        }
        if (list is not null && collectLists) _lists.Add(list);

        if (rt is not null)
        {
            opacity *= rt.AnimatedAlpha;
            UiRect screen = rt.CachedScreenRect;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Graphic { Enabled: true, IsDestroyed: false, HiddenByWidget: false } g)
                    _items.Add(Item(g, rt, screen, clip, opacity));
            if (list is { ClipContent: true }) clip = clip?.Intersect(screen) ?? screen;
        }

        IReadOnlyList<SceneObject> children = o.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf) Visit(children[i], rt, clip, opacity, collectLists);
    }

    private static UiDrawItem Item(Graphic g, RectTransform rt, UiRect screen, UiRect? clip, float opacity)
    {
        var color = g.Color * g.Tint;
        color = color.WithAlpha(color.A * opacity);
        return g switch
        {
            Text t => new UiDrawItem
            {
                Kind = UiDrawKind.Text, Rect = screen, Clip = clip, Color = color, Source = g, Opacity = opacity,
                Text = t.Value, FontSize = t.FontSize * rt.CachedScreenScale.Y, Alignment = t.Alignment, Wrap = t.Wrap,
                Style = t.Style, Caret = t.Caret,
            },
            Image img => new UiDrawItem
            {
                Kind = UiDrawKind.Image, Rect = screen, Clip = clip, Color = color, Source = g, Opacity = opacity,
                Sprite = img.Sprite, Picture = img.Picture, PreserveAspect = img.PreserveAspect, Caret = -1,
            },
            _ => new UiDrawItem { Kind = UiDrawKind.Image, Rect = screen, Clip = clip, Color = color, Source = g, Opacity = opacity, Caret = -1 },
        };
    }

    // ---- pointers -----------------------------------------------------------------------------

    private sealed class Pointer
    {
        public Vector2 Position, PressPosition;
        public Selectable? Hovered;
        public IPointerPressHandler? Pressed;
        public IDragHandler? DragTarget;
        public bool Dragging, Held;
    }

    private void ProcessTouches(InputState input)
    {
        _gone.Clear();
        foreach (int id in _pointers.Keys)
            if (id != MousePointer && !HasFinger(input, id)) _gone.Add(id);
        foreach (int id in _gone)
        {
            Pointer p = _pointers[id];
            Process(id, p.Position, null, down: false, up: true, canceled: true);
        }

        foreach (Touch t in input.Touches)
        {
            SceneObject? hit = HitTest(t.Position);
            _hits[t.FingerId] = hit;
            bool up = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            Process(t.FingerId, t.Position, hit, down: t.Phase == TouchPhase.Began, up, canceled: t.Phase == TouchPhase.Canceled);
        }
    }

    private static bool HasFinger(InputState input, int id)
    {
        foreach (Touch t in input.Touches)
            if (t.FingerId == id) return true;
        return false;
    }

    private void Process(int id, Vector2 position, SceneObject? hit, bool down, bool up, bool canceled)
    {
        if (!_pointers.TryGetValue(id, out Pointer? p))
        {
            if (!down && id != MousePointer) return; // a finger first seen mid-gesture presses nothing
            p = new Pointer { Position = position };
            _pointers[id] = p;
        }
        Vector2 delta = position - p.Position;
        p.Position = position;

        bool touch = id != MousePointer;
        SetHover(p, FindHandler<Selectable>(hit));

        if (down)
        {
            p.Held = true;
            p.PressPosition = position;
            IPointerPressHandler? press = FindHandler<IPointerPressHandler>(hit);
            if (Focused is not null && !ReferenceEquals(press, Focused))
            {
                TypeIntoFocused();
                Focus(null);
            }
            p.Pressed = press;
            p.DragTarget = FindHandler<IDragHandler>(hit);
            p.Dragging = false;
            press?.OnPointerDown(Event(id, p, Vector2.Zero));
            if (p.DragTarget is { UsesDragThreshold: false } immediate && IsAlive(immediate))
            {
                p.Dragging = true;
                immediate.OnBeginDrag(Event(id, p, Vector2.Zero));
            }
        }

        if (p.Held && p.DragTarget is { } drag && IsAlive(drag))
        {
            if (!p.Dragging && Vector2.Distance(position, p.PressPosition) >= DragThreshold)
            {
                p.Dragging = true;
                drag.OnBeginDrag(Event(id, p, delta));
                if (p.Pressed is { } pressed && !ReferenceEquals(pressed, drag))
                {
                    // The list takes the pointer: the widget under it is let go without a click.
                    pressed.OnPointerUp(Event(id, p, delta));
                    p.Pressed = null;
                }
            }
            if (p.Dragging && delta != Vector2.Zero) drag.OnDrag(Event(id, p, delta));
        }

        if (up && p.Held)
        {
            PointerEvent e = Event(id, p, delta);
            if (p.Pressed is { } pressed && IsAlive(pressed))
            {
                pressed.OnPointerUp(e);
                if (!canceled && ReferenceEquals(FindHandler<IPointerPressHandler>(hit), pressed)) pressed.OnPointerClick(e);
            }
            if (p.Dragging && p.DragTarget is { } d && IsAlive(d)) d.OnEndDrag(e);
            p.Held = false;
            p.Pressed = null;
            p.DragTarget = null;
            p.Dragging = false;
            if (touch)
            {
                SetHover(p, null);
                _pointers.Remove(id);
            }
        }
    }

    private static PointerEvent Event(int id, Pointer p, Vector2 delta) => new(id, p.Position, delta, p.PressPosition);

    private static void SetHover(Pointer p, Selectable? now)
    {
        if (ReferenceEquals(p.Hovered, now)) return;
        p.Hovered?.PointerLeft();
        p.Hovered = now;
        now?.PointerEntered();
    }

    private static bool IsAlive(object handler) => handler is Component { IsDestroyed: false };

    /// <summary>The first active component of type <typeparamref name="T"/> on the object or, failing that, its nearest ancestor.</summary>
    private static T? FindHandler<T>(SceneObject? o) where T : class
    {
        for (; o is not null; o = o.Parent)
        {
            IReadOnlyList<Component> components = o.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is T t && components[i].IsActiveAndEnabled) return t;
        }
        return null;
    }
}

using System.Numerics;

namespace Quorvix.Platform.Input;

/// <summary>Answers whether a pointer is over an interface element; the interface layer registers one.</summary>
public interface IPointerOverQuery
{
    /// <param name="pointerId">-1 for the mouse, otherwise a finger id.</param>
    bool IsPointerOverInterface(int pointerId);
}

/// <summary>
/// The input of the current frame, as components read it: states held, and what went down or up
/// since the previous frame. Filled once per frame by the host through <see cref="BeginFrame"/>.
/// </summary>
public sealed class InputState
{
    /// <summary>"Mouse X" / "Mouse Y" are pixels moved this frame times this factor.</summary>
    public const float MouseAxisScale = 0.1f;

    private readonly bool[] _buttons = new bool[3];
    private readonly bool[] _buttonsBefore = new bool[3];
    private HashSet<KeyCode> _keys = [];
    private HashSet<KeyCode> _keysBefore = [];
    private readonly List<Touch> _touches = [];
    private readonly List<char> _typed = [];
    private Vector2 _mouseBefore;
    private bool _hasMouseBefore;

    public Vector2 MousePosition { get; private set; }
    public Vector2 MouseDelta { get; private set; }
    public float MouseScrollDelta { get; private set; }
    public bool MousePresent { get; private set; } = true;
    public int ScreenWidth { get; private set; } = 1280;
    public int ScreenHeight { get; private set; } = 720;
    public IReadOnlyList<Touch> Touches => _touches;
    public int TouchCount => _touches.Count;
    public IReadOnlyList<char> TypedCharacters => _typed;

    /// <summary>When on, the first finger also acts as the left mouse button.</summary>
    public bool SimulateMouseWithTouches { get; set; } = true;

    public IPointerOverQuery? PointerOverQuery { get; set; }

    public Touch GetTouch(int index) => _touches[index];

    public bool GetMouseButton(int button) => (uint)button < 3 && _buttons[button];
    public bool GetMouseButtonDown(int button) => (uint)button < 3 && _buttons[button] && !_buttonsBefore[button];
    public bool GetMouseButtonUp(int button) => (uint)button < 3 && !_buttons[button] && _buttonsBefore[button];

    public bool GetKey(KeyCode key) => _keys.Contains(key);
    public bool GetKeyDown(KeyCode key) => _keys.Contains(key) && !_keysBefore.Contains(key);
    public bool GetKeyUp(KeyCode key) => !_keys.Contains(key) && _keysBefore.Contains(key);

    /// <summary>Keys that went down this frame, in ascending key-code order.</summary>
    public IEnumerable<KeyCode> KeysDownThisFrame() => _keys.Where(k => !_keysBefore.Contains(k)).Order();

    public float GetAxis(string axis) => axis switch
    {
        "Mouse X" => MouseDelta.X * MouseAxisScale,
        "Mouse Y" => MouseDelta.Y * MouseAxisScale,
        "Mouse ScrollWheel" => MouseScrollDelta,
        _ => 0f,
    };

    /// <summary>Whether the mouse (-1) or finger <paramref name="pointerId"/> is over an interface element.</summary>
    public bool IsPointerOverInterface(int pointerId = -1) => PointerOverQuery?.IsPointerOverInterface(pointerId) ?? false;

    public void BeginFrame(InputFrame frame)
    {
        Array.Copy(_buttons, _buttonsBefore, 3);
        (_keysBefore, _keys) = (_keys, _keysBefore);
        _keys.Clear();
        _keys.UnionWith(frame.KeysHeld);
        _touches.Clear();
        _touches.AddRange(frame.Touches);
        _typed.Clear();
        _typed.AddRange(frame.TypedCharacters);
        ScreenWidth = frame.ScreenWidth;
        ScreenHeight = frame.ScreenHeight;
        MousePresent = frame.MousePresent;
        MouseScrollDelta = frame.Wheel;

        Vector2 mouse = frame.MousePosition;
        Array.Copy(frame.MouseButtons, _buttons, 3);
        if (SimulateMouseWithTouches && _touches.Count > 0)
        {
            Touch first = _touches[0];
            mouse = first.Position;
            _buttons[0] |= first.Phase is not (TouchPhase.Ended or TouchPhase.Canceled);
        }
        MouseDelta = _hasMouseBefore ? mouse - _mouseBefore : Vector2.Zero;
        MousePosition = mouse;
        _mouseBefore = mouse;
        _hasMouseBefore = true;
    }
}

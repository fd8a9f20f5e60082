using System.Numerics;
using Quorvix.Platform.Input;
using Raylib_cs;

namespace Quorvix.Desktop.Input;

/// <summary>
/// Reads raylib's devices into the input model's frame, with the origin moved to the bottom-left.
/// Keys come from raylib's press queue as well as its state, so a key pressed and released between
/// two frames still counts: it is held in the frame that follows and up in the one after. raylib
/// keeps no such queue for mouse buttons; where X reports raw button presses, those latch the
/// buttons the same way, and elsewhere buttons are read as state only.
/// </summary>
internal sealed class RaylibInput(IReadOnlyList<KeyboardKey> pressedBefore) : IDisposable
{
    private IReadOnlyList<KeyboardKey> _pressedBefore = pressedBefore;

    private readonly InputFrame _frame = new();
    private readonly XRawButtons? _presses = XRawButtons.TryOpen();
    private readonly PressLatch[] _buttons = [new(), new(), new()];
    private readonly PressLatch[] _keys = KeyMap.Keys.Select(_ => new PressLatch()).ToArray();
    private readonly Dictionary<KeyboardKey, int> _keyPresses = [];
    private static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    /// <summary>Whether clicks shorter than a frame are caught (false where only the state can be polled).</summary>
    public bool LatchesButtons => _presses is not null;

    public InputFrame Read()
    {
        _frame.Clear();
        int width = Raylib.GetScreenWidth();
        int height = Raylib.GetScreenHeight();
        _frame.ScreenWidth = width;
        _frame.ScreenHeight = height;
        // Presses first, then where the pointer is: X answers the question after every event it sent
        // before, so a press that came with a move is placed where the move went, never before it.
        Span<int> presses = stackalloc int[3];
        _presses?.Drain(presses);
        Vector2? pointer = PointerInWindow();
        Vector2 mouse = pointer ?? Raylib.GetMousePosition();
        _frame.MousePosition = new Vector2(mouse.X, height - mouse.Y);
        ReadButtons(presses, overWindow: pointer is not null);
        _frame.Wheel = Raylib.GetMouseWheelMove();
        ReadKeys();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c <= char.MaxValue) _frame.TypedCharacters.Add((char)c);
        return _frame;
    }

    private void ReadButtons(Span<int> presses, bool overWindow)
    {
        // Raw presses come from the whole screen; only those on the focused window are the game's.
        // Asked of X rather than of the window's own pointer events: a window that opens under a still pointer hears of no entry.
        if (!overWindow) presses.Clear();
        for (int i = 0; i < 3; i++) _frame.MouseButtons[i] = _buttons[i].Next(Raylib.IsMouseButtonDown(Buttons[i]), presses[i]);
    }

    /// <summary>
    /// Where X says the pointer is, in window pixels, while it is over the focused window. The window's
    /// own motion events can still be queued when a raw press has already arrived, and a click must
    /// land where the pointer was moved to, not where it was a frame ago.
    /// </summary>
    private Vector2? PointerInWindow()
    {
        if (_presses?.Pointer() is not var (x, y) || !Raylib.IsWindowFocused()) return null;
        Vector2 at = Raylib.GetWindowPosition();
        var local = new Vector2(x - at.X, y - at.Y);
        return local.X >= 0 && local.Y >= 0 && local.X < Raylib.GetScreenWidth() && local.Y < Raylib.GetScreenHeight() ? local : null;
    }

    private void ReadKeys()
    {
        _keyPresses.Clear();
        foreach (KeyboardKey k in _pressedBefore) _keyPresses[k] = _keyPresses.GetValueOrDefault(k) + 1;
        _pressedBefore = [];
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            _keyPresses[(KeyboardKey)k] = _keyPresses.GetValueOrDefault((KeyboardKey)k) + 1;
        for (int i = 0; i < _keys.Length; i++)
        {
            var (key, code) = KeyMap.Keys[i];
            if (_keys[i].Next(Raylib.IsKeyDown(key), _keyPresses.GetValueOrDefault(key))) _frame.KeysHeld.Add(code);
        }
    }

    public void Dispose() => _presses?.Dispose();
}

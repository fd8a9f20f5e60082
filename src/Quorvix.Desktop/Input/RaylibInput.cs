using System.Numerics;
using Quorvix.Platform.Input;
using Raylib_cs;

namespace Quorvix.Desktop.Input;

/// <summary>
/// Reads raylib's devices into the input model's frame, with the origin moved to the bottom-left.
/// Keys come from raylib's press queue as well as its state, so a key pressed and released between
/// two frames still counts: it is held in the frame that follows and up in the one after. raylib
/// keeps no such queue for mouse buttons, which are read as state only.
/// </summary>
internal sealed class RaylibInput
{
    private readonly InputFrame _frame = new();

    public InputFrame Read()
    {
        _frame.Clear();
        int width = Raylib.GetScreenWidth();
        int height = Raylib.GetScreenHeight();
        _frame.ScreenWidth = width;
        _frame.ScreenHeight = height;
        Vector2 mouse = Raylib.GetMousePosition();
        _frame.MousePosition = new Vector2(mouse.X, height - mouse.Y);
        _frame.MouseButtons[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        _frame.MouseButtons[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        _frame.MouseButtons[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        _frame.Wheel = Raylib.GetMouseWheelMove();
        foreach (var (key, code) in KeyMap.Keys)
            if (Raylib.IsKeyDown(key)) _frame.KeysHeld.Add(code);
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) LatchPress(_frame, (KeyboardKey)k);
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c <= char.MaxValue) _frame.TypedCharacters.Add((char)c);
        return _frame;
    }

    /// <summary>Counts a key that went down since the last frame as held in this one, whether or not it is still down.</summary>
    public static void LatchPress(InputFrame frame, KeyboardKey key)
    {
        if (KeyMap.TryGet(key, out KeyCode code)) frame.KeysHeld.Add(code);
    }
}

using System.Numerics;

namespace Quorvix.Platform.Input;

/// <summary>
/// What a host saw of the devices for one frame: states held now, not events. Positions are
/// pixels with the origin at the bottom-left and y up.
/// </summary>
public sealed class InputFrame
{
    public Vector2 MousePosition;
    /// <summary>Left, right, middle.</summary>
    public readonly bool[] MouseButtons = new bool[3];
    public float Wheel;
    public readonly HashSet<KeyCode> KeysHeld = [];
    public readonly List<Touch> Touches = [];
    /// <summary>Characters typed this frame, in order (for text fields).</summary>
    public readonly List<char> TypedCharacters = [];
    public int ScreenWidth = 1280;
    public int ScreenHeight = 720;
    /// <summary>Whether the mouse is present at all (false on a touch-only device).</summary>
    public bool MousePresent = true;

    public void Clear()
    {
        Array.Clear(MouseButtons);
        Wheel = 0;
        KeysHeld.Clear();
        Touches.Clear();
        TypedCharacters.Clear();
    }
}

/*
 * Builds one table of key pairs when the class is initialized and offers it as an ordered list and
 * as a lookup by raylib key. RaylibInput walks the list on each read, polls the raylib key of each
 * entry and adds the paired code to the frame's held keys. A key absent from the table therefore
 * never reaches KeysHeld that way.
 */
using Quorvix.Platform.Input;
using Raylib_cs;

namespace Quorvix.Desktop.Input;

/// <summary>raylib's key numbers to the input model's key codes.</summary>
internal static class KeyMap
{
    /// <summary>
    /// Must stay above ByRaylib: static initializers run in textual order, and that one reads this
    /// list. RaylibInput matches its latches to these entries by index.
    /// </summary>
    public static readonly IReadOnlyList<(KeyboardKey Raylib, KeyCode Code)> Keys = Build();

    /// <summary>
    /// ToDictionary throws on a repeated raylib key, so a duplicate pair in Build stops the class
    /// from initializing.
    /// </summary>
    private static readonly Dictionary<KeyboardKey, KeyCode> ByRaylib = Keys.ToDictionary(k => k.Raylib, k => k.Code);

    /// <summary>
    /// For a key outside the table this returns false and leaves code at its default value.
    /// </summary>
    public static bool TryGet(KeyboardKey key, out KeyCode code) => ByRaylib.TryGetValue(key, out code);

    private static List<(KeyboardKey, KeyCode)> Build()
    {
        var keys = new List<(KeyboardKey, KeyCode)>();
        // Printable keys: raylib uses upper-case ASCII, the model lower-case letters and plain ASCII otherwise.
        for (int c = 'A'; c <= 'Z'; c++) keys.Add(((KeyboardKey)c, (KeyCode)char.ToLowerInvariant((char)c)));
        for (int c = '0'; c <= '9'; c++) keys.Add(((KeyboardKey)c, (KeyCode)c));
        foreach (char c in " ',-./;=[\\]`") keys.Add(((KeyboardKey)c, (KeyCode)c));
        // Needs both enums to number the keypad digits consecutively: i = 7 pairs Kp0 + 7 with
        // Keypad0 + 7.
        for (int i = 0; i < 10; i++) keys.Add((KeyboardKey.Kp0 + i, KeyCode.Keypad0 + i));
        for (int i = 0; i < 12; i++) keys.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        keys.AddRange(
        [
            (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Enter, KeyCode.Return), (KeyboardKey.Tab, KeyCode.Tab),
            (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Insert, KeyCode.Insert), (KeyboardKey.Delete, KeyCode.Delete),
            (KeyboardKey.Right, KeyCode.RightArrow), (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Down, KeyCode.DownArrow),
            (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.PageUp, KeyCode.PageUp), (KeyboardKey.PageDown, KeyCode.PageDown),
            (KeyboardKey.Home, KeyCode.Home), (KeyboardKey.End, KeyCode.End), (KeyboardKey.CapsLock, KeyCode.CapsLock),
            (KeyboardKey.ScrollLock, KeyCode.ScrollLock), (KeyboardKey.NumLock, KeyCode.Numlock), (KeyboardKey.Pause, KeyCode.Pause),
            (KeyboardKey.KpDecimal, KeyCode.KeypadPeriod), (KeyboardKey.KpDivide, KeyCode.KeypadDivide),
            (KeyboardKey.KpMultiply, KeyCode.KeypadMultiply), (KeyboardKey.KpSubtract, KeyCode.KeypadMinus),
            (KeyboardKey.KpAdd, KeyCode.KeypadPlus), (KeyboardKey.KpEnter, KeyCode.KeypadEnter), (KeyboardKey.KpEqual, KeyCode.KeypadEquals),
            (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.LeftAlt, KeyCode.LeftAlt), (KeyboardKey.RightAlt, KeyCode.RightAlt),
        ]);
        return keys;
    }
}

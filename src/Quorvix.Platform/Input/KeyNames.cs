namespace Quorvix.Platform.Input;

/// <summary>Names of keys as a player reads them on a control ("W", "Space", "Up").</summary>
public static class KeyNames
{
    public static string Of(KeyCode key) => key switch
    {
        KeyCode.None => "",
        >= KeyCode.A and <= KeyCode.Z => ((char)('A' + (key - KeyCode.A))).ToString(),
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((char)('0' + (key - KeyCode.Alpha0))).ToString(),
        >= KeyCode.Keypad0 and <= KeyCode.Keypad9 => "Num " + (key - KeyCode.Keypad0),
        >= KeyCode.F1 and <= KeyCode.F15 => "F" + (key - KeyCode.F1 + 1),
        >= KeyCode.Mouse0 and <= KeyCode.Mouse6 => "Mouse " + (key - KeyCode.Mouse0),
        >= KeyCode.JoystickButton0 and <= KeyCode.JoystickButton19 => "Pad " + (key - KeyCode.JoystickButton0),
        KeyCode.UpArrow => "Up",
        KeyCode.DownArrow => "Down",
        KeyCode.LeftArrow => "Left",
        KeyCode.RightArrow => "Right",
        KeyCode.Return => "Enter",
        KeyCode.Escape => "Esc",
        KeyCode.LeftShift => "L Shift",
        KeyCode.RightShift => "R Shift",
        KeyCode.LeftControl => "L Ctrl",
        KeyCode.RightControl => "R Ctrl",
        KeyCode.LeftAlt => "L Alt",
        KeyCode.RightAlt => "R Alt",
        > KeyCode.Space and < KeyCode.Delete => ((char)(int)key).ToString(),
        _ => key.ToString(),
    };

    /// <summary>
    /// A key as a label on the screen shows it: the arrow keys as arrows, which read the same in every
    /// language; other keys by <see cref="Of"/>.
    /// </summary>
    public static string Label(KeyCode key) => key switch
    {
        KeyCode.UpArrow => "\u2191",
        KeyCode.DownArrow => "\u2193",
        KeyCode.LeftArrow => "\u2190",
        KeyCode.RightArrow => "\u2192",
        _ => Of(key),
    };

    private static readonly Lazy<Dictionary<string, KeyCode>> ByName = new(() =>
    {
        var names = new Dictionary<string, KeyCode>(StringComparer.OrdinalIgnoreCase);
        foreach (KeyCode key in Enum.GetValues<KeyCode>())
            if (key != KeyCode.None) names.TryAdd(Of(key), key);
        return names;
    });

    /// <summary>The key a player's name for it stands for, in any letter case ("w", "Space", "L Shift").</summary>
    public static bool TryParse(string name, out KeyCode key) => ByName.Value.TryGetValue(name, out key);
}

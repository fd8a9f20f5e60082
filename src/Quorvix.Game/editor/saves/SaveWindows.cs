using Quorvix.Game.Records;
using Quorvix.Platform.Interface;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Editor.Saves;

/// <summary>The texts the save, load and settings windows show, and the message line of a window.</summary>
public static class SaveWindows
{
    public const string MessageChild = "message";

    // Text ids of the language tables.
    public const int DamagedText = 68, UnsafeNameText = 71, LongNameText = 72, SaveFailedText = 73, LinkFailedText = 83;

    /// <summary>Shows <paramref name="text"/> on the window's message line, or hides the line for null.</summary>
    public static void ShowMessage(SceneObject window, string? text)
    {
        if (window.Find(MessageChild) is not { } line) return;
        line.SetActive(text is not null);
        if (text is not null && line.GetComponent<Text>() is { } shown) shown.Value = text;
    }

    /// <summary>The text id explaining why a typed name cannot be used.</summary>
    public static int TextFor(SaveNameProblem problem) => problem == SaveNameProblem.TooLong ? LongNameText : UnsafeNameText;
}

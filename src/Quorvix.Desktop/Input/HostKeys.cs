using Quorvix.Platform.Input;

namespace Quorvix.Desktop.Input;

/// <summary>
/// The host's own keys (full screen, screenshot). They are taken out of the frame before the game
/// sees it, so a screenshot taken while a control waits for its key does not bind the screenshot
/// key. Read from the latched frame, a press shorter than a frame still counts.
/// </summary>
internal sealed class HostKeys
{
    private readonly HashSet<KeyCode> _down = [];

    /// <summary>Whether <paramref name="key"/> went down in this frame; the frame no longer holds it.</summary>
    public bool Take(InputFrame frame, KeyCode key)
    {
        if (frame.KeysHeld.Remove(key)) return _down.Add(key);
        _down.Remove(key);
        return false;
    }
}

namespace Quorvix.Desktop.Input;

/// <summary>
/// Turns one key's or mouse button's polled state plus the presses seen since the last frame into
/// the state a frame reports. A press that came and went between two polls is reported down for one frame, and
/// two presses in one gap get an up frame between them, so each counts as its own click.
/// </summary>
internal sealed class PressLatch
{
    private bool _reported;
    private int _pending;

    public bool Next(bool polledDown, int pressesSinceLastFrame)
    {
        if (polledDown)
        {
            // The poll saw this press itself; nothing is owed.
            _pending = 0;
            return _reported = true;
        }
        _pending += pressesSinceLastFrame;
        if (_reported) return _reported = false;
        if (_pending == 0) return false;
        _pending--;
        return _reported = true;
    }
}

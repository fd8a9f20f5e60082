namespace Quorvix.Desktop.Input;

/// <summary>
/// Turns one key's or mouse button's polled state plus the presses seen since the last frame into
/// the state a frame reports. A press that came and went between two polls is reported down for one frame, and
/// two presses in one gap get an up frame between them, so each counts as its own click. Presses are told on
/// another connection than the polled state, so the poll can see a press a frame before its event comes:
/// that late event is the same press, not a second click.
/// </summary>
internal sealed class PressLatch
{
    private bool _reported;
    private bool _polledBefore;
    private bool _unheard;
    private int _pending;

    public bool Next(bool polledDown, int pressesSinceLastFrame)
    {
        int presses = pressesSinceLastFrame;
        if (_unheard && presses > 0) presses--;
        bool newPolledPress = polledDown && !_polledBefore;
        // Only a press no event has told of yet can have its event still to come.
        _unheard = newPolledPress && presses == 0 && !_reported;
        _polledBefore = polledDown;
        if (polledDown)
        {
            // The poll saw this press itself; nothing is owed.
            _pending = 0;
            return _reported = true;
        }
        _pending += presses;
        if (_reported) return _reported = false;
        if (_pending == 0) return false;
        _pending--;
        return _reported = true;
    }
}

using System.Numerics;
using Quorvix.Platform.Input;

namespace Quorvix.Platform.Hosting;

/// <summary>
/// A timeline of device actions by frame number. Actions change what is held; the held state
/// carries over to later frames until changed, as on a real device. Touches in phase Began or
/// Moved become Stationary in later frames unless moved; Ended and Canceled fingers lift.
/// </summary>
public sealed class InputScript
{
    private readonly SortedDictionary<long, List<Action<InputFrame>>> _actions = [];

    public InputScript At(long frame, Action<InputFrame> action)
    {
        if (!_actions.TryGetValue(frame, out List<Action<InputFrame>>? list)) _actions[frame] = list = [];
        list.Add(action);
        return this;
    }

    public InputScript MoveMouse(long frame, Vector2 to) => At(frame, f => f.MousePosition = to);
    public InputScript PressMouse(long frame, int button, Vector2 at) => At(frame, f => { f.MousePosition = at; f.MouseButtons[button] = true; });
    public InputScript ReleaseMouse(long frame, int button) => At(frame, f => f.MouseButtons[button] = false);
    public InputScript Wheel(long frame, float amount) => At(frame, f => f.Wheel = amount);
    public InputScript KeyDown(long frame, KeyCode key) => At(frame, f => f.KeysHeld.Add(key));
    public InputScript KeyUp(long frame, KeyCode key) => At(frame, f => f.KeysHeld.Remove(key));
    public InputScript Type(long frame, string text) => At(frame, f => f.TypedCharacters.AddRange(text));

    public InputScript Touch(long frame, int finger, TouchPhase phase, Vector2 at) => At(frame, f =>
    {
        int i = f.Touches.FindIndex(t => t.FingerId == finger);
        Vector2 delta = i >= 0 ? at - f.Touches[i].Position : Vector2.Zero;
        var touch = new Touch(finger, phase, at, delta);
        if (i >= 0) f.Touches[i] = touch;
        else f.Touches.Add(touch);
    });

    /// <summary>Left click: press at <paramref name="frame"/>, release <paramref name="holdFrames"/> later.</summary>
    public InputScript Click(long frame, Vector2 at, int holdFrames = 1) =>
        PressMouse(frame, 0, at).ReleaseMouse(frame + holdFrames, 0);

    /// <summary>Single-finger tap: down, held still, lifted.</summary>
    public InputScript Tap(long frame, Vector2 at, int finger = 0, int holdFrames = 1) =>
        Touch(frame, finger, TouchPhase.Began, at).Touch(frame + holdFrames, finger, TouchPhase.Ended, at);

    /// <summary>Left-button drag from one point to another over <paramref name="frames"/> frames.</summary>
    public InputScript Drag(long frame, Vector2 from, Vector2 to, int frames, int button = 0)
    {
        PressMouse(frame, button, from);
        for (int i = 1; i <= frames; i++) MoveMouse(frame + i, Vector2.Lerp(from, to, i / (float)frames));
        return ReleaseMouse(frame + frames + 1, button);
    }

    /// <summary>One finger dragged from one point to another, then lifted.</summary>
    public InputScript TouchDrag(long frame, Vector2 from, Vector2 to, int frames, int finger = 0)
    {
        Touch(frame, finger, TouchPhase.Began, from);
        for (int i = 1; i <= frames; i++) Touch(frame + i, finger, TouchPhase.Moved, Vector2.Lerp(from, to, i / (float)frames));
        return Touch(frame + frames + 1, finger, TouchPhase.Ended, to);
    }

    /// <summary>Brings <paramref name="frame"/>'s held state up to date for frame number <paramref name="number"/>.</summary>
    internal void Apply(long number, InputFrame frame)
    {
        frame.Wheel = 0;
        frame.TypedCharacters.Clear();
        frame.Touches.RemoveAll(t => t.Phase is TouchPhase.Ended or TouchPhase.Canceled);
        for (int i = 0; i < frame.Touches.Count; i++)
            frame.Touches[i] = frame.Touches[i] with { Phase = TouchPhase.Stationary, DeltaPosition = Vector2.Zero };
        if (_actions.TryGetValue(number, out List<Action<InputFrame>>? list))
            foreach (Action<InputFrame> a in list) a(frame);
    }
}

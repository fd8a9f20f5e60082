/*
 * Drives enumerators as timed sequences inside the frame loop. RoutineRunner.Start runs a body up
 * to its first yield at once, then parks it in one of two lists: those waiting for a later frame
 * or time, and those waiting for the end of the frame. The two resume methods take a list, advance
 * each routine that is due and park it again until it finishes. Stopping only clears a flag, so a
 * stopped routine leaves its list at the next resume pass.
 */
namespace Quorvix.Platform.SceneGraph;

/// <summary>What a routine may yield besides null (which resumes it in the next frame).</summary>
public static class Wait
{
    /// <summary>Resumes after the frame has been drawn, before destruction runs.</summary>
    public static readonly object EndOfFrame = new EndOfFrameMarker();

    /// <summary>Resumes once this many seconds of scaled time have passed.</summary>
    public static object Seconds(float seconds) => new WaitSeconds(seconds);

    internal sealed class EndOfFrameMarker;
    internal sealed record WaitSeconds(float Seconds);
}

/// <summary>A running timed sequence. Yielding another routine's enumerator runs it to its end first.</summary>
public sealed class Routine
{
    /// <summary>
    /// The top is the innermost enumerator; the ones below wait until it ends.
    /// </summary>
    private readonly Stack<IEnumerator<object?>> _stack = new();

    internal Routine(Component? owner, IEnumerator<object?> body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public Component? Owner { get; }
    public bool IsRunning { get; private set; } = true;
    internal double ResumeAt { get; set; }
    internal bool WaitsForEndOfFrame { get; set; }
    internal long ParkedFrame { get; set; }

    public void Stop() => IsRunning = false;

    /// <summary>Runs until the next yield; false when the routine has finished.</summary>
    internal bool Advance(double now)
    {
        // Both waits are cleared first, so a plain null yield leaves ResumeAt at 0, which counts
        // as due in the next frame.
        WaitsForEndOfFrame = false;
        ResumeAt = 0;
        while (IsRunning && _stack.Count > 0)
        {
            IEnumerator<object?> top = _stack.Peek();
            if (!top.MoveNext())
            {
                // The loop then goes on with the enumerator below in the same call, so a finished
                // nested sequence costs no extra frame.
                _stack.Pop().Dispose();
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator<object?> nested:
                    _stack.Push(nested);
                    continue;
                case Routine other:
                    // Waiting on another running routine: poll it each frame.
                    _stack.Push(WaitFor(other));
                    continue;
                case Wait.WaitSeconds w:
                    // With now at 10.0 and 0.5 seconds, ResumeAt is 10.5; frames at 10.4 and 10.6
                    // resume it at 10.6.
                    ResumeAt = now + w.Seconds;
                    return true;
                case Wait.EndOfFrameMarker:
                    WaitsForEndOfFrame = true;
                    return true;
                default:
                    return true;
            }
        }
        IsRunning = false;
        return false;
    }

    private static IEnumerator<object?> WaitFor(Routine other)
    {
        while (other.IsRunning) yield return null;
    }
}

internal sealed class RoutineRunner(Scene scene)
{
    private List<Routine> _frameWaiters = [];
    private List<Routine> _endOfFrameWaiters = [];
    /// <summary>
    /// Holds the list being walked, so routines parked meanwhile go into the other one and don't
    /// disturb the loop.
    /// </summary>
    private List<Routine> _swap = [];

    public Routine Start(Component? owner, IEnumerator<object?> body)
    {
        var r = new Routine(owner, body);
        Park(r, r.Advance(scene.Time.Time));
        return r;
    }

    public void StopAll(Component owner)
    {
        foreach (Routine r in _frameWaiters) if (r.Owner == owner) r.Stop();
        foreach (Routine r in _endOfFrameWaiters) if (r.Owner == owner) r.Stop();
    }

    public void ResumeFrameWaiters() => Resume(ref _frameWaiters, onlyDue: true);

    public void ResumeEndOfFrameWaiters() => Resume(ref _endOfFrameWaiters, onlyDue: false);

    private void Resume(ref List<Routine> list, bool onlyDue)
    {
        (list, _swap) = (_swap, list);
        double now = scene.Time.Time;
        foreach (Routine r in _swap)
        {
            // The owner test catches routines that StopAll could not find because they were in
            // _swap when their owner was destroyed.
            if (!r.IsRunning || r.Owner is { IsDestroyed: true }) continue;
            // A routine parked during Update of frame 7 is held back in that frame's pass and runs
            // in frame 8.
            if (onlyDue && (r.ResumeAt > now || r.ParkedFrame == scene.Time.FrameCount)) { _frameWaiters.Add(r); continue; }
            Park(r, r.Advance(now));
        }
        _swap.Clear();
    }

    private void Park(Routine r, bool running)
    {
        if (!running) return;
        r.ParkedFrame = scene.Time.FrameCount;
        (r.WaitsForEndOfFrame ? _endOfFrameWaiters : _frameWaiters).Add(r);
    }
}

/*
 * Drives a HeadlessHost with scripted input and checks what components see in each frame. A test
 * adds an InputRecorder to the scene, queues events on the host's Script by frame number, then
 * runs a number of frames and compares the recorded lines. The last two tests use a host of their
 * own and check RunInRealTimeUntil against a stopwatch: it must pace its frames, stop when its
 * condition holds and give up at its timeout.
 */
using System.Numerics;
using Quorvix.Platform.Hosting;
using Quorvix.Platform.Input;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Platform.Tests.Hosting;

public class HeadlessHostTests
{
    /// <summary>
    /// Turns each frame's input into one line of text. The order of the checks in Update sets the
    /// order of words in the expected strings, so moving one changes the expectations.
    /// </summary>
    private sealed class InputRecorder : Component
    {
        public List<string> Seen = [];

        protected override void Update()
        {
            InputState i = Scene.Input;
            var parts = new List<string>();
            foreach (Touch t in i.Touches) parts.Add($"{t.FingerId}:{t.Phase}@{t.Position.X}");
            if (i.GetMouseButtonDown(0)) parts.Add("down");
            if (i.GetMouseButtonUp(0)) parts.Add("up");
            if (i.GetKeyDown(KeyCode.W)) parts.Add("W+");
            if (i.GetKey(KeyCode.W)) parts.Add("W");
            if (i.GetKeyUp(KeyCode.W)) parts.Add("W-");
            if (i.MouseScrollDelta != 0) parts.Add($"wheel {i.MouseScrollDelta}");
            // A line is added even when nothing happened, so the index in Seen matches the frame
            // number and an idle frame shows as an empty string.
            Seen.Add(string.Join(" ", parts));
        }
    }

    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Has to be called before Run, or the first frames go unrecorded.
    /// </summary>
    private InputRecorder Recorder() => _host.Scene.CreateObject("r").AddComponent<InputRecorder>();

    [Fact]
    public void TouchPhasesFollowTheFingersThroughFrames()
    {
        // Without this, finger 0 would also act as the mouse and add "down" and "up" to the lines.
        _host.Scene.Input.SimulateMouseWithTouches = false;
        var r = Recorder();
        // The arguments are the frame, the finger and the phase. Frame 1 has no event for finger
        // 0, yet the finger is reported as Stationary at its last position. A finger that ended or
        // was cancelled is gone in the next frame.
        _host.Script
            .Touch(0, 0, TouchPhase.Began, new Vector2(10, 10))
            .Touch(2, 0, TouchPhase.Moved, new Vector2(20, 10))
            .Touch(2, 1, TouchPhase.Began, new Vector2(100, 10))
            .Touch(3, 1, TouchPhase.Canceled, new Vector2(100, 10))
            .Touch(4, 0, TouchPhase.Ended, new Vector2(20, 10));
        _host.Run(6);
        Assert.Equal(
        [
            "0:Began@10",
            "0:Stationary@10",
            "0:Moved@20 1:Began@100",
            "0:Stationary@20 1:Canceled@100",
            "0:Ended@20",
            "",
        ], r.Seen);
    }

    [Fact]
    public void FirstFingerActsAsTheMouseUnlessSwitchedOff()
    {
        var r = Recorder();
        // With holdFrames of 2 the finger begins in frame 0, rests in frame 1 and ends in frame 2.
        _host.Script.Tap(0, new Vector2(5, 5), holdFrames: 2);
        _host.Run(3);
        Assert.Equal(["0:Began@5 down", "0:Stationary@5", "0:Ended@5 up"], r.Seen);
        Assert.Equal(new Vector2(5, 5), _host.Scene.Input.MousePosition);
    }

    [Fact]
    public void KeysMouseAndWheelReportDownHeldAndUp()
    {
        var r = Recorder();
        // The click at frame 1 is released in frame 2, the frame in which W also goes up. GetKey
        // is already false there, so that line holds "W-" without "W".
        _host.Script.KeyDown(0, KeyCode.W).KeyUp(2, KeyCode.W).Click(1, new Vector2(3, 4)).Wheel(3, -1);
        _host.Run(4);
        Assert.Equal(["W+ W", "down W", "up W-", "wheel -1"], r.Seen);
    }

    [Fact]
    public void MouseAxesAreFrameMotion()
    {
        _host.Script.MoveMouse(0, new Vector2(100, 100)).MoveMouse(1, new Vector2(130, 90));
        // The axes hold the motion of the last frame run: from (100, 100) to (130, 90), which is
        // +30 and -10 before scaling.
        _host.Run(2);
        Assert.Equal(30 * InputState.MouseAxisScale, _host.Scene.Input.GetAxis("Mouse X"), 5);
        Assert.Equal(-10 * InputState.MouseAxisScale, _host.Scene.Input.GetAxis("Mouse Y"), 5);
    }

    [Fact]
    public async Task Run_in_real_time_keeps_frames_to_their_clock_until_another_thread_answers()
    {
        var host = new HeadlessHost();
        var answered = Task.Delay(300);
        // Started before the run, so the measured time is never shorter than the run itself and
        // the upper bound on frames holds. At 0.3 s that bound is 18 + 2 frames.
        var real = System.Diagnostics.Stopwatch.StartNew();

        Assert.True(host.RunInRealTimeUntil(() => answered.IsCompleted, TimeSpan.FromSeconds(30)));

        // No more 60 Hz frames than the time taken allows (flat out would be thousands), and at least one.
        Assert.InRange(host.FrameNumber, 1, (long)(real.Elapsed.TotalSeconds * 60) + 2);
        await answered;
    }

    [Fact]
    public void Run_in_real_time_gives_up_at_its_timeout()
    {
        var host = new HeadlessHost();
        var real = System.Diagnostics.Stopwatch.StartNew();
        // The condition never holds, so only the timeout can end the run, and the result is false.
        Assert.False(host.RunInRealTimeUntil(() => false, TimeSpan.FromMilliseconds(200)));
        Assert.InRange(real.Elapsed, TimeSpan.FromMilliseconds(200), TimeSpan.FromSeconds(30));
        Assert.InRange(host.FrameNumber, 1, (long)(real.Elapsed.TotalSeconds * 60) + 2);
    }
}

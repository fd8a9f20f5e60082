using System.Diagnostics;
using Quorvix.Platform.Input;
using Quorvix.Platform.SceneGraph;
using Quorvix.Platform.Timing;

namespace Quorvix.Platform.Hosting;

/// <summary>
/// Runs a scene without a window: frames on a deterministic clock, input from a script. What a
/// test sees is what a player's frames would do.
/// </summary>
public sealed class HeadlessHost
{
    private readonly InputFrame _frame = new();
    private long _frameNumber;
    private double _clockSeconds;

    public HeadlessHost(Scene? scene = null, IClock? clock = null, int screenWidth = 1280, int screenHeight = 720)
    {
        Scene = scene ?? new Scene();
        Clock = clock ?? new DeterministicClock();
        _frame.ScreenWidth = screenWidth;
        _frame.ScreenHeight = screenHeight;
    }

    public Scene Scene { get; }
    public IClock Clock { get; }
    public InputScript Script { get; } = new();

    /// <summary>Number of the next frame to run (0 for the first); script actions use these numbers.</summary>
    public long FrameNumber => _frameNumber;

    /// <summary>Called after each frame's updates, where a window host would draw.</summary>
    public Action? Draw { get; set; }

    public void RunFrame()
    {
        Script.Apply(_frameNumber, _frame);
        Scene.Input.BeginFrame(_frame);
        float seconds = Clock.NextFrameSeconds();
        _clockSeconds += seconds;
        Scene.Step(seconds, Draw);
        _frameNumber++;
    }

    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++) RunFrame();
    }

    /// <summary>Runs frames until <paramref name="done"/> holds, at most <paramref name="maxFrames"/>; true when it held.</summary>
    public bool RunUntil(Func<bool> done, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            RunFrame();
        }
        return done();
    }

    /// <summary>
    /// Runs frames no faster than their clock, as a window's frames come, until <paramref name="done"/>
    /// holds or <paramref name="timeout"/> of real time has passed; true when it held. For scenes that
    /// wait on other threads (network, file workers): their answers take real time, and frames run
    /// flat out would spend the scene's own time-outs before an answer could come.
    /// </summary>
    public bool RunInRealTimeUntil(Func<bool> done, TimeSpan timeout)
    {
        var real = Stopwatch.StartNew();
        double start = _clockSeconds;
        while (!done())
        {
            if (real.Elapsed >= timeout) return false;
            RunFrame();
            double ahead = _clockSeconds - start - real.Elapsed.TotalSeconds;
            if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(ahead));
        }
        return true;
    }

    public void RunSeconds(float seconds)
    {
        double end = Scene.Time.Time + seconds;
        while (Scene.Time.Time + 1e-9 < end) RunFrame();
    }
}

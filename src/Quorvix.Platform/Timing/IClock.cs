using System.Diagnostics;

namespace Quorvix.Platform.Timing;

/// <summary>Where a host gets the real length of each frame.</summary>
public interface IClock
{
    /// <summary>Seconds since the previous call (the first call returns the nominal frame).</summary>
    float NextFrameSeconds();
}

/// <summary>Fixed frame length: tests and scripted runs see the same times every run.</summary>
public sealed class DeterministicClock(float frameSeconds = 1f / 60f) : IClock
{
    public float FrameSeconds { get; set; } = frameSeconds;
    public float NextFrameSeconds() => FrameSeconds;
}

public sealed class RealClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private double _last = double.NaN;

    public float NextFrameSeconds()
    {
        double now = _watch.Elapsed.TotalSeconds;
        float dt = double.IsNaN(_last) ? 1f / 60f : (float)(now - _last);
        _last = now;
        return dt;
    }
}

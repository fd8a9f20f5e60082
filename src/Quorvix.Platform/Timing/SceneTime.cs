namespace Quorvix.Platform.Timing;

/// <summary>The clock a scene's components read. Advanced only by the scene's frame loop.</summary>
public sealed class SceneTime
{
    /// <summary>Scaled seconds of the current frame (of the current step inside a fixed step).</summary>
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    /// <summary>Physics step length in scaled seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;
    /// <summary>Longest frame the loop accounts for; a longer stall is not caught up.</summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;
    /// <summary>Most physics steps run in one frame; the rest of the backlog is dropped.</summary>
    public int MaximumFixedStepsPerFrame { get; set; } = 8;
    public float TimeScale { get; set; } = 1f;
    /// <summary>Scaled seconds since the scene started.</summary>
    public double Time { get; internal set; }
    public double UnscaledTime { get; internal set; }
    public double FixedTime { get; internal set; }
    /// <summary>Frames begun so far: 1 during the first frame, 0 before it.</summary>
    public long FrameCount { get; internal set; }
    public bool InFixedStep { get; internal set; }

    private bool _skipCatchUp;

    /// <summary>
    /// The frame running now went on loading, not on play: the next frame simulates one fixed step at most
    /// instead of catching up the time this one took (a burst of steps that would make it long as well).
    /// </summary>
    public void SkipCatchUp() => _skipCatchUp = true;

    /// <summary>The real seconds the next frame accounts for: at most one fixed step after a frame that loaded.</summary>
    internal float Accounted(float realSeconds)
    {
        float seconds = Math.Clamp(realSeconds, 0f, MaximumDeltaTime);
        if (!_skipCatchUp) return seconds;
        _skipCatchUp = false;
        return Math.Min(seconds, FixedDeltaTime);
    }
}

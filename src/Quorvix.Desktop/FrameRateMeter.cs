using System.Diagnostics;
using System.Globalization;

namespace Quorvix.Desktop;

/// <summary>Frames per second over the frames after a warm-up, and the draw calls of a frame.</summary>
internal sealed class FrameRateMeter(int warmupFrames = 30)
{
    private readonly Stopwatch _clock = new();
    private int _frames;
    private int _measured;
    private int _drawCalls;

    public void Frame(int drawCalls)
    {
        _drawCalls = drawCalls;
        if (++_frames == warmupFrames) _clock.Start();
        else if (_frames > warmupFrames) _measured++;
    }

    public double FramesPerSecond => _measured > 0 ? _measured / _clock.Elapsed.TotalSeconds : 0;

    /// <summary>One line the benchmark runner reads: "bench boxes=N fps=F drawcalls=D frames=M".</summary>
    public string Report(int boxes) => string.Create(CultureInfo.InvariantCulture,
        $"bench boxes={boxes} fps={FramesPerSecond:F1} drawcalls={_drawCalls} frames={_measured}");
}

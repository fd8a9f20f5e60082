using System.Diagnostics;
using System.Globalization;

namespace Quorvix.Desktop;

/// <summary>Frames per second over the frames after a warm-up, and the draw calls and materials of a frame.</summary>
internal sealed class FrameRateMeter(int warmupFrames = 30)
{
    private readonly Stopwatch _clock = new();
    private int _frames;
    private int _measured;
    private int _drawCalls;
    private int _materials;
    private TimeSpan _cpuAtStart;

    public void Frame(int drawCalls, int materials)
    {
        _drawCalls = drawCalls;
        _materials = materials;
        if (++_frames == warmupFrames)
        {
            _clock.Start();
            _cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
        }
        else if (_frames > warmupFrames) _measured++;
    }

    public double FramesPerSecond => _measured > 0 ? _measured / _clock.Elapsed.TotalSeconds : 0;

    /// <summary>Processor time of the whole process per measured frame, the software renderer's threads included: steadier than the frame rate on a busy machine.</summary>
    public double CpuMillisecondsPerFrame => (Process.GetCurrentProcess().TotalProcessorTime - _cpuAtStart).TotalMilliseconds / Math.Max(1, _measured);

    /// <summary>One line the benchmark runner reads: "bench SCENE fps=F drawcalls=D materials=K frames=M cpu=MS", SCENE like "boxes=200".</summary>
    public string Report(string scene) => string.Create(CultureInfo.InvariantCulture,
        $"bench {scene} fps={FramesPerSecond:F1} drawcalls={_drawCalls} materials={_materials} frames={_measured} cpu={CpuMillisecondsPerFrame:F1}");
}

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
    private double _mainAtStart;

    public void Frame(int drawCalls, int materials)
    {
        _drawCalls = drawCalls;
        _materials = materials;
        if (++_frames == warmupFrames)
        {
            _clock.Start();
            _cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
            _mainAtStart = ThreadMilliseconds() ?? 0;
        }
        else if (_frames > warmupFrames) _measured++;
    }

    public double FramesPerSecond => _measured > 0 ? _measured / _clock.Elapsed.TotalSeconds : 0;

    /// <summary>Processor time of the whole process per measured frame, the software renderer's threads included: steadier than the frame rate on a busy machine.</summary>
    public double CpuMillisecondsPerFrame => (Process.GetCurrentProcess().TotalProcessorTime - _cpuAtStart).TotalMilliseconds / Math.Max(1, _measured);

    /// <summary>
    /// Processor time per measured frame of the thread that runs the frames (the game's step, the
    /// renderer's gathering, the software renderer's binning), null where the system does not tell
    /// it. On a software renderer the frame waits for this thread, then for the rasteriser threads.
    /// Call on that thread.
    /// </summary>
    public double? MainMillisecondsPerFrame => ThreadMilliseconds() is double now ? (now - _mainAtStart) / Math.Max(1, _measured) : null;

    // Linux keeps the calling thread's time on a processor, in nanoseconds, as the first field here.
    private static double? ThreadMilliseconds()
    {
        try
        {
            string text = File.ReadAllText("/proc/thread-self/schedstat");
            return long.TryParse(text.AsSpan(0, Math.Max(0, text.IndexOf(' '))), NumberStyles.None, CultureInfo.InvariantCulture, out long ns) ? ns / 1e6 : null;
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    /// <summary>
    /// One line the benchmark runner reads: "bench SCENE fps=F drawcalls=D materials=K frames=M cpu=MS",
    /// then " main=MS" where the main thread's time is known; SCENE like "boxes=200". Call on the frames' thread.
    /// </summary>
    public string Report(string scene) => string.Create(CultureInfo.InvariantCulture,
        $"bench {scene} fps={FramesPerSecond:F1} drawcalls={_drawCalls} materials={_materials} frames={_measured} cpu={CpuMillisecondsPerFrame:F1}")
        + (MainMillisecondsPerFrame is double main ? string.Create(CultureInfo.InvariantCulture, $" main={main:F1}") : "");
}

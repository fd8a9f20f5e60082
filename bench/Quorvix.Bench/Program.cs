using System.Runtime.CompilerServices;
using BenchmarkDotNet.Running;

namespace Quorvix.Bench;

public static class Program
{
    /// <summary>Makes this an empty program: the baseline of start-up benchmarks.</summary>
    public const string EmptyArgument = "empty";

    public static int Main(string[] args)
    {
        if (args is [EmptyArgument]) return 0;
        // Frame rates are measured in the real window, outside BenchmarkDotNet's in-process harness.
        if (args is ["frame-rate", .. var rest]) return DesktopFrameRate.Run(rest);
        // Request latencies under load need every request's own time, which BenchmarkDotNet does not keep.
        if (args is ["workshop", .. var load]) return WorkshopLoad.Run(load);
        // Driving figures are simulated seconds and metres, not timings.
        if (args is ["driving-figures", .. var options]) return DrivingFigures.Run(options);
        return RunBenchmarks(args);
    }

    // Kept apart so the empty run loads nothing of BenchmarkDotNet.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int RunBenchmarks(string[] args)
    {
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}

using System.Reflection;
using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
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
        Summary[] summaries = args is ["dry"] ? BenchmarkRunner.Run(DryRuns()) : [.. BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args)];
        // A benchmark that threw or could not be built is a failed run, not a quiet success.
        return summaries.Any(s => s.HasCriticalValidationErrors || s.Reports.Length < s.BenchmarksCases.Length || s.Reports.Any(r => !r.Success)) ? 1 : 0;
    }

    /// <summary>
    /// Every benchmark once under the dry job alone. BenchmarkDotNet adds a job given on the command
    /// line to the ones a class asks for, so the classes' own jobs are left out here.
    /// </summary>
    private static BenchmarkRunInfo[] DryRuns()
    {
        IConfig config = DefaultConfig.Instance.AddJob(Job.Dry);
        return typeof(Program).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && t.GetMethods().Any(m => m.GetCustomAttribute<BenchmarkAttribute>() is not null))
            .Select(t => BenchmarkConverter.TypeToBenchmarks(t, config))
            .Select(run => new BenchmarkRunInfo([.. run.BenchmarksCases.Where(c => c.Job.Id == Job.Dry.Id)], run.Type, run.Config))
            .ToArray();
    }
}

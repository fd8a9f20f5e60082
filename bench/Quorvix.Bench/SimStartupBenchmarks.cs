/*
 * Times two child processes from launch to exit, so the gap between them is what the simulator
 * adds to the runtime's own start. WriteCreation saves a creation with no blocks to a temporary
 * folder once, both benchmarks go through Start, and Clean removes the folder at the end.
 */
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Quorvix.Game.Records;
using Quorvix.Sim;

namespace Quorvix.Bench;

/// <summary>
/// quorvix-sim's start-up: a process that plays one step of a creation holding only its root
/// block, against `dotnet` starting an empty program (this assembly with "empty"), in the same run.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 6, invocationCount: 1)]
public class SimStartupBenchmarks
{
    private string _dir = "";
    private string _creation = "";

    [GlobalSetup]
    public void WriteCreation()
    {
        _dir = Directory.CreateTempSubdirectory("quorvix-sim-bench-").FullName;
        _creation = Path.Combine(_dir, "empty.qx2");
        File.WriteAllBytes(_creation, RecordStream.Encode(new ConstructionSave { name = "empty", blocks = [] }));
    }

    [GlobalCleanup]
    public void Clean() => Directory.Delete(_dir, recursive: true);

    [Benchmark(Baseline = true)]
    public int EmptyProgram() => Start(typeof(SimStartupBenchmarks).Assembly.Location, Program.EmptyArgument);

    [Benchmark]
    public int SimOneStep() => Start(typeof(SimCommand).Assembly.Location, "run", _creation, "--seconds", "0.02");

    private static int Start(string assembly, params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(assembly);
        foreach (string a in args) start.ArgumentList.Add(a);
        using Process p = Process.Start(start)!;
        // Standard error is drained in the background while standard output is read here; reading
        // one after the other could leave the child blocked on a full pipe and this method waiting
        // for ever.
        Task<string> errors = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        // A child that fails may end early, so its time must not pass for a start-up.
        if (p.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(assembly)} failed: {errors.Result}");
        return p.ExitCode;
    }
}

using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Quorvix.Bench;

/// <summary>
/// Play start of creations of 100, 500 and 1,000 parts (blocks, one in ten jointed) against one
/// 60 Hz frame measured in the same run. Each iteration assembles a freshly built creation, since
/// assembly changes it for good.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, iterationCount: 12, warmupCount: 2, invocationCount: 1)]
[MemoryDiagnoser]
public class AssemblyBenchmarks
{
    [Params(100, 500, 1000)]
    public int Parts;

    private BuildingBench? _built;

    [IterationSetup(Target = nameof(InitCreation))]
    public void Build() => _built = new BuildingBench(Parts);

    [IterationCleanup(Target = nameof(InitCreation))]
    public void Drop() => _built?.Dispose();

    [Benchmark(Baseline = true, Description = "one 60 Hz frame")]
    public void Frame() => BuildingBench.OneFrame();

    [Benchmark]
    public void InitCreation() => _built!.Creation.InitCreation();
}

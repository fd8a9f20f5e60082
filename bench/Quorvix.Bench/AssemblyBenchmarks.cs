using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using Quorvix.Game.Editor;

namespace Quorvix.Bench;

/// <summary>
/// Play start of creations of 100, 500 and 1,000 parts (blocks, one in ten jointed) against one
/// 60 Hz frame measured in the same run: the assembly alone (<c>InitCreation</c>, after the shade's
/// frames that switch the anchors off), and play start as the player has it (the frame that
/// assembles, sets up combat and tears the anchors down, then the frame that merges the meshes).
/// Each iteration starts from a freshly built creation, since assembly changes it for good.
/// </summary>
[Config(typeof(GameJitConfig))]
[MemoryDiagnoser]
public class AssemblyBenchmarks
{
    // The window host compiles the game optimised at a method's first call, with no quick first tier.
    // Play start runs most of its methods once, so with the quick tier the early iterations would
    // measure first-tier code the game never runs, and the figure the compiler's progress.
    private sealed class GameJitConfig : ManualConfig
    {
        public GameJitConfig() => AddJob(Job.Default
            .WithStrategy(RunStrategy.Monitoring).WithIterationCount(12).WithWarmupCount(2)
            .WithInvocationCount(1).WithUnrollFactor(1)
            .WithEnvironmentVariable("DOTNET_TC_QuickJit", "0"));
    }

    [Params(100, 500, 1000)]
    public int Parts;

    private BuildingBench? _built;

    /// <summary>Built, then its anchors switched off and the shade's frames run, as play start does before the assembly's frame.</summary>
    [IterationSetup(Target = nameof(InitCreation))]
    public void Build()
    {
        _built = new BuildingBench(Parts);
        _built.Creation.RetireAnchorsAhead();
        _built.Host.Run((int)MathF.Ceiling(constructor.InitCreationDelay * 60));
    }

    /// <summary>
    /// Built, play pressed, and run up to the frame whose end of the hand-over delay assembles it.
    /// The autosave is off: when on, it takes a frame of its own before the assembly's.
    /// </summary>
    [IterationSetup(Target = nameof(PlayStartFrames))]
    public void BuildAndPressPlay()
    {
        _built = new BuildingBench(Parts);
        _built.Cons.autosave_toggle.SetIsOn(false);
        double assembles = _built.Scene.Time.Time + constructor.InitCreationDelay;
        _built.Cons.ContinueInitCreation();
        while (_built.Scene.Time.Time + 1.5 / 60 < assembles) _built.Host.Run(1);
    }

    [IterationCleanup]
    public void Drop()
    {
        _built?.Dispose();
        _built = null;
    }

    [Benchmark(Baseline = true, Description = "one 60 Hz frame")]
    public void Frame() => BuildingBench.OneFrame();

    [Benchmark]
    public void InitCreation() => _built!.Creation.InitCreation();

    [Benchmark]
    public void PlayStartFrames()
    {
        if (!_built!.Host.RunUntil(() => _built.Creation.inited, maxFrames: 3)) throw new InvalidOperationException("Play did not start.");
        _built.Host.Run(1);
    }
}

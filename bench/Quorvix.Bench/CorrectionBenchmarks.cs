using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Bench;

/// <summary>
/// Correcting 200 parts of a 1,000-part creation against one 60 Hz frame: selecting them, lifting
/// them out as copies, moving the copies and applying (with the overlap check), as one gesture.
/// The frame after, which removes the old parts, is not measured.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, iterationCount: 12, warmupCount: 2, invocationCount: 1)]
[MemoryDiagnoser]
public class CorrectionBenchmarks
{
    private const int Selected = 200;

    private BuildingBench _built = null!;
    private List<SceneObject> _parts = [];

    [GlobalSetup]
    public void Build()
    {
        _built = new BuildingBench(1000);
        _built.Cons.OpenCorrecting();
    }

    [GlobalCleanup]
    public void Drop() => _built.Dispose();

    [Benchmark(Baseline = true, Description = "one 60 Hz frame")]
    public void Frame() => BuildingBench.OneFrame();

    [IterationSetup(Target = nameof(SelectMoveApply))]
    public void Pick()
    {
        _built.Cons.OpenCorrecting();
        _parts = _built.Creation.creation_objects.Where(p => !p.IsDestroyed && p != _built.Creation.root_cube_inst).Take(Selected).ToList();
    }

    [Benchmark]
    public void SelectMoveApply()
    {
        var tool = _built.Cons.Correction;
        foreach (SceneObject part in _parts) tool.Toggle(part);
        tool.MoveSelection();
        tool.Gizmo!.Position += new Vector3(0, 3, 0);
        tool.Apply();
    }

    [IterationCleanup(Target = nameof(SelectMoveApply))]
    public void Settle()
    {
        // A gesture that left the question open measured less than the whole correction.
        if (_built.Cons.correcting_overlap_window.ActiveSelf || _built.Cons.correction_gizmo is not null)
            throw new InvalidOperationException("the correction was not applied");
        _built.Host.Run(1);
    }
}

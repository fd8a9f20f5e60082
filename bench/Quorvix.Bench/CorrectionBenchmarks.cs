using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Quorvix.Game.Editor.Tools;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Bench;

/// <summary>
/// Correcting 200 parts of a 1,000-part creation against one 60 Hz frame: selecting them, lifting
/// them out as copies (or duplicating them), moving the copies and applying (with the overlap
/// check), as one gesture. The frame after, which removes the old parts, is not measured.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, iterationCount: 12, warmupCount: 2, invocationCount: 1)]
[MemoryDiagnoser]
public class CorrectionBenchmarks
{
    private const int Selected = 200;

    private BuildingBench _built = null!;
    private List<SceneObject> _parts = [];
    private HashSet<SceneObject> _before = [];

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

    [IterationSetup(Targets = [nameof(SelectMoveApply), nameof(SelectDuplicateApply)])]
    public void Pick()
    {
        _built.Cons.OpenCorrecting();
        _parts = _built.Creation.creation_objects.Where(p => !p.IsDestroyed && p != _built.Creation.root_cube_inst).Take(Selected).ToList();
        _before = [.. _built.Creation.creation_objects];
    }

    [Benchmark]
    public void SelectMoveApply() => Correct(tool => tool.MoveSelection());

    // Every duplicate draws fresh ids for its parts and takes over their records.
    [Benchmark]
    public void SelectDuplicateApply() => Correct(tool => tool.DuplicateSelection());

    private void Correct(Action<CorrectionTool> lift)
    {
        CorrectionTool tool = _built.Cons.Correction;
        foreach (SceneObject part in _parts) tool.Toggle(part);
        lift(tool);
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

    [IterationCleanup(Target = nameof(SelectDuplicateApply))]
    public void DropDuplicates()
    {
        List<SceneObject> made = _built.Creation.creation_objects.Where(p => !p.IsDestroyed && !_before.Contains(p)).ToList();
        if (made.Count != Selected) throw new InvalidOperationException($"{made.Count} parts made, not {Selected}");
        // The duplicates go again, so every round starts from the same 1,000 parts.
        foreach (SceneObject part in made) _built.Scene.Destroy(part);
        Settle();
    }
}

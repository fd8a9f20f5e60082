using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Bench;

/// <summary>
/// Placing one part into a creation of 1,000: the whole gesture (the tap on an anchor that shows the
/// preview, then the confirmation that makes the part, gives it an id, records and paints it), and
/// the making of the part alone. The frame after each placement is not measured.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, iterationCount: 30, warmupCount: 3, invocationCount: 1)]
[MemoryDiagnoser]
public class PlacementBenchmarks
{
    private BuildingBench _built = null!;
    private Vector3 _anchor;
    private int _parts;

    [GlobalSetup]
    public void Build()
    {
        _built = new BuildingBench(1000);
        _anchor = _built.ScreenPointOfTopAnchor(new Vector3(3, 0, 3));
        _parts = _built.Creation.creation_objects.Count;
    }

    [GlobalCleanup]
    public void Drop() => _built.Dispose();

    [IterationCleanup(Targets = [nameof(PlaceOnePart), nameof(CreateOnePart)])]
    public void NextFrame()
    {
        if (_built.Cons.object_preview is { } ghost) _built.Scene.Destroy(ghost);
        _built.Cons.object_preview = null;
        _built.Host.Run(1);
        // A measurement of a tap that placed nothing would be worthless.
        if (_built.Creation.creation_objects.Count != ++_parts) throw new InvalidOperationException("the tap met no anchor of the creation");
    }

    [Benchmark(Baseline = true, Description = "one 60 Hz frame")]
    public void Frame() => BuildingBench.OneFrame();

    [Benchmark]
    public void PlaceOnePart()
    {
        _built.Cons.Placement.CreateObjectPreview(_anchor);
        _built.Cons.CreateObjectHelper();
    }

    [IterationSetup(Target = nameof(CreateOnePart))]
    public void StandPreview()
    {
        SceneObject ghost = _built.Scene.CreateObject("ghost");
        ghost.Position = _built.Creation.Owner.TransformPoint(new Vector3(5, 1, 5));
        _built.Cons.object_preview = ghost;
    }

    [Benchmark]
    public void CreateOnePart() => _built.Cons.CreateObject(_built.Creation, null);
}

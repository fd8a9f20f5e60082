using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Bench;

/// <summary>
/// Placing one part into a creation of 1,000: the tap on an anchor that shows the ghost, the
/// confirmation of a ghost the overlap probe has passed (it makes the part, gives it an id,
/// records and paints it), and the making of the part alone. The frames between are not measured;
/// each placed part is taken away again so every iteration places on the same free anchor.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, iterationCount: 30, warmupCount: 3, invocationCount: 1)]
[MemoryDiagnoser]
public class PlacementBenchmarks
{
    /// <summary>Frames the overlap probe may take to pass a ghost.</summary>
    private const int VerdictFrames = 60;

    private BuildingBench _built = null!;
    private Vector3 _anchor;
    private int _parts;

    [GlobalSetup]
    public void Build() => _built = new BuildingBench(1000);

    // The camera may still glide between frames, so the anchor's screen point is taken afresh.
    private void AimAtFreeAnchor() => _anchor = _built.ScreenPointOfTopAnchor(new Vector3(3, 0, 3));

    [GlobalCleanup]
    public void Drop() => _built.Dispose();

    [Benchmark(Baseline = true, Description = "one 60 Hz frame")]
    public void Frame() => BuildingBench.OneFrame();

    [IterationSetup(Target = nameof(ShowGhost))]
    public void Aim() => AimAtFreeAnchor();

    [Benchmark]
    public void ShowGhost() => _built.Cons.Placement.CreateObjectPreview(_anchor);

    [IterationCleanup(Target = nameof(ShowGhost))]
    public void DropGhost()
    {
        // A measurement of a tap that showed nothing would be worthless.
        if (_built.Cons.object_preview is null) throw new InvalidOperationException("the tap met no anchor of the creation");
        _built.Cons.CanselCreateObject();
        _built.Host.Run(1);
    }

    [IterationSetup(Target = nameof(ConfirmPart))]
    public void ShowPassedGhost()
    {
        _parts = _built.Creation.creation_objects.Count;
        AimAtFreeAnchor();
        _built.Cons.Placement.CreateObjectPreview(_anchor);
        if (_built.Cons.object_preview is null) throw new InvalidOperationException("the tap met no anchor of the creation");
        for (int i = 0; i < VerdictFrames && !_built.Cons.can_build; i++) _built.Host.Run(1);
        if (!_built.Cons.can_build) throw new InvalidOperationException("the overlap probe did not pass the ghost on a free anchor");
    }

    [Benchmark]
    public void ConfirmPart() => _built.Cons.CreateObjectHelper();

    [IterationSetup(Target = nameof(CreateOnePart))]
    public void StandPreview()
    {
        _parts = _built.Creation.creation_objects.Count;
        SceneObject ghost = _built.Scene.CreateObject("ghost");
        ghost.Position = _built.Creation.Owner.TransformPoint(new Vector3(5, 1, 5));
        _built.Cons.object_preview = ghost;
    }

    [Benchmark]
    public void CreateOnePart() => _built.Cons.CreateObject(_built.Creation, null);

    [IterationCleanup(Targets = [nameof(ConfirmPart), nameof(CreateOnePart)])]
    public void TakeBackPart()
    {
        List<SceneObject> parts = _built.Creation.creation_objects;
        if (parts.Count != _parts + 1) throw new InvalidOperationException("no part was made");
        if (_built.Cons.object_preview is { } ghost) _built.Scene.Destroy(ghost);
        _built.Cons.object_preview = null;
        _built.Scene.Destroy(parts[^1]);
        parts.RemoveAt(parts.Count - 1);
        _built.Host.Run(1);
    }
}

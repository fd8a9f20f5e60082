using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Bench;

/// <summary>
/// Painting 500 parts of a creation one after another, in three colours taken in turn. The
/// baseline paints them in colours the paint pool already holds; the other starts from an empty
/// pool, so what it allocates beyond the baseline is the one material (and swatch) of each colour.
/// A run that leaves the pool with any other number of materials fails.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, iterationCount: 12, warmupCount: 2, invocationCount: 1)]
[MemoryDiagnoser]
public class PaintingBenchmarks
{
    private const int Painted = 500;
    private static readonly Color[] Colours = [new(0.9f, 0.2f, 0.2f), new(0.2f, 0.7f, 0.3f), new(0.2f, 0.4f, 0.9f)];

    private BuildingBench _built = null!;
    private List<SceneObject> _parts = [];

    [GlobalSetup]
    public void Build()
    {
        _built = new BuildingBench(Painted + 1);
        _parts = [.. _built.Creation.creation_objects.Where(p => p != _built.Creation.root_cube_inst)];
        if (_parts.Count != Painted) throw new InvalidOperationException($"{_parts.Count} parts to paint, not {Painted}");
    }

    [GlobalCleanup]
    public void Drop() => _built.Dispose();

    private void EmptyPool()
    {
        _built.Cons.paint_materials.Clear();
        _built.Cons.ClearUsedColors();
    }

    [IterationSetup(Target = nameof(InPooledColours))]
    public void FillPool()
    {
        EmptyPool();
        for (int i = 0; i < Colours.Length; i++) _built.Cons.PaintColorObjectToColor(_parts[i], Colours[i]);
    }

    [IterationSetup(Target = nameof(FromAnEmptyPool))]
    public void Empty() => EmptyPool();

    [Benchmark(Baseline = true, Description = "500 parts, colours already pooled")]
    public void InPooledColours() => PaintAll();

    [Benchmark(Description = "500 parts, three new colours")]
    public void FromAnEmptyPool() => PaintAll();

    private void PaintAll()
    {
        for (int i = 0; i < _parts.Count; i++) _built.Cons.PaintColorObjectToColor(_parts[i], Colours[i % Colours.Length]);
    }

    [IterationCleanup]
    public void Check()
    {
        if (_built.Cons.paint_materials.Count != Colours.Length)
            throw new InvalidOperationException($"{_built.Cons.paint_materials.Count} paint materials for {Colours.Length} colours");
        _built.Host.Run(1);
    }
}

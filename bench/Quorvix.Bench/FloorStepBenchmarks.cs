using BenchmarkDotNet.Attributes;
using Quorvix.Game.Editor;
using Quorvix.Game.Physics;
using Quorvix.Game.Records;
using Quorvix.Platform.Physics;
using static Quorvix.Bench.BenchBlocks;

namespace Quorvix.Bench;

/// <summary>
/// A 2,000-block creation in play: a square floor of blocks beside the root block lying on the
/// ground as one body, awake all the time (sleeping off), the frame-rate bench's "2000 blocks in
/// play". Besides the physics step and the game's step, one 60 Hz frame in the same run shows how
/// much of a frame a step takes (at 60 frames a second, five steps of 0.02 s fall into six frames).
/// </summary>
public class FloorStepBenchmarks : CreationStepBenchmarks
{
    private const int Parts = 2_000;

    protected override ConstructionSave Record()
    {
        int side = (int)MathF.Ceiling(MathF.Sqrt(Parts));
        var blocks = new List<ConstructionBlock>();
        for (int i = 1; i < Parts; i++) blocks.Add(Block("cube", $"cube{i:D6}", new(i % side, 0, i / side)));
        return new ConstructionSave { name = "bench floor", blocks = blocks, wheels = [], springs = [], custom_buttons = [] };
    }

    // The figures only mean something for one body of all the blocks.
    protected override void Check(creation assembled)
    {
        int parts = assembled.creation_objects.Count;
        int bodies = assembled.Owner.GetComponentsInChildren<RigidBody>().Count;
        if (parts != Parts || bodies != 1) throw new InvalidOperationException($"the floor has {parts} parts on {bodies} bodies");
    }

    protected override void Start(constructor cons, creation assembled) { }

    [Benchmark(Description = "one 60 Hz frame")]
    public void Frame() => BuildingBench.OneFrame();
}

using System.Numerics;
using Quorvix.Game.Controls;
using Quorvix.Game.Editor;
using Quorvix.Game.Parts;
using Quorvix.Game.Physics;
using Quorvix.Game.Records;
using Quorvix.Platform.Mathematics;
using static Quorvix.Bench.BenchBlocks;

namespace Quorvix.Bench;

/// <summary>
/// A 200-part aircraft in flight high over the course: a deck of 163 blocks, 16 wings on top and
/// 20 thrusters along its sides, all at full thrust; the game's step runs the controls, thrusters
/// and wings before physics.
/// </summary>
public class FlightStepBenchmarks : CreationStepBenchmarks
{
    private const int Thrusters = 20, Wings = 16, HalfWidth = 3, HalfLength = 11;

    protected override ConstructionSave Record() => Aircraft();

    protected override void Place(creation world) => world.Owner.Position = new Vector3(0, 80, 0);

    // The figures only mean something for the aircraft described above.
    protected override void Check(creation assembled)
    {
        int parts = assembled.creation_objects.Count;
        int thrusters = assembled.Owner.GetComponentsInChildren<force>().Count(f => f.root_body is not null);
        int wings = assembled.Owner.GetComponentsInChildren<wing>().Count(w => w.root_body is not null);
        if (parts != 200 || thrusters != Thrusters || wings != Wings)
            throw new InvalidOperationException($"the aircraft has {parts} parts, {thrusters} live thrusters and {wings} live wings");
    }

    protected override void Start(constructor cons, creation assembled)
    {
        foreach (object_control c in assembled.Owner.GetComponentsInChildren<object_control>())
            if (c.c_type == ControlType.turbine) c.Move(1);
    }

    /// <summary>A deck of blocks, the root block in its middle; wings in two rows on top, thrusters on the long sides.</summary>
    private static ConstructionSave Aircraft()
    {
        var blocks = new List<ConstructionBlock>();
        int n = 0;
        for (int x = -HalfWidth; x <= HalfWidth; x++)
            for (int z = -HalfLength; z <= HalfLength; z++)
                if (x != 0 || z != 0) blocks.Add(Block("cube", $"cube{n++:D6}", new(x, 0, z)));
        foreach (int z in (ReadOnlySpan<int>)[-HalfLength, HalfLength - 1, HalfLength])
            blocks.Add(Block("cube", $"cube{n++:D6}", new(0, 1, z)));
        for (int i = 0; i < Wings; i++)
            blocks.Add(Block("wing", $"wing{n++:D6}", new(i % 2 == 0 ? -2 : 2, 1, i / 2 * 2 - 8)));
        for (int i = 0; i < Thrusters; i++)
        {
            int side = i % 2 == 0 ? -1 : 1;
            blocks.Add(Block("thruster", $"jet{n++:D7}", new(side * (HalfWidth + 0.5f), 0.5f, i / 2 * 2 - 10), Rotations.Euler(0, 0, -90 * side)));
        }
        return new ConstructionSave { name = "bench aircraft", blocks = blocks, wheels = [], springs = [], custom_buttons = [] };
    }
}

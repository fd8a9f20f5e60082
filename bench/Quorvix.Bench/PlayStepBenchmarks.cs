using System.Numerics;
using Quorvix.Game.Controls;
using Quorvix.Game.Editor;
using Quorvix.Game.Physics;
using Quorvix.Game.Records;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.Physics;
using static Quorvix.Bench.BenchBlocks;

namespace Quorvix.Bench;

/// <summary>
/// A 200-part car in play on the course: 181 blocks around the root block in two layers, 8
/// medium wheels driven with the gas held, and 10 hinges on the roof; the game's step runs the
/// controls, wheels and car buttons before physics.
/// </summary>
public class PlayStepBenchmarks : CreationStepBenchmarks
{
    private const int HalfWidth = 3, HalfLength = 6, Hinges = 10;

    protected override ConstructionSave Record() => Car();

    // The figures only mean something for the car described above.
    protected override void Check(creation assembled)
    {
        int parts = assembled.creation_objects.Count;
        int wheels = assembled.Owner.GetComponentsInChildren<WheelColliderSource>().Count(w => w.inited);
        int hinges = assembled.Owner.GetComponentsInChildren<ConfigurableJoint>().Count;
        if (parts != 200 || wheels != 8 || hinges != Hinges)
            throw new InvalidOperationException($"the car has {parts} parts, {wheels} live wheels and {hinges} hinges");
    }

    protected override void Start(constructor cons, creation assembled)
    {
        cons.LoadCreationControls();
        foreach (car_control_button gas in cons.Owner.GetComponentsInChildren<car_control_button>(includeInactive: true))
            if (gas.b_type == CarButtonType.gas) gas.Press();
    }

    /// <summary>Blocks on a grid a unit apart, the root block at the origin, and wheels on the long sides.</summary>
    internal static ConstructionSave Car()
    {
        var blocks = new List<ConstructionBlock>();
        var wheels = new List<ConstructionWheel>();
        int n = 0;
        for (int layer = 0; layer < 2; layer++)
            for (int x = -HalfWidth; x <= HalfWidth; x++)
                for (int z = -HalfLength; z <= HalfLength; z++)
                    if (layer != 0 || x != 0 || z != 0) blocks.Add(Block("cube", $"cube{n++:D6}", new(x, layer, z)));
        for (int i = 0; i < Hinges; i++)
            blocks.Add(Block("hinge", $"hinge{n++:D5}", new(i % 5 - 2, 2, i / 5 * 4 - 2)));
        foreach (int z in (ReadOnlySpan<int>)[-6, -2, 2, 6])
            foreach (int side in (ReadOnlySpan<int>)[-1, 1])
            {
                string id = $"wheel{n++:D5}";
                blocks.Add(Block("wheel_medium", id, new(side * (HalfWidth + 0.5f), 0.5f, z), Rotations.Euler(0, 0, -90 * side)));
                wheels.Add(new ConstructionWheel(id) { type = WheelType.lead, direction = side });
            }
        return new ConstructionSave { name = "bench car", blocks = blocks, wheels = wheels, springs = [], custom_buttons = [] };
    }
}

using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quorvix.Game;
using Quorvix.Game.Controls;
using Quorvix.Game.Editor;
using Quorvix.Game.Physics;
using Quorvix.Game.Presentation;
using Quorvix.Game.Records;
using Quorvix.Platform.Content;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.Physics;
using Quorvix.Platform.SceneGraph;
using Quorvix.Platform.Storage;

namespace Quorvix.Bench;

/// <summary>
/// A 200-part car in play on the course: 181 blocks around the root block in two layers, 8
/// medium wheels driven with the gas held, and 10 hinges on the roof. The game's step (every
/// component's fixed and frame work: controls, wheels, the car buttons, then physics) against the
/// bare physics step of the same bodies and joints. Each invocation runs 500 steps of 0.02 s from a
/// freshly assembled car; the figures are per step.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 8, invocationCount: 1)]
public class PlayStepBenchmarks
{
    private const int Steps = 500, HalfWidth = 3, HalfLength = 6, Hinges = 10;
    private const float Dt = 0.02f;

    private Scene _scene = null!;
    private PhysicsSystem _physics = null!;
    private string _data = "";

    [IterationSetup]
    public void BuildCar()
    {
        _data = Directory.CreateTempSubdirectory("quorvix2-bench-").FullName;
        var services = new GameServices(ContentLibrary.Locate(), new DataFolder(_data), SystemLanguage.English);
        _scene = BuildingScene.Create(services);
        _scene.Time.FixedDeltaTime = Dt;
        _physics = PhysicsSystem.Of(_scene);
        _physics.AllowSleep = false;
        _scene.Step(Dt);
        constructor cons = constructor.In(_scene);
        creation car = _scene.FindObjectOfType<creation>()!;
        cons.SelectCreationForEdit(car);
        cons.CreateCreation(car, Record());
        _scene.Step(Dt);
        _scene.Step(Dt);
        car.InitCreation();
        Check(car);
        cons.LoadCreationControls();
        foreach (car_control_button gas in cons.Owner.GetComponentsInChildren<car_control_button>(includeInactive: true))
            if (gas.b_type == CarButtonType.gas) gas.Press();
        _scene.Step(Dt);
    }

    // The figures only mean something for the car described above.
    private static void Check(creation car)
    {
        int parts = car.creation_objects.Count;
        int wheels = car.Owner.GetComponentsInChildren<WheelColliderSource>().Count(w => w.inited);
        int hinges = car.Owner.GetComponentsInChildren<ConfigurableJoint>().Count;
        if (parts != 200 || wheels != 8 || hinges != Hinges)
            throw new InvalidOperationException($"the car has {parts} parts, {wheels} live wheels and {hinges} hinges");
    }

    [IterationCleanup]
    public void Clean() => Directory.Delete(_data, recursive: true);

    /// <summary>Blocks on a grid a unit apart, the root block at the origin, and wheels on the long sides.</summary>
    internal static ConstructionSave Record()
    {
        var blocks = new List<ConstructionBlock>();
        var wheels = new List<ConstructionWheel>();
        int n = 0;
        for (int layer = 0; layer < 2; layer++)
            for (int x = -HalfWidth; x <= HalfWidth; x++)
                for (int z = -HalfLength; z <= HalfLength; z++)
                    if (layer != 0 || x != 0 || z != 0) blocks.Add(Block("cube", $"cube{n++:D6}", new(x, layer, z), Quaternion.Identity));
        for (int i = 0; i < Hinges; i++)
            blocks.Add(Block("hinge", $"hinge{n++:D5}", new(i % 5 - 2, 2, i / 5 * 4 - 2), Quaternion.Identity));
        foreach (int z in (ReadOnlySpan<int>)[-6, -2, 2, 6])
            foreach (int side in (ReadOnlySpan<int>)[-1, 1])
            {
                string id = $"wheel{n++:D5}";
                blocks.Add(Block("wheel_medium", id, new(side * (HalfWidth + 0.5f), 0.5f, z), Rotations.Euler(0, 0, -90 * side)));
                wheels.Add(new ConstructionWheel(id) { type = WheelType.lead, direction = side });
            }
        return new ConstructionSave { name = "bench car", blocks = blocks, wheels = wheels, springs = [], custom_buttons = [] };
    }

    private static ConstructionBlock Block(string name, string id, Vector3 at, Quaternion q) => new()
    {
        name = name, id = id, color = new ObjectColor(0.8f, 0.8f, 0.8f),
        trs = new TRS { xp = at.X, yp = at.Y, zp = at.Z, xa = q.X, ya = q.Y, za = q.Z, wa = q.W, xs = 1, ys = 1, zs = 1 },
    };

    [Benchmark(Baseline = true, OperationsPerInvoke = Steps)]
    public void BarePhysicsStep()
    {
        for (int i = 0; i < Steps; i++) _physics.Simulate(Dt);
    }

    [Benchmark(OperationsPerInvoke = Steps)]
    public void GameStep()
    {
        for (int i = 0; i < Steps; i++) _scene.Step(Dt);
    }
}

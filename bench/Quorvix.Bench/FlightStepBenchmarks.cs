using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quorvix.Game;
using Quorvix.Game.Controls;
using Quorvix.Game.Editor;
using Quorvix.Game.Parts;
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
/// A 200-part aircraft in flight high over the course: a deck of 163 blocks, 16 wings on top and
/// 20 thrusters along its sides, all at full thrust. The game's step (controls, thrusters, wings,
/// then physics) against the bare physics step of the same body. Each invocation runs 500 steps of
/// 0.02 s from a freshly assembled aircraft; the figures are per step.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 8, invocationCount: 1)]
public class FlightStepBenchmarks
{
    private const int Steps = 500, Thrusters = 20, Wings = 16, HalfWidth = 3, HalfLength = 11;
    private const float Dt = 0.02f;

    private Scene _scene = null!;
    private PhysicsSystem _physics = null!;
    private string _data = "";

    [IterationSetup]
    public void BuildAircraft()
    {
        _data = Directory.CreateTempSubdirectory("quorvix2-bench-").FullName;
        var services = new GameServices(ContentLibrary.Locate(), new DataFolder(_data), SystemLanguage.English);
        _scene = BuildingScene.Create(services);
        _scene.Time.FixedDeltaTime = Dt;
        _physics = PhysicsSystem.Of(_scene);
        _physics.AllowSleep = false;
        _scene.Step(Dt);
        constructor cons = constructor.In(_scene);
        creation aircraft = _scene.FindObjectOfType<creation>()!;
        aircraft.Owner.Position = new Vector3(0, 80, 0);
        cons.SelectCreationForEdit(aircraft);
        cons.CreateCreation(aircraft, Record());
        _scene.Step(Dt);
        _scene.Step(Dt);
        aircraft.InitCreation();
        Check(aircraft);
        foreach (object_control c in aircraft.Owner.GetComponentsInChildren<object_control>())
            if (c.c_type == ControlType.turbine) c.Move(1);
        _scene.Step(Dt);
    }

    // The figures only mean something for the aircraft described above.
    private static void Check(creation aircraft)
    {
        int parts = aircraft.creation_objects.Count;
        int thrusters = aircraft.Owner.GetComponentsInChildren<force>().Count(f => f.root_body is not null);
        int wings = aircraft.Owner.GetComponentsInChildren<wing>().Count(w => w.root_body is not null);
        if (parts != 200 || thrusters != Thrusters || wings != Wings)
            throw new InvalidOperationException($"the aircraft has {parts} parts, {thrusters} live thrusters and {wings} live wings");
    }

    [IterationCleanup]
    public void Clean() => Directory.Delete(_data, recursive: true);

    /// <summary>A deck of blocks, the root block in its middle; wings in two rows on top, thrusters on the long sides.</summary>
    internal static ConstructionSave Record()
    {
        var blocks = new List<ConstructionBlock>();
        int n = 0;
        for (int x = -HalfWidth; x <= HalfWidth; x++)
            for (int z = -HalfLength; z <= HalfLength; z++)
                if (x != 0 || z != 0) blocks.Add(Block("cube", $"cube{n++:D6}", new(x, 0, z), Quaternion.Identity));
        foreach (int z in (ReadOnlySpan<int>)[-HalfLength, HalfLength - 1, HalfLength])
            blocks.Add(Block("cube", $"cube{n++:D6}", new(0, 1, z), Quaternion.Identity));
        for (int i = 0; i < Wings; i++)
            blocks.Add(Block("wing", $"wing{n++:D6}", new(i % 2 == 0 ? -2 : 2, 1, i / 2 * 2 - 8), Quaternion.Identity));
        for (int i = 0; i < Thrusters; i++)
        {
            int side = i % 2 == 0 ? -1 : 1;
            blocks.Add(Block("thruster", $"jet{n++:D7}", new(side * (HalfWidth + 0.5f), 0.5f, i / 2 * 2 - 10), Rotations.Euler(0, 0, -90 * side)));
        }
        return new ConstructionSave { name = "bench aircraft", blocks = blocks, wheels = [], springs = [], custom_buttons = [] };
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

using BenchmarkDotNet.Attributes;
using Quorvix.Game;
using Quorvix.Game.Editor;
using Quorvix.Game.Physics;
using Quorvix.Game.Presentation;
using Quorvix.Game.Records;
using Quorvix.Platform.Content;
using Quorvix.Platform.Physics;
using Quorvix.Platform.SceneGraph;
using Quorvix.Platform.Storage;

namespace Quorvix.Bench;

/// <summary>
/// A creation in play in the building scene: the game's step (every component's fixed and frame
/// work, then physics) against the bare physics step of the same bodies and joints. Each invocation
/// runs 500 steps of 0.02 s from a freshly assembled creation, sleeping off; the figures are per step.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 8, invocationCount: 1)]
public abstract class CreationStepBenchmarks
{
    private const int Steps = 500;
    protected const float Dt = 0.02f;

    private Scene _scene = null!;
    private PhysicsSystem _physics = null!;
    private string _data = "";

    /// <summary>The creation to play.</summary>
    protected abstract ConstructionSave Record();

    /// <summary>Moves the world's creation before it is built on; it stays where it is unless a benchmark says.</summary>
    protected virtual void Place(creation world) { }

    /// <summary>Throws unless the assembled creation is the one the figures describe.</summary>
    protected abstract void Check(creation assembled);

    /// <summary>What the player does once play starts: the gas held, the thrusters opened.</summary>
    protected abstract void Start(constructor cons, creation assembled);

    [IterationSetup]
    public void Assemble()
    {
        _data = Directory.CreateTempSubdirectory("quorvix2-bench-").FullName;
        var services = new GameServices(ContentLibrary.Locate(), new DataFolder(_data), SystemLanguage.English);
        _scene = BuildingScene.Create(services);
        _scene.Time.FixedDeltaTime = Dt;
        _physics = PhysicsSystem.Of(_scene);
        _physics.AllowSleep = false;
        _scene.Step(Dt);
        constructor cons = constructor.In(_scene);
        creation built = _scene.FindObjectOfType<creation>()!;
        Place(built);
        cons.SelectCreationForEdit(built);
        cons.CreateCreation(built, Record());
        _scene.Step(Dt);
        _scene.Step(Dt);
        built.InitCreation();
        Check(built);
        Start(cons, built);
        // Play start leaves the parts' and anchors' fixed bodies to leave the engine over the next frames
        // (each step with them still in costs more); the measured steps come after, as in play.
        int frames = built.creation_objects.Count * 8 / PhysicsSystem.RetiredRemovedPerFrame + 1;
        for (int i = 0; i < frames; i++) _scene.Step(Dt);
    }

    [IterationCleanup]
    public void Clean() => Directory.Delete(_data, recursive: true);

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

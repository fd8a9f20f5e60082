using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quorvix.Game.Combat;
using Quorvix.Platform.Physics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Bench;

/// <summary>
/// A field of 50 resting crates with 100 shells flying among them: the game's step with the crates
/// as damage receivers and the shells sweeping their travel, against the step of the same field
/// without receivers or shells. Each invocation runs 200 steps of 0.02 s from a fresh field; the
/// shells are unarmed, so all 100 live through it.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 8, invocationCount: 1)]
public class CombatStepBenchmarks
{
    private const int Steps = 200, Crates = 50, Shells = 100;
    private const float Dt = 0.02f;

    private Scene _scene = null!;

    [IterationSetup(Target = nameof(FieldStep))]
    public void Field() => _scene = Build(combat: false);

    [IterationSetup(Target = nameof(CombatStep))]
    public void FieldUnderFire() => _scene = Build(combat: true);

    private static Scene Build(bool combat)
    {
        var scene = new Scene();
        scene.Time.FixedDeltaTime = Dt;
        _ = PhysicsSystem.Of(scene);
        SceneObject ground = scene.CreateObject("ground");
        ground.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
        for (int i = 0; i < Crates; i++)
        {
            SceneObject crate = scene.CreateObject("crate");
            crate.Position = new Vector3(i % 10 * 2 - 9, 0.5f, i / 10 * 2 + 10);
            crate.AddComponent<BoxCollider>();
            crate.AddComponent<RigidBody>().Mass = 2f;
            if (combat) crate.AddComponent<creation_damage>().need_init = false;
        }
        for (int i = 0; combat && i < Shells; i++)
        {
            SceneObject shell = scene.CreateObject("shell");
            shell.Position = new Vector3(i % 10 * 2 - 9, 0.3f + i / 10 * 0.1f, 0);
            bullet_damage b = shell.AddComponent<bullet_damage>();
            b.speed = 30f;
        }
        scene.Step(Dt);
        return scene;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Steps)]
    public void FieldStep() => Run();

    [Benchmark(OperationsPerInvoke = Steps)]
    public void CombatStep()
    {
        Run();
        int live = _scene.FindObjectsOfType<bullet_damage>().Count;
        if (live != Shells) throw new InvalidOperationException($"{live} of {Shells} shells lived through the run");
    }

    private void Run()
    {
        for (int i = 0; i < Steps; i++) _scene.Step(Dt);
    }
}

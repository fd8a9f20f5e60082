using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Quorvix.Platform.Physics;
using Quorvix.Platform.Physics.Engine;
using Quorvix.Platform.SceneGraph;
using JRigidBody = Jitter2.Dynamics.RigidBody;
using RigidBody = Quorvix.Platform.Physics.RigidBody;
using JointDrive = Quorvix.Platform.Physics.JointDrive;

namespace Quorvix.Bench;

/// <summary>
/// One physics step of 200 boxes resting on the ground, linked in fifty rows of four by 150
/// driven hinges (configurable joints: linear axes and two angular axes locked, a stiff drive on
/// the third): our layer (scene objects, components, pose write-back, contact bookkeeping) against
/// a bare Jitter2 world holding the same shapes and the same constraints, with the same solver
/// settings and sleeping off in both, so every step does the full work. Each invocation runs
/// 1,000 steps from a fresh world; the figures are per step.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 8, invocationCount: 1)]
public class PhysicsStepBenchmarks
{
    private const int Rows = 50, PerRow = 4, Steps = 1_000;
    private const float Dt = 0.02f, Gap = 1.2f;
    private static readonly JointDrive Drive = new(1_000_000f, 1_000f, 1_000_000f);

    private PhysicsSystem _layer = null!;
    private World _bare = null!;

    private static Vector3 PositionOf(int row, int i) => new(row % 10 * 6f + i * Gap, 0.5f, row / 10 * 3f);

    [IterationSetup(Target = nameof(OurLayer))]
    public void BuildLayer()
    {
        var scene = new Scene();
        _layer = PhysicsSystem.Of(scene);
        _layer.AllowSleep = false;
        SceneObject ground = scene.CreateObject("ground");
        ground.Position = new Vector3(30, -0.5f, 6);
        ground.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);
        for (int row = 0; row < Rows; row++)
        {
            RigidBody? previous = null;
            for (int i = 0; i < PerRow; i++)
            {
                SceneObject o = scene.CreateObject($"box{row}_{i}");
                o.Position = PositionOf(row, i);
                o.AddComponent<BoxCollider>();
                RigidBody body = o.AddComponent<RigidBody>();
                if (previous is not null)
                {
                    var j = o.AddComponent<ConfigurableJoint>();
                    j.ConnectedBody = previous;
                    j.Anchor = new Vector3(-Gap / 2, 0, 0);
                    j.Axis = Vector3.UnitZ;
                    j.XMotion = j.YMotion = j.ZMotion = JointMotion.Locked;
                    j.AngularYMotion = j.AngularZMotion = JointMotion.Locked;
                    j.AngularXMotion = JointMotion.Free;
                    j.AngularXDrive = Drive;
                }
                previous = body;
            }
        }
        _layer.SyncTransforms();
    }

    [IterationSetup(Target = nameof(BareJitter))]
    public void BuildBare()
    {
        _bare = new World
        {
            SubstepCount = PhysicsSystem.DefaultSubsteps,
            SolverIterations = (PhysicsSystem.DefaultSolverIterations, PhysicsSystem.DefaultRelaxationIterations),
            AllowDeactivation = false,
        };
        JRigidBody ground = _bare.CreateRigidBody();
        ground.AddShape(new BoxShape(100, 1, 100));
        ground.Position = new JVector(30, -0.5f, 6);
        ground.MotionType = MotionType.Static;
        ground.Friction = PhysicsSystem.DefaultFriction;
        // Bodies first, then the joints' constraints, in the same order as our layer makes them,
        // so both worlds lay out their memory alike and the ratio shows only our layer's cost.
        var rows = new JRigidBody[Rows, PerRow];
        for (int row = 0; row < Rows; row++)
            for (int i = 0; i < PerRow; i++)
            {
                JRigidBody body = _bare.CreateRigidBody();
                body.AddShape(new BoxShape(1));
                Vector3 p = PositionOf(row, i);
                body.Position = new JVector(p.X, p.Y, p.Z);
                body.Damping = (0f, 0.05f * Dt);
                body.Friction = PhysicsSystem.DefaultFriction;
                rows[row, i] = body;
            }
        for (int row = 0; row < Rows; row++)
            for (int i = 1; i < PerRow; i++)
            {
                JRigidBody previous = rows[row, i - 1], body = rows[row, i];
                Vector3 p = PositionOf(row, i);
                var anchor = new JVector(p.X - Gap / 2, p.Y, p.Z);
                var drive = _bare.CreateConstraint<AngularAxisDrive>(previous, body);
                drive.Initialize(JVector.UnitZ);
                drive.SetDrive(Drive.PositionSpring, Drive.PositionDamper, Drive.MaximumForce);
                var ball = _bare.CreateConstraint<BallSocket>(previous, body);
                ball.Initialize(anchor);
                ball.Softness = 1e-6f;
                var hinge = _bare.CreateConstraint<HingeAngle>(previous, body);
                hinge.Initialize(JVector.UnitZ, AngularLimit.Full);
                hinge.Softness = 1e-6f;
            }
    }

    // The bare world holds native memory: each iteration's is freed before the next is made.
    [IterationCleanup(Target = nameof(BareJitter))]
    public void DropBare() => _bare.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Steps)]
    public void BareJitter()
    {
        for (int i = 0; i < Steps; i++) _bare.Step(Dt, multiThread: false);
    }

    [Benchmark(OperationsPerInvoke = Steps)]
    public void OurLayer()
    {
        for (int i = 0; i < Steps; i++) _layer.Simulate(Dt);
    }
}

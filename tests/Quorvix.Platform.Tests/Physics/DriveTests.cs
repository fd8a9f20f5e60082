/*
 * Checks a joint drive against the textbook formulas for a spring and damper. Slider builds a
 * weightless, drag-free body that can move only along x, so the drive is the only force besides
 * what a test applies. JointDrive takes stiffness, damping and maximum force, and 1e6 is high
 * enough not to limit these cases. Each test then steps the rig and compares period, stretch,
 * approach or speed with the expected value.
 */
using System.Numerics;
using Quorvix.Platform.Physics;

namespace Quorvix.Platform.Tests.Physics;

/// <summary>A slider of mass 2 on an x drive to the world: the drive must act as the spring and damper it names.</summary>
public class DriveTests
{
    private static (PhysicsRig Rig, RigidBody Body, ConfigurableJoint Joint) Slider(JointDrive drive)
    {
        var rig = new PhysicsRig();
        rig.Physics.Gravity = Vector3.Zero;
        RigidBody body = rig.Box(Vector3.Zero, mass: 2f);
        body.Drag = 0;
        var j = body.Owner.AddComponent<ConfigurableJoint>();
        j.XMotion = JointMotion.Free;
        j.YMotion = j.ZMotion = JointMotion.Locked;
        j.AngularXMotion = j.AngularYMotion = j.AngularZMotion = JointMotion.Locked;
        j.XDrive = drive;
        // Runs one step while the body sits at its target, so the joint is in place before a test
        // sets velocities or targets.
        rig.Step();
        return (rig, body, j);
    }

    [Fact]
    public void A_spring_drive_oscillates_at_its_natural_period()
    {
        var (rig, body, _) = Slider(new JointDrive(200f, 0f, 1e6f));
        body.Velocity = new Vector3(1, 0, 0);
        var crossings = new List<float>();
        float previous = 0, time = 0;
        for (int i = 0; i < 200; i++)
        {
            rig.Step();
            time += PhysicsRig.Dt;
            float x = body.Owner.Position.X;
            // Counts only crossings from positive to non-positive, one per full period.
            if (previous > 0 && x <= 0) crossings.Add(time);
            previous = x;
        }
        // Averages from the first crossing to the last, so the starting phase drops out. With a
        // period of 2π√(2/200) = 0.63 s, four seconds give six crossings and five periods, which
        // spreads the 0.02 s timing error thin.
        float period = (crossings[^1] - crossings[0]) / (crossings.Count - 1);
        float expected = 2 * MathF.PI * MathF.Sqrt(2f / 200f);
        Assert.InRange(period, expected * 0.98f, expected * 1.02f);
    }

    [Fact]
    public void A_steady_pull_stretches_the_spring_by_force_over_stiffness_and_a_weak_drive_gives_way()
    {
        var (rig, body, joint) = Slider(new JointDrive(400f, 60f, 1e6f));
        // The pull is renewed at every step, since a force acts for one step only. The body
        // settles where the spring balances it: 20 / 400 = 0.05, with the drive reporting -20
        // against the pull.
        rig.Step(100, () => body.AddForce(new Vector3(20, 0, 0)));
        Assert.InRange(body.Owner.Position.X, 0.0495f, 0.0505f);
        Assert.InRange(joint.CurrentDriveForce, -20.2f, -19.8f);

        var (weakRig, weak, weakJoint) = Slider(new JointDrive(400f, 60f, 5f));
        weakRig.Step(100, () => weak.AddForce(new Vector3(20, 0, 0)));
        // Capped at 5, the drive leaves a net force of 15 on a mass of 2. That is 7.5 of
        // acceleration, or about 15 units in two seconds.
        Assert.True(weak.Owner.Position.X > 5f, "a drive capped at 5 cannot hold a pull of 20");
        Assert.InRange(MathF.Abs(weakJoint.CurrentDriveForce), 4.9f, 5.0001f);
    }

    [Fact]
    public void A_critically_damped_drive_reaches_its_target_without_overshoot()
    {
        float k = 200f, m = 2f;
        // Critical damping is 2√(km) = 2√(200 * 2) = 40, the least that avoids overshoot.
        var (rig, body, joint) = Slider(new JointDrive(k, 2 * MathF.Sqrt(k * m), 1e6f));
        joint.TargetPosition = new Vector3(1, 0, 0);
        float highest = 0;
        // Tracks the peak throughout the run, because an overshoot would no longer show in the
        // final position.
        rig.Step(100, () => highest = MathF.Max(highest, body.Owner.Position.X));
        Assert.InRange(body.Owner.Position.X, 0.995f, 1.0f);
        Assert.True(highest <= 1.001f, $"overshot to {highest}");
    }

    [Fact]
    public void A_velocity_target_with_only_a_damper_is_a_motor()
    {
        // With zero stiffness no position pulls the body back, so only the speed error drives it.
        // After four time constants the speed is 3 * (1 - e^-4) = 2.945, just inside the lower
        // limit.
        var (rig, body, joint) = Slider(new JointDrive(0f, 4f, 1e6f));
        joint.TargetVelocity = new Vector3(3, 0, 0);
        rig.Step(100);
        // Time constant m/c = 0.5 s: after 2 s the speed is within 2 % of the target.
        Assert.InRange(body.Velocity.X, 2.94f, 3.0f);
    }
}

/*
 * Simulates each kind of joint on a small two-body rig and checks the motion it allows, drives or
 * stops. The theory picks one check per kind; the check builds its rig through `Make`, sets
 * targets or pushes the moving body, then steps the physics by 0.02 s at a time. Peaks and lows
 * are gathered in the per-step callback, so a brief overshoot fails even if the final pose is
 * right.
 */
using System.Numerics;
using Quorvix.Game.Physics;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.Physics;

namespace Quorvix.Game.Tests.Physics;

public class JointKindTests
{
    /// <summary>Every kind a part can carry (the root makes no joint), so a new kind is tested or the test fails.</summary>
    public static TheoryData<JointType> JointedKinds => [.. Enum.GetValues<JointType>().Where(k => k != JointType.Root)];

    [Theory]
    [MemberData(nameof(JointedKinds))]
    public void Each_kind_behaves_as_its_part_needs(JointType kind)
    {
        // A kind missing from this switch throws, so adding an enum value requires a behaviour
        // check here as well.
        Action check = kind switch
        {
            JointType.Fixed => FixedHolds,
            JointType.Linear => LinearReachesTarget,
            JointType.Ang_control => AngularControlReachesAndHolds,
            JointType.Ang_free => VelocityMotorReachesSpeedWithinItsTorque,
            JointType.Ang_lim_control => LimitedControlStaysInsideLimits,
            JointType.Ang_lim_free => FreeAxleTurnsWithoutPull,
            JointType.Spring => SpringReturnsAndSlidesWithinTravel,
            JointType.spring_free => SoftLimitsGiveAsTheirSpring,
            JointType.hingle => HardLimitsStopTheSwing,
            _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "no behaviour test for this joint kind"),
        };
        check();
    }

    private static (JointRig Rig, ConfigurableJoint Joint) Make(JointType kind, JointParams jp, bool wheel = false)
    {
        var rig = new JointRig(wheel);
        ConfigurableJoint? returned = joint_creator.CreateJoint(kind, rig.Moving, rig.Base, rig.Anchor, jp);
        // The joint is looked up on the moving body because `CreateJoint` is expected to return
        // null for `Fixed`; for other kinds the returned joint must be this same component.
        ConfigurableJoint joint = rig.Moving.Owner.GetComponent<ConfigurableJoint>()!;
        Assert.True(kind == JointType.Fixed ? returned is null : returned == joint);
        return (rig, joint);
    }

    private static void FixedHolds()
    {
        var (rig, _) = Make(JointType.Fixed, new JointParams());
        // Two simulated seconds of gravity on a lever held at one end would show any give in the
        // joint as a drop or a tilt.
        rig.Step(100);
        Assert.True(Vector3.Distance(rig.Moving.Owner.Position, new Vector3(0, 0, 1.5f)) < 0.01f);
        Assert.InRange(rig.Pitch, -0.5f, 0.5f);
    }

    private static void LinearReachesTarget()
    {
        var (rig, joint) = Make(JointType.Linear, new JointParams());
        joint.TargetPosition = new Vector3(0.5f, 0, 0);
        rig.Step(50);
        Assert.InRange(rig.Moving.Owner.Position.X, 0.495f, 0.505f);
        Assert.InRange(joint.CurrentPosition, 0.495f, 0.505f);
        // Height and pitch are checked too, so the slide along X must not let the lever's weight
        // move or turn it in other directions.
        Assert.InRange(rig.Moving.Owner.Position.Y, -0.01f, 0.01f);
        Assert.InRange(rig.Pitch, -0.5f, 0.5f);
    }

    private static void AngularControlReachesAndHolds()
    {
        var (rig, joint) = Make(JointType.Ang_control, new JointParams());
        joint.TargetRotation = Rotations.Euler(40, 0, 0);
        rig.Step(50);
        Assert.InRange(joint.CurrentAngle, 39f, 41f);
        float lo = float.MaxValue, hi = float.MinValue;
        // Extremes are taken only in the second run of 50 steps, after the approach to 40 degrees,
        // so they measure how steadily the angle is held.
        rig.Step(50, () => { lo = MathF.Min(lo, joint.CurrentAngle); hi = MathF.Max(hi, joint.CurrentAngle); });
        Assert.True(hi - lo < 0.2f, $"held between {lo} and {hi}");
        Assert.True(rig.Moving.AngularVelocity.Length() < 0.05f);
        // The signs are opposite: a positive turn about X lowers the tip, which `Pitch` counts as
        // negative.
        Assert.Equal(joint.CurrentAngle, -rig.Pitch, 1);
    }

    private static void VelocityMotorReachesSpeedWithinItsTorque()
    {
        var (rig, joint) = Make(JointType.Ang_free, new JointParams { max_forse = 0.5f }, wheel: true);
        joint.TargetAngularVelocity = new Vector3(5, 0, 0);
        float peak = 0;
        // The peak must come near the cap of 0.5 without passing it. Taken as a solid box, the
        // wheel has an inertia of 1/6 about X, so that torque gives 3 rad/s² and reaches 5 rad/s
        // in about 1.7 s of the 3 s run.
        rig.Step(150, () => peak = MathF.Max(peak, MathF.Abs(joint.CurrentDriveTorque)));
        Assert.InRange(rig.Moving.AngularVelocity.X, 4.95f, 5.05f);
        Assert.InRange(peak, 0.45f, 0.5f + 1e-4f);
    }

    private static void LimitedControlStaysInsideLimits()
    {
        var (rig, joint) = Make(JointType.Ang_lim_control, new JointParams { min_value = -30, max_value = 60 });
        joint.TargetRotation = Rotations.Euler(45, 0, 0);
        rig.Step(50);
        Assert.InRange(joint.CurrentAngle, 44f, 46f);

        float hi = float.MinValue;
        // Targets of 90 and then -80 lie outside the range of -30 to 60, so the joint should stop
        // near each limit instead of following them.
        joint.TargetRotation = Rotations.Euler(90, 0, 0);
        rig.Step(100, () => hi = MathF.Max(hi, joint.CurrentAngle));
        Assert.InRange(hi, 58f, 61f);

        float lo = float.MaxValue;
        joint.TargetRotation = Rotations.Euler(-80, 0, 0);
        rig.Step(100, () => lo = MathF.Min(lo, joint.CurrentAngle));
        Assert.InRange(lo, -31f, -28f);
    }

    private static void FreeAxleTurnsWithoutPull()
    {
        var (rig, _) = Make(JointType.Ang_lim_free, new JointParams(), wheel: true);
        rig.Step();
        rig.Moving.AngularVelocity = new Vector3(3, 0, 0);
        rig.Step(100);
        // The rig sets angular drag to zero and centres the wheel on its anchor, so neither drag
        // nor weight accounts for a loss of spin; the joint may cost at most 0.05 of 3 rad/s.
        Assert.InRange(rig.Moving.AngularVelocity.X, 2.95f, 3.01f);
        Assert.InRange(MathF.Abs(rig.Moving.AngularVelocity.Y) + MathF.Abs(rig.Moving.AngularVelocity.Z), 0f, 0.01f);
    }

    private static void SpringReturnsAndSlidesWithinTravel()
    {
        var jp = new JointParams { force = 300, dump = 100, max_forse = 60, max_value = 0.5f };
        var (rig, joint) = Make(JointType.Spring, jp);
        rig.Step();
        // An impulse of 30 on mass 30 starts the lever at speed 1. Damping of 100 would then ask
        // for a force of 100, which makes the cap of 60 matter.
        rig.Moving.AddForce(new Vector3(30, 0, 0), ForceMode.Impulse);
        float far = 0, push = 0;
        rig.Step(250, () => { far = MathF.Max(far, rig.Moving.Owner.Position.X); push = MathF.Max(push, MathF.Abs(joint.CurrentDriveForce)); });
        Assert.InRange(far, 0.1f, 0.5f);
        Assert.InRange(push, 30f, 60f + 1e-3f);
        Assert.InRange(rig.Moving.Owner.Position.X, -0.01f, 0.01f);

        // Without stiffness the rod only slides, slowed by the damper, until its travel ends.
        var (loose, _) = Make(JointType.Spring, new JointParams { force = 0, dump = 30, max_forse = 1000, max_value = 0.5f });
        loose.Step();
        // This starts at speed 2; with damping over mass at 1 per second it would glide 2 units,
        // so the travel limit of 0.5 has to stop it.
        loose.Moving.AddForce(new Vector3(60, 0, 0), ForceMode.Impulse);
        far = 0;
        loose.Step(150, () => far = MathF.Max(far, loose.Moving.Owner.Position.X));
        Assert.InRange(far, 0.45f, 0.52f);
        Assert.InRange(loose.Moving.Owner.Position.X, 0.3f, 0.52f);
        Assert.True(loose.Moving.Velocity.Length() < 0.02f);

        var (short_push, _) = Make(JointType.Spring, new JointParams { force = 0, dump = 30, max_forse = 1000, max_value = 0.5f });
        short_push.Step();
        short_push.Moving.AddForce(new Vector3(6, 0, 0), ForceMode.Impulse);
        short_push.Step(150);
        // v0 = 0.2 damped at c/m = 1 per second: it glides 0.2 and stays there.
        Assert.InRange(short_push.Moving.Owner.Position.X, 0.17f, 0.21f);
    }

    private static void SoftLimitsGiveAsTheirSpring()
    {
        var jp = new JointParams { force = 4000, dump = 200, min_value = -20, max_value = 20 };
        var (rig, joint) = Make(JointType.spring_free, jp);
        rig.Step(250);
        // Beyond the limit the spring alone holds the lever's weight: 30 · 9.81 · 1.5 / 4000 rad.
        float expected = 20f + 30f * 9.81f * 1.5f / 4000f * 180f / MathF.PI;
        // The estimate is 20 + 6.3 = 26.3 degrees and treats the weight's arm as a full 1.5. The
        // arm shortens as the lever drops, giving nearer 25.7, which the tolerance of 1.5 covers.
        Assert.InRange(-rig.Pitch, expected - 1.5f, expected + 1.5f);
        Assert.Equal(-rig.Pitch, MathF.Abs(joint.CurrentAngle), 0);
        Assert.True(rig.Moving.AngularVelocity.Length() < 0.05f);
    }

    private static void HardLimitsStopTheSwing()
    {
        var (rig, _) = Make(JointType.hingle, new JointParams { min_value = -20, max_value = 20 });
        float lowest = 0;
        rig.Step(100, () => lowest = MathF.Min(lowest, rig.Pitch));
        // The first check bounds the deepest point of the swing, the second the resting angle, so
        // a bounce through the stop fails as well.
        Assert.InRange(-lowest, 19f, 21f);
        Assert.InRange(-rig.Pitch, 19f, 21f);

        // The second axis swings only ±max_value too.
        float widest = 0;
        rig.Step(100, () =>
        {
            // The callback runs after each simulated step, so this torque acts from the next one
            // and must be added again every time to keep pressing against the stop.
            rig.Moving.AddTorque(new Vector3(0, 1000, 0));
            widest = MathF.Max(widest, MathF.Abs(rig.Yaw));
        });
        // The peak may pass the limit by 1.5 degrees while the torque drives the lever into it;
        // the final angle is held to a tighter bound.
        Assert.InRange(widest, 19f, 21.5f);
        Assert.InRange(MathF.Abs(rig.Yaw), 19f, 20.5f);
    }
}

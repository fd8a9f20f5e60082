/*
 * Runs object_control on a simulated joint and measures the body it moves. JointRig supplies the
 * scene and the bodies, and Drive joins them through joint_creator and connects the control with
 * InitJoint. The tests then alternate commands with seconds of simulation and read Turn, the
 * position or the angular velocity. Signs are compared between runs and not fixed, so it does not
 * matter which way a positive command turns the part.
 */
using System.Numerics;
using Quorvix.Game.Controls;
using Quorvix.Game.Physics;
using Quorvix.Game.Tests.Physics;
using Quorvix.Platform.Hosting;
using Quorvix.Platform.Physics;

namespace Quorvix.Game.Tests.Controls;

/// <summary>Each joint control kind commanded with "Move", seen in how the jointed body really moves.</summary>
public class JointMotionTests
{
    private readonly JointRig _rig = new(wheel: true);
    private readonly HeadlessHost _host;

    public JointMotionTests() => _host = new HeadlessHost(_rig.Scene);

    /// <summary>The wheel's turn about the joint's X axis, degrees, from where it started.</summary>
    private float Turn
    {
        // A turn about X moves the body's up vector in the YZ plane: at 90 degrees it is (0, 0,
        // 1), and Atan2(1, 0) gives 90. The result wraps at 180 degrees, so it suits only turns
        // that stay below that.
        get
        {
            Vector3 up = Vector3.Transform(Vector3.UnitY, _rig.Moving.Owner.Rotation);
            return MathF.Atan2(up.Z, up.Y) * 180f / MathF.PI;
        }
    }

    private object_control Drive(JointType kind, ControlType type, float speed)
    {
        var jp = new JointParams { min_value = -45, max_value = 45, max_forse = 1000 };
        // A linear joint measures travel in length and not in degrees, so it gets a range of its
        // own. The same parameters go to the joint and to the control.
        if (kind == JointType.Linear) (jp.min_value, jp.max_value) = (-0.5f, 0.5f);
        ConfigurableJoint cj = joint_creator.CreateJoint(kind, _rig.Moving, _rig.Base, _rig.Anchor, jp)!;
        joint j = _rig.Moving.Owner.AddComponent<joint>();
        j.joint_params = jp;
        object_control c = _rig.Moving.Owner.AddComponent<object_control>();
        c.c_type = type;
        c.speed = speed;
        c.InitJoint(cj, _rig.Moving, j);
        return c;
    }

    [Fact]
    public void An_angle_control_turns_the_part_to_its_limit_and_holds_it_there()
    {
        object_control c = Drive(JointType.Ang_lim_control, ControlType.angle, speed: 60);
        c.Move(1);
        _host.RunSeconds(0.5f);
        float halfway = Turn;
        _host.RunSeconds(1.5f);
        // Speed 60 for half a second aims at 30 degrees. After two seconds the command would reach
        // 120, but the limit of 45 holds it.
        Assert.InRange(MathF.Abs(halfway), 20f, 40f);
        Assert.InRange(MathF.Abs(Turn), 40f, 50f);
        // The other way round.
        c.Move(-1);
        // The way from one limit to the other is 90 degrees, 1.5 seconds at this speed, so three
        // seconds leave time to arrive.
        _host.RunSeconds(3f);
        Assert.True(MathF.Sign(Turn) == -MathF.Sign(halfway) && MathF.Abs(Turn) > 40f, $"turned to {Turn} from {halfway}");
    }

    [Fact]
    public void An_angle_free_control_keeps_turning_while_the_command_lasts()
    {
        object_control c = Drive(JointType.Ang_control, ControlType.angle_free, speed: 60);
        c.Move(1);
        _host.RunSeconds(1f);
        // One second at speed 60 goes past the 45 that the parameters still carry, so that range
        // does not bind this kind.
        Assert.InRange(MathF.Abs(Turn), 50f, 70f);
        c.Stop();
        float held = Turn;
        _host.RunSeconds(1f);
        Assert.True(MathF.Abs(Turn - held) < 5f, $"drifted from {held} to {Turn}");
    }

    [Fact]
    public void A_linear_control_slides_the_part_to_its_end_of_travel()
    {
        object_control c = Drive(JointType.Linear, ControlType.linear, speed: 1);
        Vector3 start = _rig.Moving.Position;
        c.Move(1);
        // At speed 1 the command would cover 2 in this time; the part stops at 0.5, the end of its
        // range.
        _host.RunSeconds(2f);
        Vector3 moved = _rig.Moving.Position - start;
        Assert.True(MathF.Abs(moved.Length() - 0.5f) < 0.05f, $"moved {moved}");
    }

    [Fact]
    public void A_force_control_runs_the_motor_either_way_and_stopping_holds_it()
    {
        object_control c = Drive(JointType.Ang_free, ControlType.force, speed: 3);
        c.Move(1);
        _host.RunSeconds(1f);
        float forward = Vector3.Dot(_rig.Moving.AngularVelocity, Vector3.UnitX);
        c.Move(-1);
        // This run is longer than the first because the motor has to undo the forward spin before
        // it can build up speed the other way.
        _host.RunSeconds(1.5f);
        float back = Vector3.Dot(_rig.Moving.AngularVelocity, Vector3.UnitX);
        c.Stop();
        _host.RunSeconds(1.5f);
        Assert.True(MathF.Abs(forward) > 1f, $"ran at {forward} rad/s");
        Assert.True(MathF.Sign(back) == -MathF.Sign(forward) && MathF.Abs(back) > 1f, $"{forward} then {back}");
        Assert.True(_rig.Moving.AngularVelocity.Length() < 0.2f * MathF.Abs(back), $"still turning at {_rig.Moving.AngularVelocity}");
    }

    [Fact]
    public void A_torque_control_spins_up_a_free_axle_the_way_it_is_commanded()
    {
        object_control c = Drive(JointType.Ang_lim_free, ControlType.torque, speed: 5);
        c.Move(1);
        _host.RunSeconds(0.5f);
        float forward = Vector3.Dot(_rig.Moving.AngularVelocity, Vector3.UnitX);
        c.Move(-1);
        // Twice the forward time, so that an equal torque can first cancel the spin and then
        // reverse it. Only the sign is checked.
        _host.RunSeconds(1f);
        float back = Vector3.Dot(_rig.Moving.AngularVelocity, Vector3.UnitX);
        Assert.True(MathF.Abs(forward) > 0.5f, $"spun at {forward} rad/s");
        Assert.True(MathF.Sign(back) == -MathF.Sign(forward), $"{forward} then {back}");
    }
}

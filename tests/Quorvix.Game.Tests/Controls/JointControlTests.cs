/*
 * Checks how object_control moves target_vector within the bounds it takes in InitJoint. Bound
 * builds the joint, its limits and a control of speed 60 without a body, so the tests see the
 * commanded target and not a real motion.
 */
using Quorvix.Game.Controls;
using Quorvix.Game.Physics;
using Quorvix.Platform.Hosting;
using Quorvix.Platform.Physics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Tests.Controls;

public class JointControlTests
{
    private readonly HeadlessHost _host = new();

    private object_control Bound(ControlType type, float low = 0, float high = 0, float min = -1, float max = 1)
    {
        SceneObject part = _host.Scene.CreateObject("part");
        ConfigurableJoint cj = part.AddComponent<ConfigurableJoint>();
        cj.LowAngularXLimit = new SoftJointLimit(low);
        cj.HighAngularXLimit = new SoftJointLimit(high);
        joint j = part.AddComponent<joint>();
        j.joint_params.min_value = min;
        j.joint_params.max_value = max;
        object_control c = part.AddComponent<object_control>();
        c.c_type = type;
        c.speed = 60f;
        c.InitJoint(cj, null, j);
        return c;
    }

    [Fact]
    public void Angle_bounds_come_from_the_joint_limits_and_zero_limits_hold_it_still()
    {
        // The joint_params still hold -1 and 1 here, so the zeros can only come from the angular
        // limits.
        object_control c = Bound(ControlType.angle);
        Assert.Equal((0f, 0f), (c.min_value, c.max_value));
        c.Move(1);
        _host.Run(30);
        Assert.Equal(0f, c.target_vector.X);
    }

    [Fact]
    public void Auto_return_drifts_back_only_while_the_command_is_exactly_zero()
    {
        object_control c = Bound(ControlType.angle, low: -45, high: 45);
        c.auto_return = true;
        c.Move(1);
        _host.Run(30);
        // Speed 60 over 30 frames of a sixtieth of a second makes 30.
        Assert.Equal(30f, c.target_vector.X, 2);
        // Even this tiny command adds about 0.03 in 30 frames and keeps the return from starting.
        c.Move(0.001f);
        _host.Run(30);
        Assert.True(c.target_vector.X > 30f);
        c.Stop();
        _host.Run(60);
        Assert.InRange(c.target_vector.X, 0f, 20f);
    }

    [Fact]
    public void Linear_target_is_clamped_to_the_joint_range_while_the_command_runs()
    {
        object_control c = Bound(ControlType.linear, min: -0.5f, max: 2f);
        c.Move(1);
        // Unclamped, 240 frames would carry the target to 240, far past the end at 2.
        _host.Run(240);
        Assert.Equal(2f, c.target_vector.X);
        Assert.Equal(2f, c.cj!.TargetPosition.X);
        c.Move(-1);
        _host.Run(240);
        Assert.Equal(-0.5f, c.target_vector.X);
    }
}

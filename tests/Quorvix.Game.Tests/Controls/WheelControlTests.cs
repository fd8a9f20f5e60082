/*
 * Tests how object_control turns drive, stop and steering commands into brake torque, motor torque
 * and steering angle on a wheel, without building a machine. WheelPart makes the bare part, a test
 * gives a command, and the host has to run a frame before the wheel's values are read. The role
 * given to Init decides whether an idle wheel is braked.
 */
using Quorvix.Game.Controls;
using Quorvix.Game.Physics;
using Quorvix.Game.Records;
using Quorvix.Platform.Hosting;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Tests.Controls;

public class WheelControlTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test and each data row, so no wheel is
    /// left over from another case.
    /// </summary>
    private readonly HeadlessHost _host = new();

    /// <summary>A wheel part; without a role it is as in the editor, not yet set up for play.</summary>
    private (object_control, WheelColliderSource) WheelPart(WheelType? role)
    {
        SceneObject part = _host.Scene.CreateObject("wheel");
        SceneObject w = _host.Scene.CreateObject("wheel", part);
        WheelColliderSource wheel = w.AddComponent<WheelColliderSource>();
        // With a null role Init is not called, which leaves the wheel in its editor state.
        if (role is { } r) wheel.Init(r);
        object_control c = part.AddComponent<object_control>();
        c.c_type = ControlType.wheel;
        c.speed = 40f;
        return (c, wheel);
    }

    [Theory]
    [InlineData(WheelType.lead, 100f)]
    [InlineData(WheelType.netral, 100f)]
    [InlineData(WheelType.stergnlead, 100f)]
    [InlineData(WheelType.stering, 7f)]
    public void Drive_releases_the_brake_and_idle_brakes_all_but_steering_only_wheels(WheelType role, float idleBrake)
    {
        (object_control c, WheelColliderSource wheel) = WheelPart(role);
        // 7 is a marker that differs from both 0 and 100. It shows whether the control wrote the
        // brake or left it alone, and a steering-only wheel must still have 7 after stopping.
        wheel.m_wheelBrakeTorque = 7f;
        c.Move(1);
        _host.Run(1);
        Assert.Equal(0f, wheel.m_wheelBrakeTorque);
        Assert.Equal(40f, wheel.m_wheelMotorTorque);
        wheel.m_wheelBrakeTorque = 7f;
        c.Stop();
        _host.Run(1);
        Assert.Equal(idleBrake, wheel.m_wheelBrakeTorque);
        Assert.Equal(0f, wheel.m_wheelMotorTorque);
    }

    [Fact]
    public void Steering_eases_towards_the_lock_by_a_fraction_of_the_gap_each_frame()
    {
        (object_control c, WheelColliderSource wheel) = WheelPart(WheelType.stering);
        c.SetWheelSterring(-1);
        _host.Run(1);
        // Direction -1 aims at -30°. From 0 the first frame covers a sixtieth of the gap, which is
        // -0.5°.
        Assert.Equal(-30f / 60f, c.cur_sterring_angle, 4);
        _host.Run(1);
        // The remaining gap is -29.5, so the second frame adds about -0.4917 and the angle comes
        // to about -0.9917.
        Assert.Equal(-0.5f + (-30f + 0.5f) / 60f, c.cur_sterring_angle, 4);
        Assert.Equal(c.cur_sterring_angle, wheel.m_wheelSteerAngle);
        _host.RunSeconds(10);
        Assert.InRange(c.cur_sterring_angle, -30f, -29f);
        c.SetWheelSterring(0);
        _host.RunSeconds(10);
        // The return eases in the same way and must not swing past centre, hence the upper bound
        // of 0.
        Assert.InRange(c.cur_sterring_angle, -1f, 0f);
    }

    [Fact]
    public void A_wheel_not_yet_set_up_for_play_is_left_alone()
    {
        // In the editor a wheel has no role yet, which an idle brake would take for a neutral one.
        (object_control c, WheelColliderSource wheel) = WheelPart(null);
        _host.Run(3);
        Assert.Equal(0f, wheel.m_wheelBrakeTorque);
        // Once set up as steering-only it still never gets the idle brake.
        wheel.Init(WheelType.stering);
        _host.Run(3);
        Assert.Equal(0f, wheel.m_wheelBrakeTorque);
        // Shows that the control does reach this wheel, so the zero brake above is not just the
        // result of a dead link.
        c.Move(1);
        _host.Run(1);
        Assert.Equal(40f, wheel.m_wheelMotorTorque);
    }
}

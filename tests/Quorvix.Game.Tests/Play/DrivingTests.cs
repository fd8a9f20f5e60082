/*
 * Plays a four-wheeled car from the wizard to the road and judges it by its body's position,
 * velocity and heading. Every test first calls RunWizard, which gives the wheels their roles and
 * starts play; without it the car has no body to measure. Keys and mouse presses are scripted at
 * the host's current frame number and take effect only as the host runs on. The thresholds are
 * loose bounds on simulated motion, not exact results.
 */
using System.Numerics;
using Quorvix.Game.Records;
using Quorvix.Platform.Input;
using Quorvix.Platform.Interface;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Tests.Play;

/// <summary>A car built from records, set up through the wizard and driven with the keys over the course.</summary>
public sealed class DrivingTests : IDisposable
{
    /// <summary>
    /// Built anew for each test case, with wheels that have no roles until the wizard gives them.
    /// </summary>
    private readonly CarRig _car = new();

    public void Dispose() => _car.Dispose();

    [Fact]
    public void The_wizard_gives_the_roles_and_play_starts_on_the_play_screen()
    {
        _car.RunWizard();
        // The wizard picks all four wheels as driving and then the front two as steering, so the
        // front pair ends up with both roles.
        Assert.Equal([WheelType.stergnlead, WheelType.stergnlead, WheelType.lead, WheelType.lead],
            [_car.Wheel(CarRig.FrontLeft).type, _car.Wheel(CarRig.FrontRight).type, _car.Wheel(CarRig.BackLeft).type, _car.Wheel(CarRig.BackRight).type]);
        // Only the two right-hand indicators are clicked, which turns their sense from 1 to -1.
        Assert.Equal([1, -1, 1, -1],
            [_car.Wheel(CarRig.FrontLeft).direction, _car.Wheel(CarRig.FrontRight).direction, _car.Wheel(CarRig.BackLeft).direction, _car.Wheel(CarRig.BackRight).direction]);
        Assert.True(_car.Car.inited);
        Assert.True(_car.Cons.creation_controls.ActiveSelf);
        Assert.False(_car.Cons.car_controls_root.ActiveSelf);
        Assert.Equal("wait", _car.Cons.state);
    }

    [Fact]
    public void The_camera_follows_the_car_from_the_start_of_play()
    {
        _car.RunWizard();
        Assert.True(_car.Cons.cam_control.folow);
        Assert.Same(_car.Car.root_cube_inst, _car.Cons.cam_control.target);
        _car.Hold(KeyCode.W);
        _car.Game.Host.RunSeconds(2f);
        Vector3 root = _car.Car.root_cube_inst!.Position;
        // Makes sure the car has really moved, so that a camera left standing could not pass the
        // distance check.
        Assert.True(root.Z > 5f, $"the car is at {root}");
        Assert.True(Vector3.Distance(root, _car.Cons.cam_control.cam_pos) < 0.5f, $"the camera looks at {_car.Cons.cam_control.cam_pos}, the car is at {root}");
    }

    [Fact]
    public void Held_gas_drives_it_down_the_road_and_letting_go_stops_it()
    {
        _car.RunWizard();
        // Lets the car settle on its wheels, so the drop is not counted as travel.
        _car.Game.Host.RunSeconds(1f);
        Vector3 start = _car.Body.Position;
        _car.Hold(KeyCode.W);
        _car.Game.Host.RunSeconds(10f);
        Vector3 travelled = _car.Body.Position - start;
        Assert.True(travelled.Z > 20f, $"travelled {travelled}");
        // Sideways drift may be at most a fifth of the way forward: less than 4 for 20 travelled.
        Assert.True(MathF.Abs(travelled.X) < 0.2f * travelled.Z, $"travelled {travelled}");
        _car.Release(KeyCode.W);
        _car.Game.Host.RunSeconds(6f);
        Assert.True(_car.Body.Velocity.Length() < 0.3f, $"still moving at {_car.Body.Velocity}");
    }

    [Fact]
    public void Leaving_play_with_gas_held_stops_the_car()
    {
        _car.RunWizard();
        // The key is never released, so the car can come to rest only because leaving play cuts
        // the gas.
        _car.Hold(KeyCode.W);
        _car.Game.Host.RunSeconds(3f);
        _car.Game.Click(_car.Game.Ui("controls/back"));
        _car.Game.Host.RunSeconds(6f);
        Assert.True(_car.Body.Velocity.Length() < 0.3f, $"still moving at {_car.Body.Velocity} after leaving play");
    }

    [Fact]
    public void Steering_left_turns_it_left()
    {
        _car.RunWizard();
        _car.Game.Host.RunSeconds(1f);
        _car.Hold(KeyCode.W);
        _car.Game.Host.RunSeconds(2f);
        Vector3 heading = _car.Body.Owner.Forward;
        _car.Hold(KeyCode.A);
        _car.Game.Host.RunSeconds(2f);
        // For level headings the Y of the cross product is the sine of the turn, negative to the
        // left. Facing +Z and turning to (-0.5, 0, 0.87) gives -0.5; the limit of -0.2 asks for
        // about 11.5 degrees.
        Vector3 after = _car.Body.Owner.Forward;
        // Left of the heading, seen from above, in a left-handed basis with Y up.
        Assert.True(Vector3.Cross(heading, after).Y < -0.2f, $"heading {heading} became {after}");
    }

    [Fact]
    public void Braking_hard_on_the_road_locks_the_wheels_into_smoke_and_a_squeal()
    {
        _car.RunWizard();
        _car.Hold(KeyCode.W);
        _car.Game.Host.RunSeconds(3f);
        // The brake pressed against the rolling wheels, not a release that lets them coast on the idle brake.
        _car.Release(KeyCode.W);
        // One frame between the two keys lets the release be handled before the brake goes down.
        _car.Game.Host.RunFrame();
        _car.Hold(KeyCode.S);
        var wheels = _car.Car.Owner.GetComponentsInChildren<Quorvix.Game.Physics.WheelColliderSource>();
        bool smoke = false, squeal = false;
        // Smoke and squeal may last only a few frames and need not coincide, so each frame is
        // sampled and any wheel showing them counts.
        for (int i = 0; i < 60; i++)
        {
            _car.Game.Host.RunFrame();
            smoke |= wheels.Any(w => w.smoke_parts!.IsPlaying);
            squeal |= wheels.Any(w => w.smoke_aud is { IsPlaying: true, Clip: not null, Volume: > 0f });
        }
        Assert.True(smoke, "no tyre smoke");
        Assert.True(squeal, "no tyre squeal");
        Assert.All(wheels, w => Assert.False(w.dirt_parts!.IsPlaying, $"{w.road_type} {w.Owner.Position}"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Both_inputs_show_the_car_buttons_and_drive_with_the_mouse_and_the_keys(bool pc)
    {
        // Set before the wizard, so the choice is already in force when the play screen opens.
        _car.Cons.is_pc_input = pc;
        _car.RunWizard();
        SceneObject gas = _car.Game.Ui("controls/car_buttons/gas");
        Assert.True(gas.ActiveInHierarchy);
        // Only a keyboard player needs to be told the keys.
        Assert.Equal(pc, gas.Find("key")!.ActiveSelf);
        Assert.Equal("W / \u2191", gas.Find("key")!.GetComponent<Text>()!.Value);

        Vector3 start = _car.Body.Position;
        // The press lasts 180 frames, the same number run next, so the gas is held throughout the
        // measured stretch.
        _car.Game.Host.Script.Click(_car.Game.Host.FrameNumber, BuildingFixture.CentreOf(gas), holdFrames: 180);
        _car.Game.Host.Run(180);
        Assert.True((_car.Body.Position - start).Length() > 2f, $"the mouse moved it {(_car.Body.Position - start).Length()}");
        // With the mouse button up the car loses speed here, so the second distance is owed to the
        // key and not to leftover motion.
        _car.Game.Host.RunSeconds(3f);
        Vector3 rest = _car.Body.Position;
        _car.Hold(KeyCode.W);
        _car.Game.Host.RunSeconds(2f);
        Assert.True((_car.Body.Position - rest).Length() > 2f, $"the key moved it {(_car.Body.Position - rest).Length()}");
    }
}

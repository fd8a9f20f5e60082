using System.Numerics;
using Quorvix.Game.Records;
using Quorvix.Platform.Input;

namespace Quorvix.Game.Tests.Play;

/// <summary>A car built from records, set up through the wizard and driven with the keys over the course.</summary>
public sealed class DrivingTests : IDisposable
{
    private readonly CarRig _car = new();

    public void Dispose() => _car.Dispose();

    [Fact]
    public void The_wizard_gives_the_roles_and_play_starts_on_the_play_screen()
    {
        _car.RunWizard();
        Assert.Equal([WheelType.stergnlead, WheelType.stergnlead, WheelType.lead, WheelType.lead],
            [_car.Wheel(CarRig.FrontLeft).type, _car.Wheel(CarRig.FrontRight).type, _car.Wheel(CarRig.BackLeft).type, _car.Wheel(CarRig.BackRight).type]);
        Assert.Equal([1, -1, 1, -1],
            [_car.Wheel(CarRig.FrontLeft).direction, _car.Wheel(CarRig.FrontRight).direction, _car.Wheel(CarRig.BackLeft).direction, _car.Wheel(CarRig.BackRight).direction]);
        Assert.True(_car.Car.inited);
        Assert.True(_car.Cons.creation_controls.ActiveSelf);
        Assert.False(_car.Cons.car_controls_root.ActiveSelf);
        Assert.Equal("wait", _car.Cons.state);
    }

    [Fact]
    public void Held_gas_drives_it_down_the_road_and_letting_go_stops_it()
    {
        _car.RunWizard();
        _car.Game.Host.RunSeconds(1f);
        Vector3 start = _car.Body.Position;
        _car.Hold(KeyCode.W);
        _car.Game.Host.RunSeconds(10f);
        Vector3 travelled = _car.Body.Position - start;
        Assert.True(travelled.Z > 20f, $"travelled {travelled}");
        Assert.True(MathF.Abs(travelled.X) < 0.2f * travelled.Z, $"travelled {travelled}");
        _car.Release(KeyCode.W);
        _car.Game.Host.RunSeconds(6f);
        Assert.True(_car.Body.Velocity.Length() < 0.3f, $"still moving at {_car.Body.Velocity}");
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
        Vector3 after = _car.Body.Owner.Forward;
        // Left of the heading, seen from above, in a left-handed basis with Y up.
        Assert.True(Vector3.Cross(heading, after).Y < -0.2f, $"heading {heading} became {after}");
    }
}

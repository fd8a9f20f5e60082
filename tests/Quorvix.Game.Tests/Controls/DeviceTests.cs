/*
 * Checks how object_control hands its commands to devices on the same part. Part builds a control
 * and two recording devices, of which only one has the kind that belongs to the control's type.
 * The tests call Move and Stop, run frames and compare the levels each device received.
 */
using Quorvix.Game.Controls;
using Quorvix.Platform.Hosting;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Tests.Controls;

public class DeviceTests
{
    private readonly HeadlessHost _host = new();

    private sealed class Device : Component, IControlledDevice
    {
        public DeviceKind kind;
        public readonly List<float> levels = [];
        public DeviceKind Kind => kind;
        public void SetLevel(float level) => levels.Add(level);
    }

    public static TheoryData<ControlType, DeviceKind> Continuous => new()
    {
        { ControlType.turbine, DeviceKind.thruster },
        { ControlType.weapon, DeviceKind.weapon },
        { ControlType.camera, DeviceKind.camera },
        { ControlType.hitch, DeviceKind.hitch },
    };

    private (object_control Control, Device Driven, Device Other) Part(ControlType type, DeviceKind kind)
    {
        SceneObject part = _host.Scene.CreateObject("part");
        // A second device of another kind on the same part must hear nothing from this control.
        Device other = part.AddComponent<Device>();
        // The second device is a light, or a weapon when the driven one is itself a light, so the
        // two kinds differ in every case.
        other.kind = kind == DeviceKind.light ? DeviceKind.weapon : DeviceKind.light;
        Device driven = part.AddComponent<Device>();
        driven.kind = kind;
        object_control control = part.AddComponent<object_control>();
        control.c_type = type;
        return (control, driven, other);
    }

    [Theory]
    [MemberData(nameof(Continuous))]
    public void A_continuous_device_gets_the_current_level_every_frame(ControlType type, DeviceKind kind)
    {
        var (control, driven, other) = Part(type, kind);
        // Levels go out with the frames and not with the call: two frames give 0.5 twice, and Stop
        // shows as 0 in the next frame.
        control.Move(0.5f);
        _host.Run(2);
        control.Stop();
        _host.Run(1);
        Assert.Equal([0.5f, 0.5f, 0f], driven.levels);
        Assert.Empty(other.levels);
    }

    [Theory]
    [InlineData(ControlType.ligtht)]
    [InlineData(ControlType.stop_lights)]
    public void A_light_is_switched_on_by_a_press_and_off_by_a_release_whatever_the_direction(ControlType type)
    {
        var (control, light, other) = Part(type, DeviceKind.light);
        // The level is 1 although the direction is -1, and three frames do not repeat it. Stop
        // sends its 0 at once, without a frame.
        control.Move(-1f);
        _host.Run(3);
        control.Stop();
        Assert.Equal([1f, 0f], light.levels);
        Assert.Empty(other.levels);
    }
}

/*
 * Checks how car_control_button turns presses into commands on wheels and brake lights. Wheel
 * hangs a part with an obj_id and an object_control under the shared root and appends a
 * ConstructionWheel with the same id to the shared records. Button then passes the parts by id,
 * those records and any lights to Init. Wheels must therefore be made before the button, since the
 * parts are collected at that moment. The tests press by method or by scripted key and read
 * direction and sterring from the controls.
 */
using Quorvix.Game.Controls;
using Quorvix.Game.Records;
using Quorvix.Platform.Hosting;
using Quorvix.Platform.Input;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Tests.Controls;

public class CarButtonTests
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so records and scene objects do not
    /// carry over from one test to the next.
    /// </summary>
    private readonly List<ConstructionWheel> _records = [];
    private readonly SceneObject _root;

    public CarButtonTests() => _root = _host.Scene.CreateObject("creation");

    private object_control Wheel(string id, WheelType type, int direction = 1, int sterring_dir = 1)
    {
        SceneObject part = _host.Scene.CreateObject(id, _root);
        part.AddComponent<obj_id>().id = id;
        object_control c = part.AddComponent<object_control>();
        c.c_type = ControlType.wheel;
        _records.Add(new ConstructionWheel(id) { type = type, direction = direction, sterring_dir = sterring_dir });
        return c;
    }

    private car_control_button Button(CarButtonType type, KeyCode key = KeyCode.None, List<object_control>? stops = null)
    {
        car_control_button b = _host.Scene.CreateObject(type.ToString()).AddComponent<car_control_button>();
        b.b_type = type;
        b.pc_key = key;
        b.Init(car_control_button.PartsById(_root), _records, stops ?? []);
        return b;
    }

    /// <summary>
    /// The expected value is the pedal's sign times the wheel's direction: gas counts as 1 and
    /// beack as -1, so beack on a wheel with direction -1 gives 1.
    /// </summary>
    [Theory]
    [InlineData(CarButtonType.gas, 1, 1f)]
    [InlineData(CarButtonType.gas, -1, -1f)]
    [InlineData(CarButtonType.beack, 1, -1f)]
    [InlineData(CarButtonType.beack, -1, 1f)]
    public void Gas_and_brake_drive_driven_wheels_in_their_sense(CarButtonType type, int sense, float expected)
    {
        object_control lead = Wheel("lead000000", WheelType.lead, direction: sense);
        object_control both = Wheel("both000000", WheelType.stergnlead, direction: sense);
        object_control steer = Wheel("steer00000", WheelType.stering);
        object_control free = Wheel("free000000", WheelType.netral);
        car_control_button b = Button(type);
        b.Press();
        Assert.Equal(expected, lead.direction);
        Assert.Equal(expected, both.direction);
        Assert.Equal(0f, steer.direction);
        Assert.Equal(0f, free.direction);
        b.Unpress();
        Assert.Equal(0f, lead.direction);
    }

    /// <summary>
    /// Left counts as -1 and right as 1, multiplied by sterring_dir, so left on a wheel with -1
    /// gives 1.
    /// </summary>
    [Theory]
    [InlineData(CarButtonType.left, 1, -1)]
    [InlineData(CarButtonType.left, -1, 1)]
    [InlineData(CarButtonType.right, 1, 1)]
    [InlineData(CarButtonType.right, -1, -1)]
    public void Left_and_right_steer_steered_wheels_in_their_sense(CarButtonType type, int sense, int expected)
    {
        object_control steer = Wheel("steer00000", WheelType.stering, sterring_dir: sense);
        object_control lead = Wheel("lead000000", WheelType.lead, sterring_dir: sense);
        car_control_button b = Button(type);
        b.Press();
        Assert.Equal(expected, steer.sterring);
        // This wheel has the same sterring_dir as the steered one, so the zero comes from its type
        // alone.
        Assert.Equal(0, lead.sterring);
        b.Unpress();
        Assert.Equal(0, steer.sterring);
    }

    [Fact]
    public void Gas_and_brake_together_keep_the_last_press_and_either_release_stops()
    {
        object_control lead = Wheel("lead000000", WheelType.lead);
        car_control_button gas = Button(CarButtonType.gas), brake = Button(CarButtonType.beack);
        gas.Press();
        brake.Press();
        Assert.Equal(-1f, lead.direction);
        // A press overwrites the direction instead of adding to it, hence -1 above and not 0. The
        // brake is still held here, yet releasing the gas writes 0.
        gas.Unpress();
        Assert.Equal(0f, lead.direction);
    }

    [Fact]
    public void Brake_lights_follow_the_brake_once_per_driven_wheel()
    {
        Wheel("lead000000", WheelType.lead);
        object_control light = _host.Scene.CreateObject("light").AddComponent<object_control>();
        light.c_type = ControlType.stop_lights;
        car_control_button brake = Button(CarButtonType.beack, stops: [light]);
        brake.Press();
        Assert.Equal(1f, light.direction);
        brake.Unpress();
        Assert.Equal(0f, light.direction);
    }

    [Fact]
    public void Keys_press_and_release_and_a_hidden_button_forgets_its_wheels()
    {
        object_control lead = Wheel("lead000000", WheelType.lead);
        Wheel("gone000000", WheelType.lead);
        // Only the part goes; its record stays in the list. The wheel entry at index 1 is
        // therefore kept, with a null control.
        _host.Scene.Destroy(_host.Scene.FindObjectsOfType<obj_id>().Single(i => i.id == "gone000000").Owner);
        _host.Run(1);
        car_control_button gas = Button(CarButtonType.gas, KeyCode.W);
        Assert.Null(gas.wheels[1].control);
        // One frame has already run, so the two runs of two frames cover the press at frame 1 and
        // the release at frame 3 in turn.
        _host.Script.KeyDown(1, KeyCode.W).KeyUp(3, KeyCode.W);
        _host.Run(2);
        Assert.Equal(1f, lead.direction);
        _host.Run(2);
        Assert.Equal(0f, lead.direction);
        gas.Owner.SetActive(false);
        Assert.False(gas.inited);
        Assert.Empty(gas.wheels);
    }
}

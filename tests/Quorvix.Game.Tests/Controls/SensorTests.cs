/*
 * Checks the sensor part from three sides: its ray starting a motor, its control record surviving
 * a rebuild, and its handle in the controls setup. The tests put the same two side blocks next to
 * the MachineRig machine and link a record to the sensor through the block's id. They compare
 * records by reference, because the part, the creation's list and the editor must share one object
 * for a change to reach them all.
 */
using System.Numerics;
using Quorvix.Game.Controls;
using Quorvix.Game.Records;
using Quorvix.Platform.Physics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Tests.Controls;

/// <summary>The sensor part: a block beside the machine whose forward ray, when crossed, presses its own control.</summary>
public class SensorTests
{
    private const string Sensor = "sensorA000", Side = "sideA00000";

    // A block beside the root and the sensor on it, its ray along +Z at about 1.2 above the root's base.
    private static readonly ConstructionBlock[] SensorOnSide =
        [MachineRig.Block("cube", Side, new(1, 0, 0)), MachineRig.Block("sensor", Sensor, new(1, 1, 0))];

    /// <summary>
    /// The link to the part is sensor_obj_id, which must equal the id of a sensor block. With swith
    /// set, one crossing leaves the control on after the ray is clear again.
    /// </summary>
    private static CustomButtonData SensorRecord(bool swith) => new()
    {
        is_sensor = true, sensor_obj_id = Sensor, is_swith = swith,
        targets = [new CustomButtonTarget { obj_id = MachineRig.Mover, direction = 1 }],
    };

    /// <summary>
    /// Takes the size of the turn about the vertical axis, so the tests do not depend on which way
    /// the motor runs.
    /// </summary>
    private static float Spin(MachineRig rig) => MathF.Abs(rig.Arm.AngularVelocity.Y);

    [Fact]
    public void A_box_falling_through_the_ray_starts_the_motor()
    {
        CustomButtonData record = SensorRecord(swith: true);
        using var rig = new MachineRig("motor", SensorOnSide, record);
        sensor_button sensor = rig.Part(Sensor).GetComponent<sensor_button>()!;
        Assert.Same(record, sensor.cb!.button_data);
        rig.Play();
        rig.Game.Host.RunSeconds(1f);
        // Rules out a motor that runs by itself or a ray that is already blocked by the machine's
        // own blocks.
        Assert.True(Spin(rig) < 0.1f, $"the motor turns at {Spin(rig)} before anything crossed the ray");

        // A point two units out along the ray, clear of the machine. The box is dropped from four
        // units above it.
        Vector3 ray = rig.Part(Sensor).Find("line")!.Position + new Vector3(0, 0, 2);
        SceneObject box = rig.Game.Scene.CreateObject("falling box");
        box.Position = ray + new Vector3(0, 4, 0);
        box.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        box.AddComponent<RigidBody>().Mass = 1f;
        rig.Game.Host.RunSeconds(2.5f);

        // Confirms that the box really passed the height of the ray; otherwise the checks on the
        // motor would say nothing about a crossing.
        Assert.True(box.Position.Y < ray.Y - 0.5f, $"the box is at {box.Position}, the ray at {ray}");
        Assert.True(record.is_on);
        Assert.True(Spin(rig) > 1f, $"the motor turns at only {Spin(rig)} after the box crossed the ray");
    }

    [Fact]
    public void Rebuilding_the_creation_keeps_the_sensor_record_and_deleting_the_part_takes_it_away()
    {
        CustomButtonData record = SensorRecord(swith: false);
        using var rig = new MachineRig("motor", SensorOnSide, record);
        rig.Play();
        rig.Game.Click(rig.Game.Ui("controls/back"));
        rig.Cons.SelectCreationForEdit(rig.Machine);
        rig.Game.Host.Run(1);
        rig.Cons.EditCreation();
        rig.Game.Host.Run(3);
        // Single catches a duplicate added by the rebuild, and Same catches a copy that would cut
        // the part off from the saved list.
        Assert.Same(record, Assert.Single(rig.Machine.creation_data.custom_buttons!));
        Assert.Same(record, rig.Part(Sensor).GetComponent<custom_button>()!.button_data);

        rig.Game.Scene.Destroy(rig.Part(Sensor));
        // The removal is checked after a frame has run, not straight after the call to Destroy.
        rig.Game.Host.Run(1);
        Assert.Empty(rig.Machine.creation_data.custom_buttons!);
    }

    [Fact]
    public void Only_a_sensor_whose_part_is_there_gets_an_edit_handle_and_the_handle_opens_its_record()
    {
        CustomButtonData record = SensorRecord(swith: false);
        // No block carries this id, so the record has no part in the scene to attach a handle to.
        var orphan = new CustomButtonData { is_sensor = true, sensor_obj_id = "goneA00000", targets = [] };
        using var rig = new MachineRig("motor", SensorOnSide, record, orphan);
        rig.Cons.GoToCustomControlsSetup();
        rig.Cons.EditCustomButton();
        rig.Game.Host.Run(2);
        sensor_config_butoon handle = Assert.Single(rig.Cons.control_setup_edit_chose_button.GetComponentsInChildren<sensor_config_butoon>());
        rig.Game.Click(handle.Owner);
        Assert.Same(record, rig.Cons.temp_button!.button_data);
        // Opening a sensor's record must leave the entry for moving the button hidden.
        Assert.False(rig.Game.Ui("constructor/controls/edit_button/chose_editor/list/change_pos").ActiveSelf);
    }
}

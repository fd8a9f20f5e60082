/*
 * Checks which saved settings survive when a creation is built from a record. Both tests build the
 * rig's car from the same record, made by WithSpringAndSwitch, and run two frames before reading
 * creation_data. The spring test goes on into play to compare the stored values with those on the
 * live joint.
 */
using Quorvix.Game.Physics;
using Quorvix.Game.Records;
using Quorvix.Platform.Input;
using Quorvix.Platform.Mathematics;

namespace Quorvix.Game.Tests.Play;

/// <summary>What a creation rebuilt from a record (loading, building again after play) takes over from it.</summary>
public sealed class RebuildTests : IDisposable
{
    /// <summary>
    /// One id ties three things together: the spring block, its entry in springs and the target of
    /// the switch. If they differed, the settings would belong to no part.
    /// </summary>
    private const string Spring = "springF000";
    private readonly CarRig _car = new();

    public void Dispose() => _car.Dispose();

    private static ConstructionSave WithSpringAndSwitch()
    {
        ConstructionSave record = CarRig.Record(wheels: true, roles: true);
        record.blocks!.Add(new ConstructionBlock
        {
            name = "spring", id = Spring, color = new ObjectColor(0.8f, 0.8f, 0.8f),
            trs = new TRS { xp = 0, yp = 1, zp = 1, wa = 1, xs = 1, ys = 1, zs = 1 },
        });
        record.springs = [new SpringsDatas { id = Spring, stuff = 9000, dump = 7 }];
        // A switch saved while it was on.
        record.custom_buttons = [new CustomButtonData { is_swith = true, is_on = true, keyboard_button = KeyCode.E, targets = [new CustomButtonTarget { obj_id = Spring, direction = 1 }] }];
        return record;
    }

    [Fact]
    public void A_rebuild_keeps_the_spring_records_and_play_applies_them()
    {
        _car.Cons.CreateCreation(_car.Car, WithSpringAndSwitch());
        _car.Game.Host.Run(2);
        Assert.Equal((9000f, 7f), (_car.Car.creation_data.springs!.Single().stuff, _car.Car.creation_data.springs!.Single().dump));
        _car.Game.Click(_car.Game.Ui("constructor/building/play"));
        _car.Game.Host.RunSeconds(0.3f);
        SpringsDatas applied = _car.Car.creation_data.springs!.Single();
        // The joint is found through root_mesh, since the car's wheels may bring joints of their
        // own. Single fails the test if the spring has none or several.
        joint spring = _car.Car.Owner.GetComponentsInChildren<joint>().Single(j => j.root_mesh == _car.Part(Spring));
        Assert.Equal((applied.stuff, applied.dump), (spring.joint_params.force, spring.joint_params.dump));
    }

    [Fact]
    public void A_rebuilt_switch_starts_off()
    {
        _car.Cons.CreateCreation(_car.Car, WithSpringAndSwitch());
        _car.Game.Host.Run(2);
        // The record says is_on = true, so false here can only come from the rebuild resetting it.
        Assert.False(_car.Car.creation_data.custom_buttons!.Single().is_on);
    }
}

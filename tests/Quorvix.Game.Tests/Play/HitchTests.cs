using System.Numerics;
using Quorvix.Game.Combat;
using Quorvix.Game.Controls;
using Quorvix.Game.Parts;
using Quorvix.Game.Physics;
using Quorvix.Game.Records;
using Quorvix.Platform.Input;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.Physics;

namespace Quorvix.Game.Tests.Play;

/// <summary>A car with a hitch on its back face and a two-block trailer on free wheels standing behind it, the car in play.</summary>
internal sealed class TowRig : IDisposable
{
    public readonly CarRig Car = new(wheels: true, roles: true);
    public readonly creation Trailer;

    /// <param name="armed">The trailer also carries a bomb on its root block and, on a fixed joint over the second block, a blade.</param>
    public TowRig(bool armed = false)
    {
        ConstructionSave truck = CarRig.Record(wheels: true, roles: true);
        // The back block's back face, the hitch's up pointing backwards.
        truck.blocks!.Add(CarRig.Block("hitch", "hitch00000", new Vector3(0, 0.5f, -1.5f), Rotations.Euler(-90, 0, 0)));
        Car.Cons.CreateCreation(Car.Car, truck);
        Car.Game.Host.Run(3);
        // Its root block's front face just behind the hitch point, a second block behind it, free wheels on both.
        List<ConstructionBlock> blocks = [CarRig.Block("cube", "trailer001", new Vector3(0, 0, -1))];
        if (armed)
            blocks.AddRange([CarRig.Block("bomb", "trailerBmb", new Vector3(0, 1, 0)),
                CarRig.Block("joint_fixed", "trailerJnt", new Vector3(0, 1, -1)), CarRig.Block("blade", "trailerBld", new Vector3(0, 2, -1))]);
        List<ConstructionWheel> wheels = [];
        foreach ((string id, float x, float z) in (ReadOnlySpan<(string, float, float)>)[("trailerFL0", -1, 0), ("trailerFR0", 1, 0), ("trailerBL0", -1, -1), ("trailerBR0", 1, -1)])
        {
            blocks.Add(CarRig.Block("wheel_medium", id, new Vector3(0.5f * x, 0.5f, z), Rotations.Euler(0, 0, -90 * x)));
            // Steering-only wheels get no idle brake, and nothing steers them: they roll free.
            wheels.Add(new ConstructionWheel(id) { type = WheelType.stering });
        }
        Trailer = Car.AddCreation(new Vector3(0, 0.06f, -2.6f), new ConstructionSave
        {
            name = "trailer", blocks = blocks, wheels = wheels, springs = [], custom_buttons = [],
        });
        Car.Cons.cur_creation = Car.Car;
        Car.Game.Click(Car.Game.Ui("constructor/building/play"));
        Car.Game.Host.RunSeconds(2f);
        Assert.True(Car.Car.inited, "the truck is not in play");
        // The trailer was never played: it stands as built, without bodies, until the hitch takes it.
        Assert.False(Trailer.inited, "the trailer was assembled before the hitch took it");
    }

    public void Dispose() => Car.Dispose();

    public hitch Hitch => Car.Part("hitch00000").GetComponent<hitch>()!;

    public RigidBody TrailerBody => Trailer.root_cube_inst!.GetComponentInParent<RigidBody>()!;

    public void Press()
    {
        object_control control = Car.Part("hitch00000").GetComponent<object_control>()!;
        control.Move(1);
        Car.Game.Host.Run(3);
        control.Stop();
        Car.Game.Host.Run(2);
    }
}

public sealed class HitchTests : IDisposable
{
    private readonly TowRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_press_latches_the_trailer_the_truck_tows_it_and_the_next_press_lets_go()
    {
        Assert.Null(_rig.Hitch.fj);
        _rig.Press();
        Assert.True(_rig.Trailer.inited, "the hitch did not assemble the trailer it found");
        Assert.NotNull(_rig.Hitch.fj);
        Assert.Same(_rig.TrailerBody, _rig.Hitch.fj!.ConnectedBody);
        Assert.False(_rig.TrailerBody.IsKinematic);

        Vector3 start = _rig.TrailerBody.Position;
        _rig.Car.Hold(KeyCode.W);
        _rig.Car.Game.Host.RunSeconds(8f);
        _rig.Car.Release(KeyCode.W);
        _rig.Car.Game.Host.RunSeconds(3f);
        float towed = _rig.TrailerBody.Position.Z - start.Z;
        Assert.True(towed > 20f, $"the trailer went {towed}, the truck is at {_rig.Car.Body.Position}, the trailer at {_rig.TrailerBody.Position}");

        _rig.Press();
        Assert.Null(_rig.Hitch.fj);
        float gap = _rig.Car.Body.Position.Z - _rig.TrailerBody.Position.Z;
        _rig.Car.Hold(KeyCode.W);
        _rig.Car.Game.Host.RunSeconds(3f);
        float after = _rig.Car.Body.Position.Z - _rig.TrailerBody.Position.Z;
        Assert.True(after - gap > 3f, $"the truck drew only {after - gap} away from the trailer");
    }

    [Fact]
    public void Holding_the_control_acts_once_and_a_press_with_nothing_behind_latches_nothing()
    {
        object_control control = _rig.Car.Part("hitch00000").GetComponent<object_control>()!;
        control.Move(1);
        _rig.Car.Game.Host.Run(10);
        Assert.NotNull(_rig.Hitch.fj);
        control.Stop();

        // Let go, then driven away from the trailer: the next press finds nothing to latch.
        _rig.Press();
        _rig.Car.Hold(KeyCode.W);
        _rig.Car.Game.Host.RunSeconds(2f);
        _rig.Car.Release(KeyCode.W);
        _rig.Car.Game.Host.RunSeconds(2f);
        _rig.Press();
        Assert.Null(_rig.Hitch.fj);
    }
}

/// <summary>What play start gives the creation played, a trailer taken by the hitch in play gets too.</summary>
public sealed class ArmedTrailerTests
{
    [Fact]
    public void A_trailer_taken_in_play_is_ready_to_fight_like_the_creation_played()
    {
        using var rig = new TowRig(armed: true);
        rig.Press();
        Assert.True(rig.Trailer.inited);
        Assert.True(rig.Trailer.Owner.GetComponentInChildren<bomb>()!.inited, "the trailer's bomb is not armed");
        RigidBody bladeBody = rig.Trailer.Owner.GetComponentInChildren<knife>()!.GetComponentInParent<RigidBody>()!;
        Assert.NotNull(bladeBody.Owner.GetComponent<collision_damage>());
        // Every body but the root can be broken, as on the truck.
        List<RigidBody> bodies = rig.Trailer.Owner.GetComponentsInChildren<RigidBody>();
        Assert.True(bodies.Count > 1);
        Assert.All(bodies, b => Assert.Equal(b != rig.TrailerBody, b.Owner.GetComponent<creation_damage>() is { IsLive: true }));
        creation_damage arm = bladeBody.Owner.GetComponent<creation_damage>()!;
        arm.AddDamage(arm.health);
        rig.Car.Game.Host.Run(2);
        Assert.True(arm.Owner.IsDestroyed, "a towed trailer's part does not break");
        Assert.NotNull(rig.Hitch.fj);
    }
}

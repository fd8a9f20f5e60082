using System.Numerics;
using Quorvix.Game.Controls;
using Quorvix.Game.Parts;
using Quorvix.Game.Physics;
using Quorvix.Game.Records;
using Quorvix.Platform.Input;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.Physics;

namespace Quorvix.Game.Tests.Play;

/// <summary>A car with a hitch on its back face and a two-block trailer on free wheels standing behind it.</summary>
public sealed class HitchTests : IDisposable
{
    private readonly CarRig _car = new(wheels: true, roles: true);
    private readonly creation _trailer;

    public HitchTests()
    {
        ConstructionSave truck = CarRig.Record(wheels: true, roles: true);
        // The back block's back face, the hitch's up pointing backwards.
        truck.blocks!.Add(CarRig.Block("hitch", "hitch00000", new Vector3(0, 0.5f, -1.5f), Rotations.Euler(-90, 0, 0)));
        _car.Cons.CreateCreation(_car.Car, truck);
        _car.Game.Host.Run(3);
        // Its root block's front face just behind the hitch point, a second block behind it, free wheels on both.
        List<ConstructionBlock> blocks = [CarRig.Block("cube", "trailer001", new Vector3(0, 0, -1))];
        List<ConstructionWheel> wheels = [];
        foreach ((string id, float x, float z) in (ReadOnlySpan<(string, float, float)>)[("trailerFL0", -1, 0), ("trailerFR0", 1, 0), ("trailerBL0", -1, -1), ("trailerBR0", 1, -1)])
        {
            blocks.Add(CarRig.Block("wheel_medium", id, new Vector3(0.5f * x, 0.5f, z), Rotations.Euler(0, 0, -90 * x)));
            // Steering-only wheels get no idle brake, and nothing steers them: they roll free.
            wheels.Add(new ConstructionWheel(id) { type = WheelType.stering });
        }
        _trailer = _car.AddCreation(new Vector3(0, 0.06f, -2.6f), new ConstructionSave
        {
            name = "trailer", blocks = blocks, wheels = wheels, springs = [], custom_buttons = [],
        });
        _car.Cons.cur_creation = _car.Car;
        _car.Game.Click(_car.Game.Ui("constructor/building/play"));
        _car.Game.Host.RunSeconds(2f);
        Assert.True(_car.Car.inited, "the truck is not in play");
        // The trailer was never played: it stands as built, without bodies, until the hitch takes it.
        Assert.False(_trailer.inited, "the trailer was assembled before the hitch took it");
    }

    public void Dispose() => _car.Dispose();

    private hitch Hitch => _car.Part("hitch00000").GetComponent<hitch>()!;

    private RigidBody TrailerBody => _trailer.root_cube_inst!.GetComponentInParent<RigidBody>()!;

    private void Press()
    {
        object_control control = _car.Part("hitch00000").GetComponent<object_control>()!;
        control.Move(1);
        _car.Game.Host.Run(3);
        control.Stop();
        _car.Game.Host.Run(2);
    }

    [Fact]
    public void A_press_latches_the_trailer_the_truck_tows_it_and_the_next_press_lets_go()
    {
        Assert.Null(Hitch.fj);
        Press();
        Assert.True(_trailer.inited, "the hitch did not assemble the trailer it found");
        Assert.NotNull(Hitch.fj);
        Assert.Same(TrailerBody, Hitch.fj!.ConnectedBody);
        Assert.False(TrailerBody.IsKinematic);

        Vector3 start = TrailerBody.Position;
        _car.Hold(KeyCode.W);
        _car.Game.Host.RunSeconds(8f);
        _car.Release(KeyCode.W);
        _car.Game.Host.RunSeconds(3f);
        float towed = TrailerBody.Position.Z - start.Z;
        Assert.True(towed > 20f, $"the trailer went {towed}, the truck is at {_car.Body.Position}, the trailer at {TrailerBody.Position}");

        Press();
        Assert.Null(Hitch.fj);
        float gap = _car.Body.Position.Z - TrailerBody.Position.Z;
        _car.Hold(KeyCode.W);
        _car.Game.Host.RunSeconds(3f);
        float after = _car.Body.Position.Z - TrailerBody.Position.Z;
        Assert.True(after - gap > 3f, $"the truck drew only {after - gap} away from the trailer");
    }

    [Fact]
    public void Holding_the_control_acts_once_and_a_press_with_nothing_behind_latches_nothing()
    {
        object_control control = _car.Part("hitch00000").GetComponent<object_control>()!;
        control.Move(1);
        _car.Game.Host.Run(10);
        Assert.NotNull(Hitch.fj);
        control.Stop();

        // Let go, then driven away from the trailer: the next press finds nothing to latch.
        Press();
        _car.Hold(KeyCode.W);
        _car.Game.Host.RunSeconds(2f);
        _car.Release(KeyCode.W);
        _car.Game.Host.RunSeconds(2f);
        Press();
        Assert.Null(Hitch.fj);
    }
}

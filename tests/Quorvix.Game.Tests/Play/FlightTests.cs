using System.Numerics;
using Quorvix.Game.Controls;
using Quorvix.Game.Records;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.Physics;

namespace Quorvix.Game.Tests.Play;

/// <summary>Creations of blocks with thrusters, wings and spoilers, played in the world on the real physics.</summary>
public sealed class FlightTests : IDisposable
{
    // On the road, which runs straight ahead with no step for sliding blocks to catch on.
    private readonly CarRig _rig = new(wheels: false, at: new Vector3(0, 0.07f, 14));

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// A row of blocks along +Z with a thruster on each side of the root block; with
    /// <paramref name="wings"/>, a wing on top of the root block and a tail wing turned back to front
    /// on the last block, which presses the tail down against the thrusters' nose-down pull.
    /// </summary>
    private static ConstructionSave Plane(bool wings)
    {
        List<ConstructionBlock> blocks = [];
        for (int z = -4; z <= 2; z++)
            if (z != 0) blocks.Add(CarRig.Block("cube", $"cube{z + 4:D6}", new Vector3(0, 0, z)));
        blocks.Add(CarRig.Block("thruster", "thrustL000", new Vector3(-0.5f, 0.5f, 0), Rotations.Euler(0, 0, 90)));
        blocks.Add(CarRig.Block("thruster", "thrustR000", new Vector3(0.5f, 0.5f, 0), Rotations.Euler(0, 0, -90)));
        if (wings)
        {
            blocks.Add(CarRig.Block("wing", "wing000000", new Vector3(0, 1, 0)));
            blocks.Add(CarRig.Block("wing", "tail000000", new Vector3(0, 1, -4), Rotations.Euler(0, 180, 0)));
        }
        return new ConstructionSave { name = "plane", blocks = blocks, wheels = [], springs = [], custom_buttons = [] };
    }

    private void Play(ConstructionSave record)
    {
        _rig.Cons.CreateCreation(_rig.Car, record);
        _rig.Game.Host.Run(3);
        _rig.Game.Click(_rig.Game.Ui("constructor/building/play"));
        _rig.Game.Click(_rig.Game.Ui("wheels_alert/window/continue"));
        _rig.Game.Host.RunSeconds(0.5f);
        Assert.True(_rig.Car.inited);
    }

    private RigidBody Body => _rig.Car.root_cube_inst!.GetComponentInParent<RigidBody>()!;

    /// <summary>Highest the root block gets above the ground beneath it within <paramref name="seconds"/> of full thrust.</summary>
    private float Climb(float seconds)
    {
        float best = 0f;
        foreach (object_control c in _rig.Car.Owner.GetComponentsInChildren<object_control>())
            if (c.c_type == ControlType.turbine) c.Move(1);
        for (float t = 0; t < seconds; t += 0.1f)
        {
            _rig.Game.Host.RunSeconds(0.1f);
            best = MathF.Max(best, HeightAboveGround());
        }
        return best;
    }

    private float HeightAboveGround()
    {
        // From the top of the root block (its pivot is its bottom face) down, past its own colliders.
        Vector3 at = _rig.Car.root_cube_inst!.Position;
        float ground = PhysicsSystem.Of(_rig.Game.Scene).RaycastAll(at + Vector3.UnitY, -Vector3.UnitY, 1000f)
            .Where(h => h.RigidBody != Body).Select(h => h.Point.Y).DefaultIfEmpty(float.NegativeInfinity).Max();
        return at.Y - ground;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_wings_the_plane_climbs_ten_metres_in_fifteen_seconds_and_without_it_stays_down(bool wings)
    {
        Play(Plane(wings));
        float climb = Climb(15f);
        if (wings) Assert.True(climb > 10f, $"climbed {climb} m");
        else Assert.True(climb < 2f, $"climbed {climb} m without wings");
        // Both really went: the thrusters pushed them well down the road.
        Assert.True(Body.Position.Z > 60f, $"the plane is at {Body.Position}");
    }
}

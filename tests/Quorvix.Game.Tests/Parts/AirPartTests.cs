/*
 * Measures the thruster, the lifter and the spoiler by the force they report or the velocity they
 * give a body of mass 10. The constructor builds the body with an empty child part; a test adds
 * its component to that part, lets it find the body through its root-body call or Init, then steps
 * the scene by 0.02 s at a time. That call has to come before the steps that are measured.
 */
using System.Numerics;
using Quorvix.Game.Parts;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.Physics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Tests.Parts;

/// <summary>Thruster, lifter and spoiler on a bare body of the real physics, without gravity, so every change of speed is theirs.</summary>
public sealed class AirPartTests
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the scene and the body's speed do not
    /// carry over.
    /// </summary>
    private readonly Scene _scene = new();
    private readonly RigidBody _body;
    private readonly SceneObject _part;

    public AirPartTests()
    {
        PhysicsSystem.Of(_scene).Gravity = Vector3.Zero;
        SceneObject o = _scene.CreateObject("body");
        o.AddComponent<BoxCollider>();
        _body = o.AddComponent<RigidBody>();
        _body.Mass = 10f;
        _part = _scene.CreateObject("part", o);
        _scene.Step(0.02f);
    }

    private void Step(int steps = 1)
    {
        for (int i = 0; i < steps; i++) _scene.Step(0.02f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void A_thruster_pushes_along_its_direction_whichever_sense_it_is_driven(float command)
    {
        force thruster = _part.AddComponent<force>();
        thruster.force_direction = Vector3.UnitZ;
        thruster.GetRootBody();
        thruster.GetIsOn(command);
        // Ten steps give 20 × 0.2 / 10 = 0.4. With the last step's force not yet showing, nine
        // steps count and give 0.36; the range admits both.
        Step(10);
        // 20 units for 0.2 s on a mass of 10 (a force shows one step late).
        Assert.InRange(_body.Velocity.Z, 0.35f, 0.41f);
        Assert.Equal(0f, _body.Velocity.X, 0.001f);
    }

    [Fact]
    public void A_thruster_does_nothing_before_play_start_gives_it_a_body_nor_when_idle()
    {
        force thruster = _part.AddComponent<force>();
        thruster.GetIsOn(1f);
        Step(5);
        Assert.Equal(Vector3.Zero, _body.Velocity);
        thruster.GetRootBody();
        // The earlier command of 1 could take effect now that the thruster has a body, so it is
        // replaced by 0 before the next step.
        thruster.GetIsOn(0f);
        Step(5);
        Assert.Equal(Vector3.Zero, _body.Velocity);
    }

    [Fact]
    public void A_water_thruster_pushes_only_under_water()
    {
        force thruster = _part.AddComponent<force>();
        thruster.forse_in_water = true;
        thruster.GetRootBody();
        thruster.GetIsOn(1f);
        Step(5);
        Assert.Equal(Vector3.Zero, _body.Velocity);

        SceneObject lake = _scene.CreateObject("lake");
        // Placed and sized so that the water covers the body at the origin. No force_direction is
        // set in this test, and the push then goes along -Z.
        lake.Position = new Vector3(0, 5, 0);
        lake.AddComponent<Quorvix.Game.Physics.water_volume>().Size = new Vector3(50, 20, 50);
        Step(5);
        Assert.True(_body.Velocity.Z < -0.1f, $"under water it moves at {_body.Velocity}");
    }

    [Fact]
    public void A_lifter_holds_up_its_share_of_weight_and_pushes_a_little_more()
    {
        PhysicsSystem.Of(_scene).Gravity = new Vector3(0, -9.81f, 0);
        fly_force lifter = _part.AddComponent<fly_force>();
        lifter.FlyGetRootBody();
        Step();
        // 10.81 is 9.81, gravity on one unit of mass, plus 1. The weight of the whole body would
        // be 98.1.
        Assert.Equal(new Vector3(0, 10.81f, 0), lifter.force);
    }

    /// <summary>The spoiler's downforce at a speed along +Z, its blade tilted 30° so its up axis meets the travel.</summary>
    private float Downforce(float speed)
    {
        _part.LocalRotation = Rotations.Euler(-30, 0, 0);
        // Reusing the spoiler lets a test call this several times without stacking a second one on
        // the part.
        spiler spoiler = _part.GetComponent<spiler>() ?? _part.AddComponent<spiler>();
        spoiler.max_speed = 40f;
        spoiler.Init();
        _body.Velocity = new Vector3(0, 0, speed);
        Step();
        return MathF.Abs(spoiler.force);
    }

    [Fact]
    public void A_spoilers_downforce_grows_with_the_square_of_speed_and_stops_growing_at_max_speed()
    {
        // The speed is set afresh in each call, so drag from the call before does not distort the
        // next. From 10 to 20 the force must grow fourfold; 80 lies above max_speed, 40, and must
        // give what 40 gives.
        float f10 = Downforce(10f), f20 = Downforce(20f), f40 = Downforce(40f), f80 = Downforce(80f);
        Assert.True(f10 > 0f);
        Assert.Equal(4f, f20 / f10, 0.05f);
        Assert.Equal(f40, f80, 0.01f);
    }

    [Fact]
    public void A_spoiler_presses_its_body_down_and_drags_it_but_not_when_square_to_the_travel()
    {
        spiler spoiler = _part.AddComponent<spiler>();
        spoiler.Init();
        _body.Velocity = new Vector3(0, 0, 20f);
        // A force shows in the velocity one step after it is added.
        Step(2);
        // Unturned, the spoiler's up axis is square to the travel along Z: no downforce arises,
        // yet drag still takes the speed below 20.
        Assert.Equal(0f, spoiler.force);
        Assert.Equal(0f, _body.Velocity.Y, 0.0001f);
        Assert.True(_body.Velocity.Z < 20f, $"moving at {_body.Velocity}");

        _part.LocalRotation = Rotations.Euler(-30, 0, 0);
        Step(2);
        Assert.True(_body.Velocity.Y < -0.01f, $"moving at {_body.Velocity}");
    }
}

/*
 * Tests the lake on three kinds of object: loose boxes, bare wheel colliders and a complete boat.
 * The first two are made straight in the fixture's scene near LakeMiddle, with heights measured
 * against the lake's Surface. The boat test uses a CarRig with a scene of its own, builds a hull
 * from a record, enters play through the interface and turns the propeller by its object_control.
 * Each test lets simulated time pass before it reads positions or flags.
 */
using System.Numerics;
using Quorvix.Game.Controls;
using Quorvix.Game.Physics;
using Quorvix.Game.Records;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.Physics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Tests.Play;

/// <summary>The world's lake: what floats, what sinks, and a boat pushed across it by a propeller.</summary>
public sealed class WaterTests : IDisposable
{
    private static readonly Vector3 LakeMiddle = new(0, 0, -55);

    private readonly BuildingFixture _game = new();

    public void Dispose() => _game.Dispose();

    private water_volume Lake => _game.Scene.FindObjectOfType<water_volume>()!;

    [Theory]
    [InlineData(5f, true)]
    [InlineData(40f, false)]
    public void A_light_box_floats_with_its_top_out_and_a_heavy_one_sinks(float mass, bool floats)
    {
        SceneObject box = _game.Scene.CreateObject("box");
        box.Position = LakeMiddle + new Vector3(0, 2, 0);
        box.AddComponent<BoxCollider>();
        RigidBody body = box.AddComponent<RigidBody>();
        body.Mass = mass;
        _game.Host.RunSeconds(8f);
        // A quarter of the light one is under water: it weighs a quarter of the water it could push aside.
        float top = box.Position.Y + 0.5f;
        if (floats)
        {
            // With a quarter of the unit box under water, its top stands about 0.75 above the
            // surface, inside this range. By the same measure a mass of 20 would just float, so 40
            // is twice too heavy and sinks.
            Assert.InRange(top - Lake.Surface, 0.3f, 0.9f);
            Assert.True(body.Velocity.Length() < 0.2f, $"still bobbing at {body.Velocity}");
        }
        else Assert.True(top < Lake.Surface - 2f, $"its top is at {top}, the surface at {Lake.Surface}");
    }

    [Fact]
    public void Wheels_are_told_when_their_bottom_goes_under_the_surface_and_when_it_comes_out()
    {
        // Height is that of the wheel's centre above the surface. With a radius of 0.5, a centre
        // at 0.3 puts the bottom 0.2 under water, and one at 0.7 leaves it 0.2 clear.
        WheelColliderSource Wheel(string name, float height)
        {
            SceneObject o = _game.Scene.CreateObject(name);
            o.Position = new Vector3(LakeMiddle.X, Lake.Surface + height, LakeMiddle.Z);
            WheelColliderSource wheel = o.AddComponent<WheelColliderSource>();
            wheel.m_wheelRadius = 0.5f;
            return wheel;
        }
        WheelColliderSource wet = Wheel("wet", 0.3f), dry = Wheel("dry", 0.7f);
        _game.Host.RunSeconds(0.1f);
        Assert.True(wet.in_water);
        Assert.False(dry.in_water);

        // One made while the lake is running is heard too, and one lifted out is dried.
        WheelColliderSource late = Wheel("late", 0f);
        // Raising the centre from 0.3 to 1.3 brings the bottom 0.8 above the surface, so the flag
        // has to be cleared again, not just set once.
        wet.Owner.Position += new Vector3(0, 1, 0);
        _game.Host.RunSeconds(0.1f);
        Assert.True(late.in_water);
        Assert.False(wet.in_water);
    }

    [Fact]
    public void A_boat_with_a_propeller_crosses_the_lake()
    {
        using var rig = new CarRig(wheels: false, at: new Vector3(0, -0.4f, -74));
        List<ConstructionBlock> blocks = [];
        // Zero is skipped because the root block already sits there. The ids run cube000000,
        // cube000001, cube000003 and cube000004, so they stay unique along the five-block hull.
        for (int z = -2; z <= 2; z++)
            if (z != 0) blocks.Add(CarRig.Block("cube", $"cube{z + 2:D6}", new Vector3(0, 0, z)));
        // Hung under the back block, the screw upside down in the water.
        blocks.Add(CarRig.Block("propeller", "screw00000", new Vector3(0, 0, -2), Rotations.Euler(0, 0, 180)));
        rig.Cons.CreateCreation(rig.Car, new ConstructionSave { name = "boat", blocks = blocks, wheels = [], springs = [], custom_buttons = [] });
        rig.Game.Host.Run(3);
        rig.Game.Click(rig.Game.Ui("constructor/building/play"));
        // The boat has no wheels, so play start stops at the wheels alert until it is continued.
        rig.Game.Click(rig.Game.Ui("wheels_alert/window/continue"));
        rig.Game.Host.RunSeconds(3f);
        RigidBody hull = rig.Body;
        // The lake must come from the rig's scene; the Lake property reads the other fixture's
        // world.
        water_volume lake = rig.Game.Scene.FindObjectOfType<water_volume>()!;
        Assert.True(hull.Position.Y > lake.Surface - 1f, $"the boat sank to {hull.Position}");
        float start = hull.Position.Z;

        rig.Part("screw00000").GetComponent<object_control>()!.Move(1);
        rig.Game.Host.RunSeconds(12f);
        // More than 25 units in 12 seconds is an average above 2 a second, which drifting or
        // bobbing would hardly reach. The hull is checked again so that a boat driven under does
        // not pass.
        Assert.True(hull.Position.Z - start > 25f, $"the boat went from {start} to {hull.Position}");
        Assert.True(hull.Position.Y > lake.Surface - 1f, $"the boat sank to {hull.Position}");
    }
}

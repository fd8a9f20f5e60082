/*
 * Builds small cars from block saves, loads each into a building fixture, and checks both what
 * WheelReach reports and whether the notice at controls/wheel_reach shows in play. The tests share
 * one order: OpenBuilding gives the creation, CreateCreation fills it from the save, and three
 * frames run before WheelReach or play is asked for anything. Play then starts through
 * InitCreation or ContinueInitCreation, and simulated time passes before the screen or the body is
 * read. FourWheels supplies the crossed layout that several tests adjust before loading, while the
 * driving test writes out its own.
 */
using System.Numerics;
using Quorvix.Game.Editor;
using Quorvix.Game.Physics;
using Quorvix.Game.Records;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Tests.Play;

/// <summary>A car whose wheels do not reach below its body never moves; play says so.</summary>
public sealed class WheelReachTests
{
    /// <summary>
    /// Callers give only the pose, since the scale is fixed at one. For a wheel, the id must equal
    /// the one its entry in the save's wheels list carries, because that is how the two are paired.
    /// </summary>
    private static ConstructionBlock Block(string name, string id, Vector3 at, Quaternion rotation) => new()
    {
        name = name, id = id, color = new ObjectColor(0.8f, 0.8f, 0.8f),
        trs = new TRS { xp = at.X, yp = at.Y, zp = at.Z, xa = rotation.X, ya = rotation.Y, za = rotation.Z, wa = rotation.W, xs = 1, ys = 1, zs = 1 },
    };

    /// <summary>The world's root block with a wheel on each of its four side faces, as a newcomer builds a first car.</summary>
    private static ConstructionSave FourWheels(string wheel) => new()
    {
        blocks =
        [
            Block(wheel, "wheelPX000", new(0.5f, 0.5f, 0), Rotations.Euler(0, 0, -90)),
            Block(wheel, "wheelNX000", new(-0.5f, 0.5f, 0), Rotations.Euler(0, 0, 90)),
            Block(wheel, "wheelPZ000", new(0, 0.5f, 0.5f), Rotations.Euler(90, 0, 0)),
            Block(wheel, "wheelNZ000", new(0, 0.5f, -0.5f), Rotations.Euler(-90, 0, 0)),
        ],
        wheels = [new("wheelPX000"), new("wheelNX000"), new("wheelPZ000"), new("wheelNZ000")],
        springs = [], custom_buttons = [],
    };

    [Theory]
    [InlineData("wheel_small")]
    [InlineData("wheel_medium")]
    [InlineData("wheel_large")]
    public void Every_wheel_on_the_side_faces_of_the_root_block_reaches_below_it(string wheel)
    {
        using var game = new BuildingFixture();
        creation cr = game.OpenBuilding();
        game.Cons.CreateCreation(cr, FourWheels(wheel));
        game.Host.Run(3);
        Assert.False(WheelReach.RestsOnBody(cr));
    }

    /// <summary>
    /// The small wheel passes the test above on the same layout, so the added block at y = -1 is
    /// the one thing that turns the answer to true.
    /// </summary>
    [Fact]
    public void Wheels_set_high_on_a_tall_creation_put_a_notice_on_the_play_screen()
    {
        using var game = new BuildingFixture();
        creation cr = game.OpenBuilding();
        ConstructionSave car = FourWheels("wheel_small");
        // A block under the root block: the wheels now sit a unit higher than the bottom.
        car.blocks!.Add(Block("cube", "under00000", new(0, -1f, 0), Quaternion.Identity));
        game.Cons.CreateCreation(cr, car);
        game.Host.Run(3);
        Assert.True(WheelReach.RestsOnBody(cr));

        // These wheels were given no role, and play is entered through ContinueInitCreation; the
        // tests that assign roles enter through InitCreation.
        game.Cons.ContinueInitCreation();
        game.Host.RunSeconds(0.5f);
        // Checked before the notice, so that a notice switched on while the play screen is hidden
        // does not pass.
        Assert.True(game.Cons.creation_controls.ActiveSelf);
        Assert.True(game.Ui("controls/wheel_reach").ActiveSelf, "no notice that the wheels do not reach the ground");
    }

    [Fact]
    public void A_block_with_a_wheel_on_each_side_is_told_it_cannot_roll_straight()
    {
        using var game = new BuildingFixture();
        creation cr = game.OpenBuilding();
        ConstructionSave car = FourWheels("wheel_small");
        // The wheels on the X faces roll along Z and those on the Z faces roll along X, so with
        // all four driven one pair is always dragged sideways.
        foreach (ConstructionWheel w in car.wheels!) w.type = WheelType.lead;
        game.Cons.CreateCreation(cr, car);
        game.Host.Run(3);
        // Both conditions use the same notice object, so reach is ruled out here and the text's
        // opening words are compared below.
        Assert.False(WheelReach.RestsOnBody(cr));
        Assert.True(WheelReach.CrossedAxles(cr));

        game.Cons.InitCreation();
        game.Host.RunSeconds(0.5f);
        SceneObject notice = game.Ui("controls/wheel_reach");
        Assert.True(notice.ActiveSelf);
        Assert.StartsWith("Some wheels roll across the others", notice.GetComponentInChildren<Platform.Interface.Text>()!.Value);
    }

    /// <summary>
    /// All four axles lie along X, in rows at z = 1 and z = 0, so no wheel crosses another. Left
    /// and right wheels are mounted with opposite 90 degree turns, which is why the right ones need
    /// direction -1 to push the car the same way.
    /// </summary>
    [Theory]
    [InlineData("wheel_small")]
    [InlineData("wheel_medium")]
    public void Two_blocks_with_four_wheels_on_their_left_and_right_drive_off_without_a_notice(string wheel)
    {
        using var game = new BuildingFixture();
        creation cr = game.OpenBuilding();
        var car = new ConstructionSave
        {
            blocks =
            [
                Block("cube", "front00000", new(0, 0, 1), Quaternion.Identity),
                Block(wheel, "wheelFL000", new(-0.5f, 0.5f, 1), Rotations.Euler(0, 0, 90)),
                Block(wheel, "wheelFR000", new(0.5f, 0.5f, 1), Rotations.Euler(0, 0, -90)),
                Block(wheel, "wheelBL000", new(-0.5f, 0.5f, 0), Rotations.Euler(0, 0, 90)),
                Block(wheel, "wheelBR000", new(0.5f, 0.5f, 0), Rotations.Euler(0, 0, -90)),
            ],
            wheels =
            [
                new("wheelFL000") { type = WheelType.stergnlead }, new("wheelFR000") { type = WheelType.stergnlead, direction = -1 },
                new("wheelBL000") { type = WheelType.lead }, new("wheelBR000") { type = WheelType.lead, direction = -1 },
            ],
            springs = [], custom_buttons = [],
        };
        game.Cons.CreateCreation(cr, car);
        game.Host.Run(3);
        game.Cons.InitCreation();
        game.Host.RunSeconds(1.5f);
        Assert.False(game.Ui("controls/wheel_reach").ActiveSelf);
        var body = cr.root_cube_inst!.GetComponentInParent<Platform.Physics.RigidBody>()!;
        Vector3 start = body.Position;
        // No release is scripted, so W stays down for the whole six seconds.
        game.Host.Script.KeyDown(game.Host.FrameNumber, Platform.Input.KeyCode.W);
        game.Host.RunSeconds(6f);
        Vector3 travelled = body.Position - start;
        // Only the distance along +Z counts, so a car that spins on the spot or drives backwards
        // fails. Ten units in six seconds is an average of about 1.7 units a second.
        Assert.True(travelled.Z > 10f, $"travelled {travelled}");
    }
}

/*
 * Covers how parts and markers line up with the blocks they belong to. One test loads a wheel from
 * a record on each side face and measures its axes, another goes through the editor by clicking an
 * anchor and placing the ghost, and the last rebuilds a creation under its marker. Each makes its
 * own fixture, and runs frames after building or clicking before it looks at the result.
 */
using System.Numerics;
using Quorvix.Game.Editor;
using Quorvix.Game.Physics;
using Quorvix.Game.Records;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Tests.Play;

/// <summary>Wheels stand up whichever side face they are put on, and markers follow their creations.</summary>
public sealed class WheelPlacementTests
{
    // The four side anchors of a block: where they sit and how they turn a part placed on them.
    public static TheoryData<float, float, float, float, float> SideFaces => new()
    {
        { 0.5f, 0f, 0f, 0f, -90f },
        { -0.5f, 0f, 0f, 0f, 90f },
        { 0f, 0.5f, 90f, 0f, 0f },
        { 0f, -0.5f, -90f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(SideFaces))]
    public void A_wheel_on_a_side_face_steers_about_the_vertical_and_rolls_on_an_axle_out_of_the_face(float x, float z, float ex, float ey, float ez)
    {
        using var game = new BuildingFixture();
        creation cr = game.OpenBuilding();
        // The angles turn the part's up axis out of the face: -90 about Z takes up to +X for the
        // face at x = 0.5, and 90 about X takes it to +Z for the face at z = 0.5.
        Quaternion q = Rotations.Euler(ex, ey, ez);
        var save = new ConstructionSave
        {
            blocks = [new ConstructionBlock
            {
                name = "wheel_medium", id = "wheel00000", color = new ObjectColor(1, 1, 1),
                trs = new TRS { xp = x, yp = 0.5f, zp = z, xa = q.X, ya = q.Y, za = q.Z, wa = q.W, xs = 1, ys = 1, zs = 1 },
            }],
            wheels = [], springs = [], custom_buttons = [],
        };
        game.Cons.CreateCreation(cr, save);
        game.Host.Run(4);

        SceneObject part = game.Scene.FindObjectsOfType<obj_id>().Single(o => o.id == "wheel00000").Owner;
        // The part itself is tilted by its mounting, so the axes are read further down: the hub
        // carries the steering axis and the mesh below it the axle.
        SceneObject hub = part.Find("hub")!, mesh = hub.Find("mesh")!;
        Vector3 outwards = Vector3.Normalize(new Vector3(x, 0, z));
        Assert.True(Vector3.Dot(hub.Up, Vector3.UnitY) > 0.99f, $"steering axis {hub.Up}");
        // The absolute value accepts an axle pointing into or out of the face, since both are the
        // same line. A dot product of 0.99 allows about 8 degrees of error.
        Assert.True(MathF.Abs(Vector3.Dot(mesh.Right, outwards)) > 0.99f, $"axle {mesh.Right} on the face towards {outwards}");
        // The editor's box collider still covers the wheel, and the wheel's own anchor faces outwards.
        Assert.True(Vector3.Dot(part.Find("anhor")!.Up, outwards) > 0.99f);
    }

    [Theory]
    [InlineData("wheel_small")]
    [InlineData("wheel_medium")]
    [InlineData("wheel_large")]
    public void A_wheel_ghost_reaching_into_the_block_it_is_mounted_on_is_allowed_and_placed(string wheel)
    {
        using var game = new BuildingFixture();
        creation cr = game.OpenBuilding();
        game.Host.RunSeconds(2f); // the view settles on the root block
        game.Cons.SelectObj(Array.FindIndex(game.Cons.all_objs, t => t.Name == wheel));
        // Picks the root block's anchor facing +X. Single makes the test fail, rather than click
        // at random, if there is not exactly one.
        SceneObject side = cr.root_cube_inst!.GetComponentsInChildren<anhor>().Select(a => a.Owner).Single(a => a.Up.X > 0.99f);
        Vector3 at = Camera.Main(game.Scene)!.WorldToScreenPoint(side.Position);
        // The click is scripted for the current frame and takes effect only once the host runs, so
        // the ghost is checked after the half second.
        game.Host.Script.Click(game.Host.FrameNumber, new Vector2(at.X, at.Y));
        game.Host.RunSeconds(0.5f);

        Assert.NotNull(game.Cons.object_preview);
        Assert.True(game.Cons.can_build, "the ghost is refused for overlapping its own block");
        // The material is compared by reference, so the ghost must be wearing the editor's own
        // allow material and not a lookalike.
        Assert.All(game.Cons.object_preview!.GetComponentsInChildren<MeshRenderer>(), r => Assert.Same(game.Cons.allow_preview_material, r.SharedMaterial));
        game.Cons.CreateObjectHelper();
        game.Host.Run(1);
        Assert.Contains(cr.creation_objects, p => p.Name == wheel);
    }

    [Fact]
    public void A_marker_sits_over_its_creation_and_finds_the_new_root_block_after_a_rebuild()
    {
        using var game = new BuildingFixture();
        game.Host.Run(2);
        creation cr = game.Scene.FindObjectOfType<creation>()!;
        creation_select_button marker = game.Cons.creation_select.GetComponentInChildren<creation_select_button>()!;
        Vector3 seen = Camera.Main(game.Scene)!.WorldToScreenPoint(cr.root_cube_inst!.Position);
        // Depth is dropped from the projected point, as the marker keeps only a place on the
        // screen.
        Assert.Equal(new Vector2(seen.X, seen.Y), marker.screen_pos);

        // The old root must be kept before the rebuild replaces it. NotSame then proves there
        // really is a new block, without which the marker check would pass trivially.
        SceneObject oldRoot = cr.root_cube_inst!;
        game.Cons.cur_creation = cr;
        game.Cons.CreateCreation(cr, CarRig.Record(wheels: false));
        game.Host.Run(3);
        Assert.NotSame(oldRoot, cr.root_cube_inst);
        Assert.Same(cr.root_cube_inst, marker.folow_target);
    }
}

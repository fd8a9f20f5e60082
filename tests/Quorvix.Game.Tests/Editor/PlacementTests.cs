/*
 * Follows a part from the first click on an anchor to its place in the creation. A click on an
 * anchor of the current creation opens a preview and changes the state from "building" to
 * "modify_preview"; further clicks move the preview, RotatePreview turns it, and
 * CreateObjectHelper or CanselCreateObject ends it. The tests compare the resulting part with the
 * anchor's pose and with the block recorded in creation_data. Others call CreateObject directly to
 * rebuild stored blocks and check that ids and colours survive.
 */
using System.Numerics;
using Quorvix.Game.Editor;
using Quorvix.Game.Physics;
using Quorvix.Game.Records;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Tests.Editor;

public sealed class PlacementTests : IDisposable
{
    private readonly PlacementFixture _f = new();
    private readonly creation _cr;

    /// <summary>
    /// This creation becomes the current one, which is where confirmed parts go.
    /// </summary>
    public PlacementTests() => _cr = _f.NewCreation();

    public void Dispose() => _f.Dispose();

    private constructor Cons => _f.Cons;
    private SceneObject Root => _cr.root_cube_inst!;
    /// <summary>
    /// The direction is given in the part's own space, so UnitY means its top face however the part
    /// is turned.
    /// </summary>
    private SceneObject Anchor(SceneObject part, Vector3 dir) => PlacementFixture.AnchorOf(part, dir);

    /// <summary>
    /// Allows for rounding: a ten-thousandth of a unit in position and a twentieth of a degree in
    /// rotation.
    /// </summary>
    private static void AssertPose(SceneObject expected, SceneObject actual)
    {
        Assert.True(Vector3.Distance(expected.Position, actual.Position) < 1e-4f, $"{actual.Position} is not {expected.Position}");
        Assert.True(Rotations.Angle(expected.Rotation, actual.Rotation) < 0.05f, $"turned {Rotations.Angle(expected.Rotation, actual.Rotation)} degrees off");
    }

    /// <summary>
    /// Confirms the open preview and returns the new part, which is appended to the end of
    /// creation_objects. It demands exactly one more part, so it cannot be used where the confirm
    /// is expected to be refused.
    /// </summary>
    private SceneObject Confirm()
    {
        int before = _cr.creation_objects.Count;
        Cons.CreateObjectHelper();
        _f.Game.Host.Run(1);
        Assert.Equal(before + 1, _cr.creation_objects.Count);
        return _cr.creation_objects[^1];
    }

    [Fact]
    public void Confirming_without_moving_places_the_part_at_the_first_anchor_with_its_turns()
    {
        SceneObject top = Anchor(Root, Vector3.UnitY);
        _f.ClickAt(top.Position);
        Assert.Equal("modify_preview", Cons.state);
        Assert.False(Cons.building_gui.ActiveSelf);
        Assert.True(Cons.preview_modifier.ActiveSelf);
        SceneObject preview = Cons.object_preview!;
        // The preview is a ghost of the part, without object_nebrhods or anchors, and wears the
        // preview material in place of its own.
        Assert.Null(preview.GetComponent<object_nebrhods>());
        Assert.Empty(preview.GetComponentsInChildren<anhor>(includeInactive: true));
        Assert.All(preview.GetComponentsInChildren<MeshRenderer>(), r => Assert.Same(Cons.allow_preview_material, r.SharedMaterial));

        Cons.RotatePreview(new Vector3(0, 90, 0));
        Cons.RotatePreview(new Vector3(0, 0, 90));
        SceneObject part = Confirm();

        Assert.Equal("building", Cons.state);
        Assert.True(preview.IsDestroyed);
        Assert.Same(_cr.Owner, part.Parent);
        Assert.Equal("cube", part.Name);
        Assert.True(Vector3.Distance(top.Position, part.Position) < 1e-4f);
        // Each turn is made about the preview's own axes, so it is multiplied on the right in the
        // order it was given. Swapping the two quarter turns would give a different pose.
        Quaternion expected = top.Rotation * Rotations.Euler(0, 90, 0) * Rotations.Euler(0, 0, 90);
        Assert.True(Rotations.Angle(expected, part.Rotation) < 0.05f);
        // The root block is among creation_objects but has no entry in blocks, so one placed part
        // means one record.
        ConstructionBlock block = Assert.Single(_cr.creation_data.blocks!);
        Assert.Equal(part.GetComponent<obj_id>()!.id, block.id);
        Assert.Equal((part.LocalPosition.X, part.LocalPosition.Y, part.LocalPosition.Z), (block.trs!.xp, block.trs.yp, block.trs.zp));
        // The creation itself is not turned here, so the part's world rotation equals the one
        // within the creation.
        Assert.Equal((part.Rotation.X, part.Rotation.W), (block.trs.xa, block.trs.wa));
    }

    [Fact]
    public void Moving_the_preview_to_another_anchor_drops_the_turns()
    {
        _f.ClickAt(Anchor(Root, Vector3.UnitY).Position);
        Cons.RotatePreview(new Vector3(45, 0, 0));
        SceneObject side = Anchor(Root, Vector3.UnitX);
        _f.ClickAt(side.Position);
        // The preview takes the side anchor's pose exactly; the 45 degrees given at the first
        // anchor are gone, also from the confirmed part.
        AssertPose(side, Cons.object_preview!);
        AssertPose(side, Confirm());
    }

    [Fact]
    public void An_anchor_of_another_creation_moves_the_preview_but_the_part_joins_the_current_one()
    {
        creation other = _f.NewCreation(ahead: 9f, aside: 3f, current: false);
        SceneObject foreign = Anchor(other.root_cube_inst!, Vector3.UnitY);

        // Without an open preview, an anchor of a creation that is not current is ignored.
        _f.ClickAt(foreign.Position);
        Assert.Null(Cons.object_preview);
        Assert.Equal("building", Cons.state);

        // Once a preview has been opened on the current creation, the same foreign anchor does
        // move it.
        _f.ClickAt(Anchor(Root, Vector3.UnitY).Position);
        _f.ClickAt(foreign.Position);
        SceneObject part = Confirm();
        AssertPose(foreign, part);
        Assert.Same(_cr.Owner, part.Parent);
        // The part sits on the other creation, yet its parent and its record belong to the current
        // one.
        Assert.Empty(other.creation_data.blocks!);
        Assert.Single(_cr.creation_data.blocks!);
    }

    [Fact]
    public void The_previews_own_anchors_are_never_targets()
    {
        SceneObject top = Anchor(Root, Vector3.UnitY);
        _f.ClickAt(top.Position);
        SceneObject preview = Cons.object_preview!;
        // The preview's top anchor collider is the first thing on the anchor layer along this ray.
        Vector3 ownTop = preview.TransformPoint(new Vector3(0, 1, 0));
        // The block is one unit high, so accepting its own top anchor would lift the preview by a
        // unit; instead it stays at the root's top.
        _f.ClickAt(ownTop);
        AssertPose(top, preview);
    }

    [Fact]
    public void New_parts_draw_unique_ten_character_ids_while_rebuilt_parts_keep_theirs()
    {
        _f.ClickAt(Anchor(Root, Vector3.UnitY).Position);
        string fresh = Confirm().GetComponent<obj_id>()!.id!;
        Assert.Equal(IdGenerator.BlockIdLength, fresh.Length);
        Assert.All(fresh, ch => Assert.Contains(ch, IdGenerator.Alphabet));
        // Searches the whole scene, so the id must differ from those of the root block and the
        // part's neighbours.
        Assert.Single(_f.Scene.FindObjectsOfType<obj_id>(), i => i.id == fresh);

        var stored = new ConstructionBlock { name = "cube", id = fresh, user_id = "someone", color = new ObjectColor(1, 0, 0), trs = new TRS { yp = 2, wa = 1, xs = 1, ys = 1, zs = 1 } };
        // The id is already in use by the part just placed. A stored id is kept even then, so two
        // objects end up sharing it.
        SceneObject rebuilt = Cons.CreateObject(_cr, stored)!;
        Assert.Equal(fresh, rebuilt.GetComponent<obj_id>()!.id);
        Assert.Equal("someone", rebuilt.GetComponent<obj_info>()!.user_id);
        Assert.Equal(2, _f.Scene.FindObjectsOfType<obj_id>().Count(i => i.id == fresh));
    }

    [Theory]
    [InlineData(0.7f)]
    [InlineData(1f)]
    public void Rebuilt_parts_take_their_stored_colour_with_the_standard_alpha_and_new_parts_their_templates(float alpha)
    {
        // Set before the parts are created, because the alpha is taken from it at that moment. The
        // value 0.7 shows that it does not come from the stored colour.
        Cons.standard_color = new Color(1, 1, 1, alpha);
        var stored = new ConstructionBlock { name = "cube", color = new ObjectColor(0.9f, 0.1f, 0.3f), trs = new TRS { xp = 3, wa = 1, xs = 1, ys = 1, zs = 1 } };
        SceneObject rebuilt = Cons.CreateObject(_cr, stored)!;

        Color painted = rebuilt.Find("body")!.GetComponent<MeshRenderer>()!.SharedMaterial!.Color;
        Assert.Equal(new Color(0.9f, 0.1f, 0.3f, alpha), painted);
        Assert.Equal(painted, rebuilt.GetComponent<obj_info>()!.obj_color);
        // The standard alpha stays out of the record: with 0.7 on the surface, the record still
        // says 1.
        ObjectColor recorded = _cr.creation_data.blocks![^1].color!;
        Assert.Equal((0.9f, 0.1f, 0.3f, 1f), (recorded.r, recorded.g, recorded.b, recorded.a));
        // Anchors keep their own look.
        Assert.Equal(new Color(0.3f, 0.9f, 0.5f, 0.5f), Anchor(rebuilt, Vector3.UnitY).GetComponent<MeshRenderer>()!.SharedMaterial!.Color);

        _f.ClickAt(Anchor(Root, Vector3.UnitY).Position);
        SceneObject placed = Confirm();
        Color template = placed.Find("body")!.GetComponent<MeshRenderer>()!.SharedMaterial!.Color;
        // A newly placed part keeps its template's colour, and the expected value is the same for
        // both alphas.
        Assert.Equal(new Color(PlacementFixture.Template.X, PlacementFixture.Template.Y, PlacementFixture.Template.Z), template);
    }

    [Fact]
    public void Parts_rebuilt_into_a_creation_that_is_not_being_edited_keep_their_paint()
    {
        creation other = _f.NewCreation(ahead: 12f, current: false);
        // The block has no name and no id, just a colour and a pose, and CreateObject still
        // returns a part for it.
        SceneObject rebuilt = Cons.CreateObject(other, new ConstructionBlock { color = new ObjectColor(1, 0, 0), trs = new TRS { wa = 1, xs = 1, ys = 1, zs = 1 } })!;
        Assert.Equal(new Color(1, 0, 0, Cons.standard_color.A), rebuilt.Find("body")!.GetComponent<MeshRenderer>()!.SharedMaterial!.Color);
        // A later save of that creation must not write the template colour over the paint.
        Assert.Equal((1f, 0f, 0f), (other.creation_data.blocks![0].color!.r, other.creation_data.blocks[0].color!.g, other.creation_data.blocks[0].color!.b));
    }

    [Fact]
    public void Cancelling_leaves_no_part_and_returns_to_building()
    {
        _f.ClickAt(Anchor(Root, Vector3.UnitY).Position);
        SceneObject preview = Cons.object_preview!;
        Cons.CanselCreateObject();
        _f.Game.Host.Run(1);
        Assert.True(preview.IsDestroyed);
        Assert.Equal("building", Cons.state);
        Assert.True(Cons.building_gui.ActiveSelf);
        Assert.False(Cons.preview_modifier.ActiveSelf);
        // The root block is the sole part left, so the cancelled preview was not added.
        Assert.Equal([Root], _cr.creation_objects);
        Assert.True(Cons.touch_moved);
    }

    [Fact]
    public void An_overlapping_preview_shows_the_refusing_material_and_a_free_one_the_allowing_one()
    {
        SceneObject top = Anchor(Root, Vector3.UnitY);
        _f.ClickAt(top.Position);
        Confirm();
        // The root's top face is taken now: a ghost there sits inside the new block.
        _f.ClickAt(Anchor(Root, Vector3.UnitX).Position);
        // The preview is opened on the free side first and then moved onto the taken spot, which
        // shows that the verdict changes with its position.
        _f.ClickAt(top.Position);
        // The overlap verdict does not have to follow the click at once; 0.3 seconds of simulated
        // time let can_build and the material settle before they are read.
        _f.Game.Host.RunSeconds(0.3f);
        Assert.False(Cons.can_build);
        Assert.All(Cons.object_preview!.GetComponentsInChildren<MeshRenderer>(), r => Assert.Same(Cons.disallow_preview_material, r.SharedMaterial));

        _f.ClickAt(Anchor(Root, Vector3.UnitX).Position);
        _f.Game.Host.RunSeconds(0.3f);
        Assert.True(Cons.can_build);
        Assert.All(Cons.object_preview!.GetComponentsInChildren<MeshRenderer>(), r => Assert.Same(Cons.allow_preview_material, r.SharedMaterial));
        // Red means the part cannot go there: the tick is off and a confirm makes nothing.
        _f.ClickAt(top.Position);
        _f.Game.Host.RunSeconds(0.3f);
        Assert.False(Cons.can_build);
        Assert.False(Cons.preview_modifier.Find("bar/create")!.GetComponent<Platform.Interface.Button>()!.Interactable);
        int parts = _cr.creation_objects.Count;
        // Calls the helper directly, since disabling the button alone would not prove that a
        // confirm is refused. The part count stays the same and the preview stays open, ready to
        // be moved elsewhere.
        Cons.CreateObjectHelper();
        _f.Game.Host.Run(1);
        Assert.Equal(parts, _cr.creation_objects.Count);
        Assert.NotNull(Cons.object_preview);
    }
}

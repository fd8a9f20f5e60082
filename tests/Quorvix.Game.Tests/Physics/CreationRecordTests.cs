/*
 * Exercises how a creation keeps its saved record in step with the objects placed on it. The tests
 * call the creation directly, in memory, and read back `creation_data` and `creation_objects`.
 * `NewCreation` supplies a creation with a root block, and `Part` adds an object to it without
 * writing a record, so each test fills in just the entries it needs. Only the clearing test steps
 * the scene, because destruction completes there.
 */
using System.Numerics;
using Quorvix.Game.Physics;
using Quorvix.Game.Records;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Tests.Physics;

public class CreationRecordTests
{
    private readonly Scene _scene = new();

    /// <summary>
    /// The child is made before the component is added, so the creation already has a first child
    /// to take as its root block. Callers read `root_cube_inst` straight afterwards, with no scene
    /// step between.
    /// </summary>
    private creation NewCreation()
    {
        SceneObject root = _scene.CreateObject("creation");
        _scene.CreateObject("root_cube", root);
        return root.AddComponent<creation>();
    }

    /// <summary>
    /// Registers the object in `creation_objects` but adds nothing to `creation_data`; a test that
    /// needs a matching block, wheel or spring entry must add it under the same id.
    /// </summary>
    private static SceneObject Part(creation cr, string id)
    {
        SceneObject part = cr.Scene.CreateObject("cube", cr.Owner);
        part.AddComponent<obj_id>().id = id;
        cr.creation_objects.Add(part);
        return part;
    }

    [Fact]
    public void A_new_creation_starts_with_its_first_child_as_root_block_and_no_block_records()
    {
        creation cr = NewCreation();
        Assert.Same(cr.Owner.GetChild(0), cr.root_cube_inst);
        Assert.Equal([cr.root_cube_inst!], cr.creation_objects);
        Assert.Empty(cr.creation_data.blocks!);
        Assert.NotSame(NewCreation().creation_data, cr.creation_data);
    }

    [Fact]
    public void Removing_a_part_drops_its_block_wheels_springs_and_one_target_per_button()
    {
        creation cr = NewCreation();
        SceneObject part = Part(cr, "AAAAAAAAAA");
        ConstructionSave data = cr.creation_data;
        // The removed id appears twice in every list, which separates "first match" from "all
        // matches": blocks A, B, A must become B, A, while wheels and springs must keep only B.
        data.blocks!.AddRange([new() { id = "AAAAAAAAAA" }, new() { id = "BBBBBBBBBB" }, new() { id = "AAAAAAAAAA" }]);
        data.wheels!.AddRange([new("AAAAAAAAAA"), new("BBBBBBBBBB"), new("AAAAAAAAAA")]);
        data.springs!.AddRange([new() { id = "AAAAAAAAAA" }, new() { id = "AAAAAAAAAA" }, new() { id = "BBBBBBBBBB" }]);
        data.custom_buttons!.Add(new() { targets = [new() { obj_id = "AAAAAAAAAA" }, new() { obj_id = "BBBBBBBBBB" }, new() { obj_id = "AAAAAAAAAA" }] });
        data.custom_buttons.Add(new() { targets = [new() { obj_id = "BBBBBBBBBB" }] });

        cr.RemoveCreationBlock(part);

        Assert.Equal(["BBBBBBBBBB", "AAAAAAAAAA"], data.blocks.Select(b => b.id));
        Assert.Equal(["BBBBBBBBBB"], data.wheels.Select(w => w.id));
        Assert.Equal(["BBBBBBBBBB"], data.springs.Select(s => s.id));
        // Targets follow the first-match rule within each button, so A, B, A leaves B, A, and a
        // button without a match keeps its list.
        Assert.Equal(["BBBBBBBBBB", "AAAAAAAAAA"], data.custom_buttons[0].targets!.Select(t => t.obj_id));
        Assert.Equal(["BBBBBBBBBB"], data.custom_buttons[1].targets!.Select(t => t.obj_id));
        Assert.DoesNotContain(part, cr.creation_objects);
    }

    [Fact]
    public void An_assembled_creation_keeps_its_record_when_parts_go()
    {
        creation cr = NewCreation();
        SceneObject part = Part(cr, "AAAAAAAAAA");
        cr.creation_data.blocks!.Add(new() { id = "AAAAAAAAAA" });
        // Once `inited` is set, removal must leave both the record and the object list as they
        // were.
        cr.inited = true;

        cr.RemoveCreationBlock(part);

        Assert.Single(cr.creation_data.blocks!);
        Assert.Contains(part, cr.creation_objects);
    }

    [Fact]
    public void A_part_without_identity_drops_no_record()
    {
        creation cr = NewCreation();
        // The root block here has no `obj_id`, and the record's id is null. The two must not count
        // as a match, yet the object itself still leaves `creation_objects`.
        cr.creation_data.blocks!.Add(new() { id = null });
        cr.RemoveCreationBlock(cr.root_cube_inst!);
        Assert.Single(cr.creation_data.blocks!);
        Assert.Empty(cr.creation_objects);
    }

    [Fact]
    public void Clearing_places_a_fresh_root_block_at_the_creation_pose_and_destroys_the_parts_at_frame_end()
    {
        creation cr = NewCreation();
        // A pose away from the origin and turned by 90 degrees makes a root block left at the
        // default pose fail the checks below.
        cr.Owner.SetPositionAndRotation(new Vector3(3, 4, 5), Rotations.Euler(0, 90, 0));
        SceneObject template = new("root_cube");
        template.AddComponent<obj_id>();
        cr.root_cube = template;
        SceneObject oldRoot = cr.root_cube_inst!;
        SceneObject part = Part(cr, "AAAAAAAAAA");
        ConstructionSave oldRecord = cr.creation_data;
        cr.inited = true;

        cr.ClearCreation(true);

        Assert.False(cr.inited);
        Assert.NotSame(oldRecord, cr.creation_data);
        Assert.Empty(cr.creation_data.blocks!);
        Assert.Empty(cr.creation_data.wheels!);
        Assert.Empty(cr.creation_data.springs!);
        SceneObject root = cr.root_cube_inst!;
        Assert.Equal("root_cube", root.Name);
        Assert.Same(cr.Owner, root.Parent);
        Assert.Equal([root], cr.creation_objects);
        Assert.True(Vector3.Distance(new Vector3(3, 4, 5), root.Position) < 1e-5f);
        Assert.True(Rotations.Angle(cr.Owner.Rotation, root.Rotation) < 1e-3f);

        // The new root is in place before this step, but the old objects are checked only after
        // it, since destruction is deferred to the end of the frame.
        _scene.Step(1 / 60f);
        Assert.True(oldRoot.IsDestroyed);
        Assert.True(part.IsDestroyed);
        Assert.Equal([root], cr.Owner.Children);
    }

    [Fact]
    public void Spring_data_is_found_by_id_first_match()
    {
        creation cr = NewCreation();
        SpringsDatas first = new() { id = "A", stuff = 1 };
        // A non-matching entry comes first and a second "A" last, so neither taking the first
        // entry nor taking the last match would pass.
        cr.creation_data.springs!.AddRange([new() { id = "B" }, first, new() { id = "A", stuff = 2 }]);
        Assert.Same(first, cr.GetSpringData("A"));
        Assert.Null(cr.GetSpringData("C"));
    }
}

/*
 * Checks what InitCreation turns a built creation into, and how the creation's saved records
 * follow its parts. PartKit supplies a creation with a root block and places cubes and jointed
 * parts in it; a test may retire the anchors ahead, then calls InitCreation and inspects the
 * bodies and joints that result. Parts held together share one rigid body, and a jointed part
 * splits off a second one for its moving half. Destroyed objects and their records go at the end
 * of a frame, so tests step the scene before checking for them. Blocks, springs and wheels are
 * matched to their records through the id in obj_id.
 */
using System.Numerics;
using Quorvix.Game.Controls;
using Quorvix.Game.Editor;
using Quorvix.Game.Physics;
using Quorvix.Game.Records;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.Physics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Tests.Physics;

public class AssemblyTests
{
    [Fact]
    public void The_lone_root_block_becomes_one_dynamic_body_raised_to_thirty()
    {
        var kit = new PartKit();
        kit.Creation.InitCreation();

        RigidBody body = Assert.Single(kit.Bodies());
        Assert.Same(kit.Root, body.Owner);
        // InitCreation gives the root block a joint of type Root that gathers the mass. It holds 1
        // here, below the minimum, so the body is raised to MinBodyMass while body_mass keeps the
        // gathered value.
        joint root = Assert.Single(kit.Root.GetComponents<joint>());
        Assert.Equal(JointType.Root, root.type);
        Assert.Equal(1f, root.body_mass);
        Assert.Equal(creation.MinBodyMass, body.Mass);
        Assert.False(body.IsKinematic);
        Assert.Empty(kit.Joints());
        Assert.True(kit.Creation.inited);
    }

    // As play start does while its shade is up: the anchors are switched off and their colliders taken out of the engine first.
    private static void RetireAnchorsAhead(PartKit kit)
    {
        kit.Creation.RetireAnchorsAhead();
        kit.Scene.Step(1f / 60f);
    }

    /// <summary>
    /// Both cases must give the same bodies. Retiring the anchors ahead changes when the work is
    /// done, so assembly may not depend on anchors that are still active.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hinge_links_the_body_under_its_base_to_the_body_its_moving_half_grips_at_the_joint_origin(bool anchorsRetiredAhead)
    {
        var kit = new PartKit();
        // The parts form a column one unit apart: root at 0, this cube at 1, the hinge at 2, cubes
        // at 3 and 4. The hinge splits it, with its base half going to the root's body and the two
        // upper cubes to its moving half.
        SceneObject under = kit.Cube(new Vector3(0, 1, 0));
        joint hinge = kit.Jointed(new Vector3(0, 2, 0), JointType.Ang_lim_control);
        SceneObject top = kit.Cube(new Vector3(0, 3, 0), mass: 40);
        SceneObject topper = kit.Cube(new Vector3(0, 4, 0));
        if (anchorsRetiredAhead) RetireAnchorsAhead(kit);

        kit.Creation.InitCreation();

        Assert.Equal(2, kit.Bodies().Count);
        RigidBody baseBody = kit.Root.GetComponent<RigidBody>()!;
        Assert.Same(baseBody, PartKit.BodyOf(under));
        Assert.Same(baseBody, PartKit.BodyOf(hinge.root_mesh!));
        RigidBody moving = hinge.my_body!;
        Assert.Same(hinge.Owner, moving.Owner);
        Assert.Same(moving, PartKit.BodyOf(top));
        Assert.Same(moving, PartKit.BodyOf(topper));
        // The moving half gathered 40 + 1 onto its own 1, and the body's default 1 comes on top.
        Assert.Equal(43f, moving.Mass);
        // The parts gathered by the root are light, so the minimum decides its mass, whereas the
        // 43 above exceeds the minimum and is kept.
        Assert.Equal(creation.MinBodyMass, baseBody.Mass);

        ConfigurableJoint cj = Assert.Single(kit.Joints());
        Assert.Same(moving.Owner, cj.Owner);
        Assert.Same(baseBody, cj.ConnectedBody);
        // The body sits on the moving half itself, whose origin is the joint's origin, so the
        // anchor is zero. In the world that is y = 2.4, 0.4 above the place where the part was
        // put.
        Assert.Equal(Vector3.Zero, cj.Anchor);
        Assert.True(Vector3.Distance(new Vector3(0, 2.4f, 0), cj.Owner.TransformPoint(cj.Anchor)) < 1e-4f);
    }

    [Fact]
    public void A_static_creation_keeps_its_root_kinematic_while_jointed_parts_move()
    {
        var kit = new PartKit(isStatic: true);
        SceneObject gathered = kit.Cube(new Vector3(0, 1, 0));
        joint hinge = kit.Jointed(new Vector3(0, 2, 0), JointType.Ang_lim_free);

        kit.Creation.InitCreation();

        RigidBody root = kit.Root.GetComponent<RigidBody>()!;
        Assert.True(root.IsKinematic);
        Assert.True(kit.Root.GetComponent<joint>()!.is_static);
        Assert.Same(root, PartKit.BodyOf(gathered));
        // Being static holds for the root's body; a moving half still gets a dynamic body with the
        // usual minimum mass.
        Assert.False(hinge.my_body!.IsKinematic);
        Assert.True(hinge.my_body.Mass >= creation.MinBodyMass);
        // Its base sits on a part of the root's second, bodiless root joint: the joint holds to the world.
        ConfigurableJoint cj = Assert.Single(kit.Joints());
        Assert.Null(cj.ConnectedBody);

        // One second of simulation. The positions are compared exactly, because a kinematic body
        // must not drift at all.
        Vector3 start = gathered.Position;
        for (int i = 0; i < 50; i++) kit.Scene.Step(0.02f);
        Assert.Equal(start, gathered.Position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_jointed_part_whose_base_touches_nothing_gets_a_root_body_under_its_base(bool anchorsRetiredAhead)
    {
        var kit = new PartKit();
        // At x = 5 the part is out of reach of the root block, so no gathering from the root can
        // claim its base.
        joint loose = kit.Jointed(new Vector3(5, 0, 0), JointType.Fixed);
        if (anchorsRetiredAhead) RetireAnchorsAhead(kit);

        kit.Creation.InitCreation();

        SceneObject baseHalf = loose.root_mesh!;
        // The base half starts a body of its own, with a Root joint that then serves as the loose
        // joint's connected_joint.
        Assert.Same(kit.Creation.Owner, baseHalf.Parent);
        joint baseRoot = Assert.Single(baseHalf.GetComponents<joint>());
        Assert.Equal(JointType.Root, baseRoot.type);
        Assert.Same(baseRoot, loose.connected_joint);
        // The moving half was a child of the base half. It is lifted up to the creation, so
        // neither of the two bodies sits beneath the other.
        Assert.Same(kit.Creation.Owner, loose.Owner.Parent);
        ConfigurableJoint cj = Assert.Single(kit.Joints());
        Assert.Same(baseHalf.GetComponent<RigidBody>(), cj.ConnectedBody);
        // The root block, the base half and the moving half have one body each.
        Assert.Equal(3, kit.Bodies().Count);
    }

    [Fact]
    public void Every_dynamic_body_weighs_at_least_thirty_and_centres_of_mass_sit_two_units_lower()
    {
        // Tilted, so that world down differs from every part's own down.
        var kit = new PartKit(turn: Rotations.Euler(0, 20, 35));
        // With masses of 0.01 the bodies stay far below the minimum, so it is the raise that is
        // measured. This cube and the hinge's base go with the root, the cube above with the
        // moving half.
        kit.Cube(new Vector3(1, 0, 0), mass: 0.01f);
        joint hinge = kit.Jointed(new Vector3(1, 1, 0), JointType.Ang_free);
        kit.Cube(new Vector3(1, 2, 0), mass: 0.01f);
        kit.Creation.InitCreation();

        List<RigidBody> bodies = kit.Bodies();
        Assert.Equal(2, bodies.Count);
        Assert.All(bodies, b => Assert.True(b.Mass >= creation.MinBodyMass && !b.IsKinematic));
        Assert.Equal(creation.MinBodyMass, hinge.my_body!.Mass);
        foreach (RigidBody b in bodies)
        {
            // The lowered centre must be read before ResetCenterOfMass overwrites it with the
            // natural one. The difference is in the body's own axes, so it is turned into world
            // axes, where it has to be (0, 2, 0) whatever the tilt.
            Vector3 lowered = b.CenterOfMass;
            b.ResetCenterOfMass();
            Vector3 loweredBy = b.Owner.TransformDirection(b.CenterOfMass - lowered);
            Assert.True(Vector3.Distance(new Vector3(0, 2, 0), loweredBy) < 1e-3f, $"{b.Owner.Name}: {loweredBy}");
        }
    }

    [Fact]
    public void Wheels_start_with_every_matching_role_record_in_order_and_ride_with_their_body()
    {
        var kit = new PartKit();
        WheelColliderSource Wheel(SceneObject part) => kit.Scene.CreateObject("wheel", part).AddComponent<WheelColliderSource>();
        SceneObject first = kit.Cube(new Vector3(1, 0, 0)), second = kit.Cube(new Vector3(-1, 0, 0));
        WheelColliderSource roled = Wheel(first), bare = Wheel(second);
        string id = first.GetComponent<obj_id>()!.id!;
        // Two records carry the first cube's id, and one has an id that matches no part.
        kit.Creation.creation_data.wheels!.AddRange([new(id) { type = WheelType.lead }, new("other"), new(id) { type = WheelType.stering }]);

        kit.Creation.InitCreation();

        Assert.True(roled.inited);
        // Matching records are applied in list order, so the later one, stering, overrides lead.
        Assert.Equal(WheelType.stering, roled.wtype);
        // A wheel without a record is not initialised, but it is still listed with the body that
        // carries it, as the next check shows.
        Assert.False(bare.inited);
        Assert.Equal([roled, bare], kit.Root.GetComponent<joint>()!.wheels);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Anchors_never_join_a_body_and_are_gone_after_the_frame_of_assembly(bool anchorsRetiredAhead)
    {
        var kit = new PartKit();
        kit.Cube(new Vector3(0, 1, 0));
        if (anchorsRetiredAhead) RetireAnchorsAhead(kit);
        kit.Creation.InitCreation();
        // The search includes inactive objects because InitCreation has switched the anchors off
        // by now; they remain in the tree until the frame ends, so the list is not empty in either
        // case.
        List<anhor> anchors = kit.Creation.Owner.GetComponentsInChildren<anhor>(includeInactive: true);
        Assert.NotEmpty(anchors);
        Assert.All(anchors, a => Assert.Null(a.Owner.GetComponent<BoxCollider>()!.AttachedRigidbody));
        kit.Scene.Step(0.02f);
        Assert.Empty(kit.Creation.Owner.GetComponentsInChildren<anhor>(includeInactive: true));
    }

    [Fact]
    public void A_part_added_after_the_anchors_went_off_ahead_is_gathered_and_its_anchors_go_too()
    {
        var kit = new PartKit();
        kit.Cube(new Vector3(0, 1, 0));
        RetireAnchorsAhead(kit);
        // Placed after the retirement, so its anchors are still on. InitCreation has to deal with
        // these itself and may not take an earlier retirement as having covered everything.
        SceneObject late = kit.Cube(new Vector3(0, 2, 0));

        kit.Creation.InitCreation();

        Assert.Same(kit.Root.GetComponent<RigidBody>(), PartKit.BodyOf(late));
        Assert.All(late.GetComponentsInChildren<anhor>(includeInactive: true), a => Assert.False(a.Owner.ActiveSelf));
        kit.Scene.Step(0.02f);
        Assert.Empty(kit.Creation.Owner.GetComponentsInChildren<anhor>(includeInactive: true));
    }

    [Fact]
    public void Spring_records_reach_the_joint_with_their_id_in_their_own_creation_alone()
    {
        var a = new PartKit(idPrefix: "A");
        // Shares the first kit's scene, so a lookup by id across the whole scene would find this
        // creation's joints too.
        var b = new PartKit(scene: a.Scene, at: new Vector3(20, 0, 0), idPrefix: "B");
        joint own = a.Jointed(new Vector3(0, 1, 0), JointType.Spring);
        joint other = b.Jointed(new Vector3(0, 1, 0), JointType.Spring);
        joint unrelated = b.Jointed(new Vector3(0, 3, 0), JointType.Spring);
        string id = own.GetComponentInParent<obj_id>()!.id!;
        // Now own and other carry the same id in different creations, while unrelated keeps its
        // own. The record belongs to the first creation, so just own may change: stuff 250 becomes
        // force, and dump 7 stays dump.
        other.GetComponentInParent<obj_id>()!.id = id;
        a.Creation.creation_data.springs!.Add(new SpringsDatas { id = id, stuff = 250, dump = 7 });

        a.Creation.InitCreation();

        Assert.Equal((250f, 7f), (own.joint_params.force, own.joint_params.dump));
        // Another creation's joint with the same id (two creations loaded from one record) keeps its settings.
        Assert.Equal((0f, 0f), (other.joint_params.force, other.joint_params.dump));
        Assert.Equal((0f, 0f), (unrelated.joint_params.force, unrelated.joint_params.dump));
    }
}

/// <summary>
/// Checks when a part's removal reaches the saved record: deletion while building drops its
/// entries, destruction after InitCreation does not. Recorded prepares the creation that most of
/// the removal tests start from.
/// </summary>
public class RemovalHookTests
{
    private static PartKit Recorded(out SceneObject cube, out joint spring)
    {
        var kit = new PartKit();
        cube = kit.Cube(new Vector3(0, 1, 0));
        spring = kit.Jointed(new Vector3(0, 2, 0), JointType.Spring);
        // The root block is the first entry and gets no records. The other parts get a block, a
        // spring and a wheel record whatever their kind, so a removal can be checked in all three
        // lists.
        foreach (SceneObject part in kit.Creation.creation_objects.Skip(1))
        {
            string id = part.GetComponent<obj_id>()!.id!;
            kit.Creation.creation_data.blocks!.Add(new ConstructionBlock { id = id });
            kit.Creation.creation_data.springs!.Add(new SpringsDatas { id = id });
            kit.Creation.creation_data.wheels!.Add(new ConstructionWheel(id));
        }
        return kit;
    }

    [Fact]
    public void Deleting_a_plain_or_a_jointed_part_drops_its_records_at_the_end_of_the_frame()
    {
        PartKit kit = Recorded(out SceneObject cube, out joint spring);
        string cubeId = cube.GetComponent<obj_id>()!.id!, springId = spring.root_mesh!.GetComponent<obj_id>()!.id!;
        ConstructionSave data = kit.Creation.creation_data;

        kit.Scene.Destroy(cube);
        // Destroy takes effect at the end of the frame, so both blocks are still on record until
        // the step.
        Assert.Equal(2, data.blocks!.Count);
        kit.Scene.Step(0.02f);
        Assert.Equal([springId], data.blocks.Select(b => b.id));
        Assert.Equal([springId], data.springs!.Select(s => s.id));
        Assert.Equal([springId], data.wheels!.Select(w => w.id));
        Assert.DoesNotContain(cube, kit.Creation.creation_objects);

        // The id sits on the base half, so destroying that is what removes the jointed part and
        // its records; the moving half is its child.
        kit.Scene.Destroy(spring.root_mesh);
        kit.Scene.Step(0.02f);
        Assert.Empty(data.blocks);
        Assert.Empty(data.springs!);
        Assert.Equal([kit.Root], kit.Creation.creation_objects);
    }

    [Fact]
    public void Parts_destroyed_during_play_leave_the_record_as_built()
    {
        PartKit kit = Recorded(out SceneObject cube, out joint spring);
        // The call that makes the difference: once the creation is assembled, the same two
        // removals must leave blocks and springs at two entries.
        kit.Creation.InitCreation();
        kit.Scene.Destroy(cube);
        kit.Scene.Destroy(spring.root_mesh);
        kit.Scene.Step(0.02f);
        Assert.Equal(2, kit.Creation.creation_data.blocks!.Count);
        Assert.Equal(2, kit.Creation.creation_data.springs!.Count);
    }

    [Fact]
    public void Deleting_all_keeps_the_root_block_and_empties_blocks_and_controls()
    {
        PartKit kit = Recorded(out _, out _);
        // Recorded adds no buttons, so without this one the empty list below would prove nothing.
        kit.Creation.creation_data.custom_buttons!.Add(new CustomButtonData());

        kit.Creation.ClearBlocksAndButtons();
        kit.Scene.Step(0.02f);

        // Checked on the owner's children, not on the creation's own list, so a part left behind
        // in the scene would show.
        Assert.Equal([kit.Root], kit.Creation.Owner.Children);
        Assert.Empty(kit.Creation.creation_data.blocks!);
        Assert.Empty(kit.Creation.creation_data.custom_buttons!);
        Assert.Empty(kit.Creation.creation_data.springs!);
        Assert.Empty(kit.Creation.creation_data.wheels!);
    }

    [Fact]
    public void A_placed_wheel_part_gets_a_neutral_wheel_record_beside_its_block()
    {
        // The creation stands away from the origin to tell local from world positions. The block
        // lies at x = 2 in the world, but its record must say x = 0, relative to the creation.
        var kit = new PartKit(at: new Vector3(2, 0, 0));
        SceneObject wheel = kit.Cube(new Vector3(1, 0, 0));
        wheel.AddComponent<object_control>().c_type = ControlType.wheel;
        SceneObject block = kit.Cube(new Vector3(0, 1, 0));
        // An alpha of 0.5 is given on purpose: the record must keep red, green and blue but store
        // an alpha of 1.
        block.GetComponent<obj_info>()!.obj_color = new Color(0.2f, 0.4f, 0.6f, 0.5f);

        kit.Creation.AddCreationBlock(wheel.GetComponent<obj_info>()!);
        kit.Creation.AddCreationBlock(block.GetComponent<obj_info>()!);

        // Index 1, because the wheel part was added first and has a block record as well.
        ConstructionBlock record = kit.Creation.creation_data.blocks![1];
        Assert.Equal(("cube", block.GetComponent<obj_id>()!.id), (record.name, record.id));
        Assert.Equal((0.2f, 0.4f, 0.6f, 1f), (record.color!.r, record.color.g, record.color.b, record.color.a));
        Assert.Equal((0f, 1f, 0f), (record.trs!.xp, record.trs.yp, record.trs.zp));
        // A single entry shows that the plain block added no wheel record. The neutral record
        // starts with both directions at 1.
        ConstructionWheel role = Assert.Single(kit.Creation.creation_data.wheels!);
        Assert.Equal((wheel.GetComponent<obj_id>()!.id, WheelType.netral, 1, 1), (role.id, role.type, role.direction, role.sterring_dir));
    }

    [Fact]
    public void Spring_settings_are_written_into_the_record_by_block_id()
    {
        var kit = new PartKit();
        joint known = kit.Jointed(new Vector3(0, 1, 0), JointType.Spring);
        joint fresh = kit.Jointed(new Vector3(0, 3, 0), JointType.Spring);
        string knownId = known.root_mesh!.GetComponent<obj_id>()!.id!, freshId = fresh.root_mesh!.GetComponent<obj_id>()!.id!;
        // One joint has a record beforehand and the other has none, which covers both updating and
        // adding.
        SpringsDatas record = new() { id = knownId };
        kit.Creation.creation_data.springs!.Add(record);
        (known.joint_params.force, known.joint_params.dump) = (120, 4);
        (fresh.joint_params.force, fresh.joint_params.dump) = (80, 2);

        // Takes the base halves, which carry the ids, while the settings come from the joints on
        // their moving halves.
        kit.Creation.SetSprings([known.root_mesh, fresh.root_mesh!]);

        // Read through the reference kept above, so the existing record must be changed in place;
        // replacing it with a new object would fail here. The missing one is appended after it.
        Assert.Equal((120f, 4f), (record.stuff, record.dump));
        SpringsDatas added = kit.Creation.creation_data.springs[1];
        Assert.Equal((freshId, 80f, 2f), (added.id, added.stuff, added.dump));
        Assert.Equal(2, kit.Creation.creation_data.springs.Count);
    }
}

/// <summary>A jointed part whose moving half another joint's moving half grips: it rides on that joint's body.</summary>
public class CapturedJointTests
{
    [Fact]
    public void The_gripped_moving_half_rides_on_the_body_that_gathered_it()
    {
        var kit = new PartKit();
        joint carrier = kit.Jointed(new Vector3(0, 1, 0), JointType.Ang_lim_free);
        kit.Cube(new Vector3(0, 2, 0), mass: 40);
        // Upside down above the carrier's block: its moving half lies on that block, its base under a block of its own.
        joint captured = kit.Jointed(new Vector3(0, 4, 0), JointType.Ang_lim_free, Rotations.Euler(180, 0, 0));
        SceneObject above = kit.Cube(new Vector3(0, 4, 0));
        // Given in the part's own axes. The part is turned 180° about X, so this up axis points
        // down in the world.
        captured.joint_params.axis = Vector3.UnitY;

        kit.Creation.InitCreation();

        Assert.True(captured.captured);
        Assert.Same(carrier, captured.captured_joint);
        // A captured half gets no body of its own: it shares the carrier's, becomes a child of the
        // carrier's moving half and adds its mass there.
        Assert.Same(carrier.my_body, captured.my_body);
        Assert.Same(carrier.Owner, captured.Owner.Parent);
        // The carrier's own 1 and the block's 40, the body's 1, and the captured half's 1.
        Assert.Equal(43f, carrier.my_body!.Mass);
        Assert.Same(PartKit.BodyOf(above), PartKit.BodyOf(captured.root_mesh!));
        // Found by its connected body, because the carrier has a joint to its own base as well.
        // The captured part's joint sits on the carrier's object, where the shared body is.
        ConfigurableJoint cj = Assert.Single(kit.Joints(), j => j.ConnectedBody == PartKit.BodyOf(above));
        Assert.Same(carrier.Owner, cj.Owner);
        // Anchor and axis are stored in the carrier's frame, so both are turned back into the
        // world before they are compared with the captured part's own position and axis.
        Assert.True(Vector3.Distance(captured.Owner.Position, cj.Owner.TransformPoint(cj.Anchor)) < 1e-4f);
        // The captured part's own up, upside down in the world.
        Assert.True(Vector3.Distance(-Vector3.UnitY, cj.Owner.TransformDirection(cj.Axis)) < 1e-4f);
    }
}

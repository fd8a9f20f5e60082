/*
 * Exercises joint.AddPhysJoint on hand-built parts, without the rest of assembly. JointedPart
 * makes the part under test, Body a rigid body, and BodyJoint wraps the body of the far side in
 * the joint that AddPhysJoint takes. The call normally puts a ConfigurableJoint on the moving
 * body's object and binds it and the body to the base half's object_control. The tests then go
 * through the joint kinds and bodies for which some of this is left out.
 */
using System.Numerics;
using Quorvix.Game.Controls;
using Quorvix.Game.Physics;
using Quorvix.Platform.Physics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Tests.Physics;

public class AddPhysJointTests
{
    private readonly Scene _scene = new();

    /// <summary>A part: base half <c>part</c> with an <c>object_control</c>, moving half <c>part/hinge</c> carrying the joint.</summary>
    private (joint Joint, object_control Control) JointedPart(JointType type, RigidBody? body)
    {
        SceneObject part = _scene.CreateObject("part");
        var control = part.AddComponent<object_control>();
        // The hinge is created under the part before its joint is added, because the joint takes
        // root_mesh from its parent when it is attached.
        SceneObject hinge = _scene.CreateObject("hinge", part);
        var j = hinge.AddComponent<joint>();
        j.type = type;
        j.my_body = body;
        return (j, control);
    }

    private RigidBody Body(string name, Vector3 position)
    {
        SceneObject o = _scene.CreateObject(name);
        o.Position = position;
        o.AddComponent<BoxCollider>();
        var b = o.AddComponent<RigidBody>();
        // Kinematic bodies stay where they are put, so anchors can be worked out from the given
        // positions.
        b.IsKinematic = true;
        return b;
    }

    private joint BodyJoint(RigidBody? body)
    {
        // Stands for the far side of the link. A null body means there is nothing to connect to
        // but the world.
        var j = _scene.CreateObject("other").AddComponent<joint>();
        j.my_body = body;
        return j;
    }

    [Fact]
    public void Attaching_a_joint_takes_its_parent_as_the_base_half()
    {
        var (j, control) = JointedPart(JointType.hingle, null);
        Assert.Equal(control.Owner, j.root_mesh);
    }

    [Fact]
    public void The_joint_links_the_two_bodies_and_binds_the_base_halfs_control()
    {
        RigidBody moving = Body("moving", new Vector3(0, 0, 2)), other = Body("base", Vector3.Zero);
        var (j, control) = JointedPart(JointType.Ang_lim_control, moving);
        // The moving body is at z = 2, so this anchor lies at z = 1 in the world. The base body is
        // at the origin, which makes the expected connected anchor (0, 0, 1).
        j.anhor_pos = new Vector3(0, 0, -1);
        j.joint_params = new JointParams { axis = new Vector3(0, 1, 0), min_value = -10, max_value = 30 };

        j.AddPhysJoint(BodyJoint(other));

        ConfigurableJoint cj = Assert.Single(moving.Owner.GetComponents<ConfigurableJoint>());
        Assert.Equal(other, cj.ConnectedBody);
        Assert.Equal(new Vector3(0, 0, -1), cj.Anchor);
        Assert.Equal(new Vector3(0, 1, 0), cj.Axis);
        Assert.Equal(new Vector3(1, 0, 0), cj.SecondaryAxis);
        Assert.Equal(30f, cj.HighAngularXLimit.Limit);
        Assert.Equal(new Vector3(0, 0, 1), cj.ConnectedAnchor);
        Assert.Same(cj, control.cj);
        Assert.Same(moving, control.body);
    }

    [Fact]
    public void A_fixed_part_gets_its_joint_but_its_control_is_bound_to_none()
    {
        RigidBody moving = Body("moving", Vector3.UnitZ), other = Body("base", Vector3.Zero);
        var (j, control) = JointedPart(JointType.Fixed, moving);
        j.AddPhysJoint(BodyJoint(other));
        Assert.NotNull(moving.Owner.GetComponent<ConfigurableJoint>());
        // The control still learns its body, but a fixed joint gives it nothing to drive, so cj
        // stays null.
        Assert.Null(control.cj);
        Assert.Same(moving, control.body);
    }

    [Fact]
    public void Root_joints_and_parts_whose_halves_share_a_body_get_nothing()
    {
        RigidBody moving = Body("moving", Vector3.UnitZ), other = Body("base", Vector3.Zero);
        // The two bodies differ here, so it is the Root type alone that prevents the joint.
        var (root, rootControl) = JointedPart(JointType.Root, moving);
        root.AddPhysJoint(BodyJoint(other));
        var (shared, sharedControl) = JointedPart(JointType.Linear, moving);
        // A linear joint would be made between different bodies; here both sides are the same one.
        // Unlike the unknown kind below, neither case binds the control's body.
        shared.AddPhysJoint(BodyJoint(moving));

        Assert.Null(moving.Owner.GetComponent<ConfigurableJoint>());
        Assert.Null(rootControl.body);
        Assert.Null(sharedControl.body);
    }

    [Fact]
    public void A_kind_outside_the_table_makes_no_joint_and_binds_none()
    {
        RigidBody moving = Body("moving", Vector3.UnitZ), other = Body("base", Vector3.Zero);
        // A cast value that no table entry covers must pass without an exception: no joint is
        // made, yet the body is still bound.
        var (j, control) = JointedPart((JointType)42, moving);
        j.AddPhysJoint(BodyJoint(other));
        Assert.Null(moving.Owner.GetComponent<ConfigurableJoint>());
        Assert.Null(control.cj);
        Assert.Same(moving, control.body);
    }

    [Fact]
    public void A_connected_joint_without_a_body_anchors_the_joint_to_the_world()
    {
        RigidBody moving = Body("moving", new Vector3(0, 0, 1.5f));
        // Made dynamic so that the joint alone holds it. Fifty steps of 0.02 s give a full second
        // in which a loose body would leave its place.
        moving.IsKinematic = false;
        var (j, _) = JointedPart(JointType.Fixed, moving);
        // With the body at z = 1.5 this anchor falls on the world origin, so the joint holds the
        // body at arm's length from it.
        j.anhor_pos = new Vector3(0, 0, -1.5f);
        j.AddPhysJoint(BodyJoint(null));

        ConfigurableJoint cj = moving.Owner.GetComponent<ConfigurableJoint>()!;
        Assert.Null(cj.ConnectedBody);
        var physics = PhysicsSystem.Of(_scene);
        for (int i = 0; i < 50; i++) physics.Simulate(0.02f);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 1.5f), moving.Owner.Position) < 0.01f, $"held at {moving.Owner.Position}");
    }
}

/*
 * Exercises RigidBody from end to end: falling, compound shapes, kinematic motion, forces,
 * explosions, friction and edits made by hand. Each test builds its own PhysicsRig, places boxes,
 * advances time and then reads the body or its owning SceneObject. A step lasts 0.02 s, so 50 of
 * them cover one second. Forces and velocity changes show in the body's velocity at once, while
 * falling, contacts and the angular speed cap are read only after stepping.
 */
using System.Numerics;
using Quorvix.Platform.Physics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Platform.Tests.Physics;

public class BodyTests
{
    /// <summary>
    /// The default box is one unit high and the ground's top is at y = 0, so resting means a centre
    /// near 0.5. The 150 steps give it three seconds to land and lose its speed.
    /// </summary>
    [Fact]
    public void A_falling_box_comes_to_rest_on_the_ground_and_its_object_follows()
    {
        var rig = new PhysicsRig();
        rig.Ground();
        RigidBody box = rig.Box(new Vector3(0, 3, 0));
        rig.Step(150);
        Assert.InRange(box.Owner.Position.Y, 0.45f, 0.55f);
        Assert.True(box.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void Frames_step_physics_after_fixed_update_and_gravity_is_a_setting()
    {
        var rig = new PhysicsRig();
        rig.Physics.Gravity = new Vector3(0, -20, 0);
        RigidBody box = rig.Box(new Vector3(0, 10, 0));
        rig.Frames(50);
        // One second of free fall at 20: v = 20, drop about 10 (semi-implicit integration).
        Assert.InRange(box.Velocity.Y, -20.5f, -19.5f);
        // Velocity is updated before position, so the drop is 0.4 * 0.02 * (1 + 2 + ... + 50) =
        // 10.2 and the box ends near -0.2. No ground is made, so nothing stops it.
        Assert.InRange(box.Owner.Position.Y, -0.5f, 0.5f);
    }

    [Fact]
    public void Colliders_below_a_body_join_its_compound_shape_and_move_its_centre_of_mass()
    {
        var rig = new PhysicsRig();
        SceneObject root = rig.Scene.CreateObject("car");
        root.AddComponent<BoxCollider>();
        SceneObject side = rig.Scene.CreateObject("side", root);
        side.LocalPosition = new Vector3(2, 0, 0);
        side.AddComponent<BoxCollider>();
        // The body is added after both colliders and must gather the ones already on its object
        // and below it.
        var body = root.AddComponent<RigidBody>();

        Assert.Equal(body, side.GetComponent<BoxCollider>()!.AttachedRigidbody);
        // Two equal boxes at x = 0 and x = 2 balance at x = 1.
        Assert.Equal(1f, body.CenterOfMass.X, 3);
        body.CenterOfMass = new Vector3(0, -2, 0);
        Assert.Equal(new Vector3(0, -2, 0), body.CenterOfMass);
        Assert.Equal(new Vector3(0, -2, 0), body.WorldCenterOfMass);
        // Position reports the object's origin and must not follow the centre of mass when that is
        // moved.
        Assert.Equal(Vector3.Zero, body.Position);
    }

    [Fact]
    public void A_collider_with_no_body_above_is_fixed_and_becomes_part_of_a_body_added_later()
    {
        var rig = new PhysicsRig();
        rig.Ground();
        SceneObject o = rig.Scene.CreateObject("part");
        o.Position = new Vector3(0, 5, 0);
        var collider = o.AddComponent<BoxCollider>();
        rig.Step(20);
        // Exact equality is intended: a collider without a body must not move at all.
        Assert.Equal(5f, o.Position.Y);
        Assert.Null(collider.AttachedRigidbody);

        var body = o.AddComponent<RigidBody>();
        rig.Step(20);
        Assert.Equal(body, collider.AttachedRigidbody);
        Assert.True(o.Position.Y < 5f);
    }

    /// <summary>
    /// The pusher goes from x = -3 to 1 in steps of 0.04, meeting the other box about halfway. Its
    /// leading face ends at 1.5, which puts the pushed centre near 2; the limit of 1.6 leaves room
    /// for some overlap.
    /// </summary>
    [Fact]
    public void A_kinematic_body_follows_its_object_and_pushes_dynamic_bodies()
    {
        var rig = new PhysicsRig();
        rig.Ground();
        RigidBody pusher = rig.Box(new Vector3(-3, 0.5f, 0), new Vector3(1, 1, 1));
        pusher.IsKinematic = true;
        RigidBody pushed = rig.Box(new Vector3(0, 0.5f, 0));
        rig.Step(5);
        for (int i = 0; i < 100; i++)
        {
            pusher.Owner.Position += new Vector3(0.04f, 0, 0);
            rig.Step();
        }
        Assert.Equal(1f, pusher.Owner.Position.X, 3);
        Assert.Equal(1f, pusher.Position.X, 1);
        Assert.True(pushed.Owner.Position.X > 1.6f, $"pushed to {pushed.Owner.Position.X}");
    }

    [Fact]
    public void Forces_torques_and_point_velocity()
    {
        var rig = new PhysicsRig();
        rig.Physics.Gravity = Vector3.Zero;
        RigidBody body = rig.Box(Vector3.Zero, mass: 2f);
        body.AngularDrag = 0;

        body.AddForce(new Vector3(4, 0, 0), ForceMode.Impulse);
        // An impulse of 4 on a mass of 2 gives a speed of 2, readable without a step.
        Assert.Equal(2f, body.Velocity.X, 4);

        body.AddForceAtPosition(new Vector3(0, 0, 1), new Vector3(1, 0, 0), ForceMode.Impulse);
        Assert.True(body.AngularVelocity.Length() > 0.1f, "an off-centre push turns the body");
        Vector3 w = body.AngularVelocity;
        // A point's velocity is the linear velocity plus w × r. The centre of mass lies at the
        // origin here, so r is the point itself.
        Vector3 expected = body.Velocity + Vector3.Cross(w, new Vector3(0, 1, 0));
        Assert.Equal(expected, body.GetPointVelocity(new Vector3(0, 1, 0)));

        body.AngularVelocity = Vector3.Zero;
        body.Owner.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        // Carries the rotation set on the object over to the body without advancing time, so the
        // relative torque is applied in the turned frame.
        rig.Physics.SyncTransforms();
        body.AddRelativeTorque(new Vector3(1, 0, 0), ForceMode.VelocityChange);
        // The body's own X points along world Y after the quarter turn.
        Assert.Equal(1f, body.AngularVelocity.Y, 4);
    }

    [Fact]
    public void Angular_speed_is_capped()
    {
        var rig = new PhysicsRig();
        rig.Physics.Gravity = Vector3.Zero;
        RigidBody body = rig.Box(Vector3.Zero);
        body.MaxAngularVelocity = 7f;
        body.AddTorque(new Vector3(0, 100, 0), ForceMode.VelocityChange);
        rig.Step();
        Assert.Equal(7f, body.AngularVelocity.Length(), 3);
    }

    /// <summary>
    /// The push falls off linearly with the distance from the blast to the body: 10 * (1 - 2/10) =
    /// 8 and 10 * (1 - 6/10) = 4, along -Z for the second. At 11, beyond the radius of 10, it is
    /// exactly zero. These impulses read directly as speeds because the boxes have mass 1.
    /// </summary>
    [Fact]
    public void An_explosion_pushes_bodies_away_and_weakens_with_distance_to_nothing_at_its_radius()
    {
        var rig = new PhysicsRig();
        rig.Physics.Gravity = Vector3.Zero;
        RigidBody near = rig.Box(new Vector3(2, 0, 0));
        RigidBody far = rig.Box(new Vector3(0, 0, -6));
        RigidBody outside = rig.Box(new Vector3(0, 11, 0));
        foreach (RigidBody b in new[] { near, far, outside }) b.AddExplosionForce(10f, Vector3.Zero, 10f, mode: ForceMode.Impulse);

        Assert.Equal(8f, near.Velocity.X, 3);
        Assert.Equal(-4f, far.Velocity.Z, 3);
        Assert.Equal(Vector3.Zero, outside.Velocity);
    }

    [Fact]
    public void Ignored_colliders_pass_through_each_other()
    {
        var rig = new PhysicsRig();
        BoxCollider ground = rig.Ground();
        RigidBody box = rig.Box(new Vector3(0, 1, 0));
        rig.Physics.IgnoreCollision(ground, box.Owner.GetComponent<BoxCollider>()!);
        rig.Step(50);
        // Resting on the ground would leave the centre at 0.5, so a height below -2 proves the box
        // went through.
        Assert.True(box.Owner.Position.Y < -2f);
    }

    [Fact]
    public void Moving_an_object_by_hand_teleports_its_body_and_size_edits_reshape_it()
    {
        var rig = new PhysicsRig();
        rig.Ground();
        RigidBody box = rig.Box(new Vector3(0, 0.5f, 0));
        rig.Step(10);
        // Both edits happen between steps. At height 3 the box reaches down to y = -1, so it must
        // be pushed out of the ground and settle with its centre at 1.5, still at the new x = 10.
        box.Owner.Position = new Vector3(10, 0.5f, 0);
        box.Owner.GetComponent<BoxCollider>()!.Size = new Vector3(1, 3, 1);
        rig.Step(100);
        Assert.Equal(10f, box.Owner.Position.X, 1);
        Assert.InRange(box.Owner.Position.Y, 1.45f, 1.55f);
    }

    [Theory]
    [InlineData(0.6f, true)]
    [InlineData(0.1f, false)]
    public void A_box_holds_on_a_slope_only_when_friction_beats_its_steepness(float friction, bool holds)
    {
        var rig = new PhysicsRig();
        // A 20° slope: it holds while friction exceeds tan 20° = 0.36.
        BoxCollider slope = rig.StaticBox(Vector3.Zero, new Vector3(20, 1, 20));
        slope.Owner.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 20f * MathF.PI / 180f);
        rig.Physics.SyncTransforms();
        // Half the slope's thickness plus half the box is 1.0 along the slope's normal, so the box
        // starts just touching, with no drop that could set it sliding.
        RigidBody box = rig.Box(Vector3.Transform(new Vector3(0, 1.0f, 0), slope.Owner.Rotation));
        box.Owner.Rotation = slope.Owner.Rotation;
        // Both sides get the same value, so a mean, minimum or maximum of the two leaves it
        // unchanged. At 0.1 the pull along the slope is sin 20° - 0.1 * cos 20° = 0.25 of gravity,
        // enough to slide far beyond 1 in two seconds.
        box.Friction = friction;
        slope.Friction = friction;
        Vector3 start = box.Owner.Position;
        rig.Step(100);
        float slid = Vector3.Distance(start, box.Owner.Position);
        Assert.True(holds ? slid < 0.05f : slid > 1f, $"slid {slid}");
    }
}

/*
 * Checks when the shapes of a compound body are rebuilt: not while the body as a whole moves and
 * turns, but once a child collider shifts relative to it.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Quorvix.Platform.Physics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Platform.Tests.Physics;

public class ShapeUpkeepTests
{
    [Fact]
    public void A_tumbling_body_keeps_its_shapes_however_far_its_parts_lie_until_a_part_moves_on_it()
    {
        var rig = new PhysicsRig();
        rig.Physics.Gravity = Vector3.Zero;
        SceneObject root = rig.Scene.CreateObject("floor");
        root.AddComponent<BoxCollider>();
        SceneObject far = rig.Scene.CreateObject("far", root);
        // About 62 from the root, where rounding in world positions is larger; it must not pass
        // for a move of the part.
        far.LocalPosition = new Vector3(44, 0, 44);
        var farBox = far.AddComponent<BoxCollider>();
        var body = root.AddComponent<RigidBody>();
        body.AngularVelocity = new Vector3(0.3f, 1.1f, -0.7f);
        body.Velocity = new Vector3(3, 1, -2);
        rig.Step();
        RigidBodyShape built = Assert.Single(farBox.Shapes);

        rig.Step(100);
        Assert.Same(built, Assert.Single(farBox.Shapes));

        far.LocalPosition += new Vector3(0, 0.5f, 0);
        rig.Step();
        Assert.NotSame(built, Assert.Single(farBox.Shapes));
    }
}

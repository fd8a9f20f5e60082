/*
 * Checks how joints hold bodies, from the frame that two axes give to the motion a joint lets
 * through in a stepped world. The tests with bodies each build their own PhysicsRig, set the
 * joint's fields, step by 0.02 s at a time and then read positions, velocities or events. Two of
 * them change something midway, destroying the connected body or locking a free axis, to see the
 * joint follow. Limits are compared with a small tolerance on either side.
 */
using System.Numerics;
using Quorvix.Platform.Physics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Platform.Tests.Physics;

public class JointTests
{
    /// <summary>
    /// These pairs include a secondary axis that is zero, parallel or opposite to the primary,
    /// where it gives no second direction and the frame has to find one, as well as a zero primary
    /// and axes of other than unit length.
    /// </summary>
    public static TheoryData<Vector3, Vector3> AxisPairs => new()
    {
        { Vector3.UnitX, Vector3.UnitX },
        { Vector3.UnitX, Vector3.Zero },
        { -Vector3.UnitX, Vector3.UnitX },
        { Vector3.UnitY, Vector3.UnitY },
        { Vector3.Zero, Vector3.UnitY },
        { new Vector3(1, 1, 0), new Vector3(2, 2, 0) },
        { new Vector3(0, 0, 3), new Vector3(1, 0, 1) },
    };

    [Theory]
    [MemberData(nameof(AxisPairs))]
    public void Every_pair_of_axes_gives_one_square_frame_along_the_primary_axis(Vector3 primary, Vector3 secondary)
    {
        JointFrame f = JointFrame.From(primary, secondary);
        // A zero primary would normalize to NaN, so the expected X axis falls back to +X.
        Vector3 x = primary == Vector3.Zero ? Vector3.UnitX : Vector3.Normalize(primary);
        Assert.True(Vector3.Distance(x, f.X) < 1e-5f);
        foreach (Vector3 axis in new[] { f.X, f.Y, f.Z }) Assert.Equal(1f, axis.Length(), 4);
        Assert.Equal(0f, Vector3.Dot(f.X, f.Y), 4);
        // This fixes the handedness: unit lengths and right angles alone would also pass for a
        // mirrored frame.
        Assert.True(Vector3.Distance(Vector3.Cross(f.X, f.Y), f.Z) < 1e-5f);
        Assert.Equal(f, JointFrame.From(primary, secondary));
    }

    private static (PhysicsRig Rig, RigidBody A, RigidBody B) OverlappingPair()
    {
        var rig = new PhysicsRig();
        rig.Physics.Gravity = Vector3.Zero;
        RigidBody a = rig.Box(Vector3.Zero, name: "a");
        // Unit boxes with centres 0.5 apart overlap by half their width, so without a joint a
        // contact is due at once. With gravity off, nothing else pushes them.
        RigidBody b = rig.Box(new Vector3(0.5f, 0, 0), name: "b");
        return (rig, a, b);
    }

    private sealed class Touches : Component, ICollisionReceiver
    {
        public int Count;
        public void OnCollisionEnter(Collision c) => Count++;
    }

    [Fact]
    public void Joined_bodies_do_not_collide_unless_asked_to()
    {
        var (rig, a, b) = OverlappingPair();
        var touches = a.Owner.AddComponent<Touches>();
        var weld = b.Owner.AddComponent<FixedJoint>();
        weld.ConnectedBody = a;
        rig.Step(20);
        Assert.Equal(0, touches.Count);
        Assert.Equal(0.5f, b.Owner.Position.X, 3);

        var (rig2, a2, b2) = OverlappingPair();
        var touches2 = a2.Owner.AddComponent<Touches>();
        var weld2 = b2.Owner.AddComponent<FixedJoint>();
        weld2.ConnectedBody = a2;
        weld2.EnableCollision = true;
        rig2.Step(5);
        Assert.True(touches2.Count > 0);
    }

    [Fact]
    public void A_joint_breaks_when_its_connected_body_is_destroyed()
    {
        var rig = new PhysicsRig();
        RigidBody hook = rig.Box(new Vector3(0, 5, 0), name: "hook");
        hook.IsKinematic = true;
        RigidBody load = rig.Box(new Vector3(0, 3.5f, 0), name: "load");
        var weld = load.Owner.AddComponent<FixedJoint>();
        weld.ConnectedBody = hook;
        // Whole frames are run here instead of bare physics steps, because destroying the hook
        // later takes effect through the scene's frame.
        rig.Frames(25);
        Assert.Equal(3.5f, load.Owner.Position.Y, 2);
        Assert.True(weld.IsBuilt);

        rig.Scene.Destroy(hook.Owner);
        rig.Frames(25);
        Assert.False(weld.IsBuilt);
        // 25 frames last 0.5 s, in which a free fall covers about 1.2 m: from 3.5 to roughly 2.3,
        // under the bound.
        Assert.True(load.Owner.Position.Y < 2.5f, $"falls to {load.Owner.Position.Y}");
    }

    [Fact]
    public void Limited_linear_axes_stop_at_the_limit_each_way()
    {
        var rig = new PhysicsRig();
        RigidBody box = rig.Box(new Vector3(0, 2, 0));
        var j = box.Owner.AddComponent<ConfigurableJoint>();
        j.XMotion = j.YMotion = JointMotion.Limited;
        j.ZMotion = JointMotion.Locked;
        j.AngularXMotion = j.AngularYMotion = j.AngularZMotion = JointMotion.Locked;
        // One limit serves both limited axes, measured from the starting position: y stops at 2 -
        // 0.25 = 1.75, and once gravity points along +x, x stops at 0.25.
        j.LinearLimit = new SoftJointLimit(0.25f);
        rig.Step(50);
        Assert.InRange(box.Owner.Position.Y, 1.74f, 1.76f);
        rig.Physics.Gravity = new Vector3(9.81f, 0, 0);
        rig.Step(50);
        Assert.InRange(box.Owner.Position.X, 0.24f, 0.26f);
        Assert.Equal(0f, box.Owner.Position.Z, 3);
    }

    [Fact]
    public void Changing_the_motions_remakes_the_joint_from_where_the_bodies_are()
    {
        var rig = new PhysicsRig();
        rig.Physics.Gravity = Vector3.Zero;
        RigidBody wheel = rig.Box(Vector3.Zero);
        wheel.AngularDrag = 0;
        var j = wheel.Owner.AddComponent<ConfigurableJoint>();
        j.XMotion = j.YMotion = j.ZMotion = JointMotion.Locked;
        j.AngularYMotion = j.AngularZMotion = JointMotion.Locked;
        rig.Step();
        wheel.AngularVelocity = new Vector3(2, 0, 0);
        rig.Step(10);
        Assert.Equal(2f, wheel.AngularVelocity.X, 2);

        // The wheel has turned by about 0.4 rad by now (ten steps of 0.02 s at 2 rad/s). Five
        // steps let the new lock stop the spin before the pose to be held is recorded.
        j.AngularXMotion = JointMotion.Locked;
        rig.Step(5);
        Quaternion held = wheel.Owner.Rotation;
        rig.Step(20);
        Assert.True(wheel.AngularVelocity.Length() < 0.01f);
        Assert.True(Quaternion.Dot(held, wheel.Owner.Rotation) > 0.99999f);
    }

    [Fact]
    public void A_swing_limited_on_two_axes_stays_inside_its_cone()
    {
        var rig = new PhysicsRig();
        rig.Physics.Gravity = Vector3.Zero;
        RigidBody lever = rig.Box(new Vector3(1.5f, 0, 0), new Vector3(2f, 0.2f, 0.2f));
        var j = lever.Owner.AddComponent<ConfigurableJoint>();
        // The anchor is in the lever's own space and lands on the world origin, 0.5 short of the
        // lever's near end, so the lever swings about the origin.
        j.Anchor = new Vector3(-1.5f, 0, 0);
        j.XMotion = j.YMotion = j.ZMotion = JointMotion.Locked;
        j.AngularXMotion = JointMotion.Free;
        j.AngularYMotion = j.AngularZMotion = JointMotion.Limited;
        j.AngularYLimit = new SoftJointLimit(30);
        j.AngularZLimit = new SoftJointLimit(15);
        rig.Step();
        float up = 0, side = 0;
        for (int i = 0; i < 100; i++)
        {
            lever.AddTorque(new Vector3(0, 20, 20));
            rig.Step();
            Vector3 dir = Vector3.Transform(Vector3.UnitX, lever.Owner.Rotation);
            // The arcsine of the long axis's Y part is its angle out of the XZ plane. Keeping the
            // maximum makes an overshoot in any step count, not just the final pose.
            up = MathF.Max(up, MathF.Asin(MathF.Abs(dir.Y)) * 180 / MathF.PI);
            side = MathF.Max(side, MathF.Asin(MathF.Abs(dir.Z)) * 180 / MathF.PI);
        }
        // Turning about Y swings the lever towards Z, turning about Z towards Y.
        Assert.InRange(side, 1f, 31f);
        // The upper bound is the limit of 15 degrees plus one for tolerance; the lower bound
        // proves that the torque moved the lever at all.
        Assert.InRange(up, 1f, 16f);
    }
}

/*
 * Compares bodies built by different routes and checks that they move alike, then checks that a
 * collider disabled in a deferral stops acting at once. Build makes the same car either eagerly or
 * inside one DeferShapes scope. Paired tests keep one body per rig, apply equal pushes and step
 * both rigs the same number of times, so any difference comes from how the body was built. The
 * last test fills the queue of retired engine bodies to keep a disabled slab waiting in it.
 */
using System.Numerics;
using Quorvix.Platform.Physics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Platform.Tests.Physics;

/// <summary>Edits made inside <see cref="PhysicsSystem.DeferShapes"/> reach the engine once, at its end, as if made one by one.</summary>
public class DeferredShapeTests
{
    // A body whose shape, mass and centre of mass all change after it is made.
    private static RigidBody Build(PhysicsRig rig, bool deferred)
    {
        // The scope opens before the first object exists and closes after the last edit, so the
        // whole build is deferred. It is null for the eager build, which the conditional Dispose
        // below allows for.
        IDisposable? scope = deferred ? rig.Physics.DeferShapes() : null;
        SceneObject root = rig.Scene.CreateObject("car");
        root.Position = new Vector3(0, 5, 0);
        root.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
        root.AddComponent<BoxCollider>();
        SceneObject side = rig.Scene.CreateObject("side", root);
        side.LocalPosition = new Vector3(2, 0, 0);
        side.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 1);
        RigidBody body = root.AddComponent<RigidBody>();
        // Added after the body, so the compound shape changes once the body already exists.
        SceneObject tail = rig.Scene.CreateObject("tail", root);
        tail.LocalPosition = new Vector3(-1.5f, 0.5f, 0);
        tail.AddComponent<BoxCollider>();
        body.Mass = 30;
        // Reads the centre before shifting it, so even inside a deferral the getter must already
        // account for the tail. A stale centre would put the two builds apart.
        body.CenterOfMass += new Vector3(0, -1, 0);
        scope?.Dispose();
        return body;
    }

    [Fact]
    public void A_body_edited_inside_a_deferral_moves_exactly_as_one_edited_step_by_step()
    {
        PhysicsRig eager = new(), deferred = new();
        RigidBody a = Build(eager, deferred: false), b = Build(deferred, deferred: true);
        Assert.True(Vector3.Distance(a.CenterOfMass, b.CenterOfMass) < 1e-5f, $"{a.CenterOfMass} vs {b.CenterOfMass}");
        // A push off the centre turns the body by its inertia: a wrong mass, inertia or pose shows here.
        for (int i = 0; i < 25; i++)
        {
            foreach (RigidBody body in new[] { a, b })
                body.AddForceAtPosition(new Vector3(0, 0, 400), body.Owner.TransformPoint(new Vector3(2, 1, 0)));
            eager.Step();
            deferred.Step();
        }
        // Guards against an empty success: two bodies that never moved would also match.
        Assert.True(a.Velocity.Length() > 1f && a.AngularVelocity.Length() > 1f);
        Assert.True(Vector3.Distance(a.Owner.Position, b.Owner.Position) < 1e-4f, $"{a.Owner.Position} vs {b.Owner.Position}");
        // The absolute value is needed because q and -q are the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(a.Owner.Rotation, b.Owner.Rotation)) > 1 - 1e-6f);
    }

    [Fact]
    public void A_body_whose_colliders_are_destroyed_together_moves_as_one_built_without_them()
    {
        PhysicsRig left = new(), built = new();
        RigidBody a = left.Box(new Vector3(0, 5, 0), mass: 30);
        // The arms are deliberately uneven. If both still counted, the centre would lie at (0 + 2
        // - 3) / 3 = -0.33 instead of 0.
        foreach (float x in (ReadOnlySpan<float>)[2f, -3f])
        {
            SceneObject arm = left.Scene.CreateObject("arm", a.Owner);
            arm.LocalPosition = new Vector3(x, 0, 0);
            left.Scene.Destroy(arm.AddComponent<BoxCollider>());
        }
        RigidBody b = built.Box(new Vector3(0, 5, 0), mass: 30);
        // Lets the destroyed colliders leave the body. The other rig runs the same single frame so
        // that both bodies have fallen equally long.
        left.Frames(1);
        built.Frames(1);
        Assert.True(Vector3.Distance(a.CenterOfMass, b.CenterOfMass) < 1e-5f, $"{a.CenterOfMass} vs {b.CenterOfMass}");
        for (int i = 0; i < 25; i++)
        {
            foreach (RigidBody body in new[] { a, b })
                body.AddForceAtPosition(new Vector3(0, 0, 400), body.Owner.TransformPoint(new Vector3(0.5f, 0.5f, 0)));
            left.Step();
            built.Step();
        }
        Assert.True(a.AngularVelocity.Length() > 1f);
        Assert.True(Vector3.Distance(a.Owner.Position, b.Owner.Position) < 1e-4f, $"{a.Owner.Position} vs {b.Owner.Position}");
        Assert.True(MathF.Abs(Quaternion.Dot(a.Owner.Rotation, b.Owner.Rotation)) > 1 - 1e-6f);
    }

    [Fact]
    public void A_world_collider_switched_off_inside_a_deferral_is_gone_for_queries_and_contacts_at_once()
    {
        var rig = new PhysicsRig();
        BoxCollider slab = rig.StaticBox(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        RigidBody box = rig.Box(new Vector3(0, 0.6f, 0));
        rig.Frames(30);
        Assert.InRange(box.Owner.Position.Y, 0.45f, 0.55f);

        // Retired first, these keep the slab's engine body waiting for a frame or two.
        BoxCollider[] before = [.. Enumerable.Range(0, PhysicsSystem.RetiredRemovedPerFrame + 100)
            .Select(i => rig.StaticBox(new Vector3(100 + i, 0, 100), new Vector3(0.5f, 0.5f, 0.5f)))];
        // There are 100 more small boxes than one frame may remove, and the slab is switched off
        // after them, so its engine body is still queued after the first frame.
        using (rig.Physics.DeferShapes())
        {
            foreach (BoxCollider c in before) c.Enabled = false;
            slab.Enabled = false;
        }
        // No step has run since the scope closed. The ray and the overlap box lie around x = 5,
        // within the slab but clear of the box at x = 0, so only a slab still answering could be
        // hit.
        Assert.False(rig.Physics.Raycast(new Vector3(5, 5, 0), -Vector3.UnitY, out _, 20f));
        Assert.Empty(rig.Physics.OverlapBox(new Vector3(5, -0.5f, 0), new Vector3(2, 0.4f, 2), Quaternion.Identity));
        // The box it held falls from the first step, while the slab's engine body is still waiting to go.
        rig.Frames(1);
        // A contact kept alive by the waiting engine body would hold this speed at zero.
        Assert.True(box.Velocity.Y < -0.1f, $"{box.Velocity.Y}");
        rig.Frames(40);
        Assert.True(box.Owner.Position.Y < -2f, $"{box.Owner.Position.Y}");
    }
}

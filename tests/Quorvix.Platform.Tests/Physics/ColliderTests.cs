/*
 * Checks that each collider kind has the size its settings promise, both when a body rests on it
 * and when the world is queried. The tests lay a two-triangle mesh as ground through MeshGround,
 * then either drop an object onto it or cast rays and overlap spheres. Shape edits reach queries
 * through SyncTransforms, which the tests call after changing a collider and before asking.
 */
using System.Numerics;
using Quorvix.Platform.Physics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Platform.Tests.Physics;

public class ColliderTests
{
    /// <summary>
    /// Corners of a unit cube centred on the origin, so the convex shape must rest at 0.5 like the
    /// box.
    /// </summary>
    private static readonly Vector3[] Cube =
    [
        new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(-0.5f, 0.5f, -0.5f), new(0.5f, 0.5f, -0.5f),
        new(-0.5f, -0.5f, 0.5f), new(0.5f, -0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f), new(0.5f, 0.5f, 0.5f),
    ];

    /// <summary>Ground of two triangles, y = 0, 40 wide.</summary>
    private static MeshCollider MeshGround(PhysicsRig rig)
    {
        var ground = rig.Scene.CreateObject("ground").AddComponent<MeshCollider>();
        ground.Vertices = [new(-20, 0, -20), new(20, 0, -20), new(20, 0, 20), new(-20, 0, 20)];
        // The winding makes (b - a) × (c - a) point to +Y for both triangles. The upward side is
        // the one that bodies land on and whose normal the ray test expects.
        ground.Triangles = [0, 2, 1, 0, 3, 2];
        rig.Physics.SyncTransforms();
        return ground;
    }

    [Theory]
    [InlineData("box", 0.5f)]
    [InlineData("sphere", 0.5f)]
    [InlineData("capsule lying along x", 0.5f)]
    [InlineData("capsule scaled twice", 1f)]
    [InlineData("convex cube", 0.5f)]
    public void Each_collider_kind_comes_to_rest_on_mesh_ground_at_its_size(string kind, float restHeight)
    {
        var rig = new PhysicsRig();
        MeshGround(rig);
        SceneObject o = rig.Scene.CreateObject(kind);
        // This spot lies well off the diagonal shared by the two triangles, so the body lands
        // within a single one.
        o.Position = new Vector3(2, 2, -3);
        switch (kind)
        {
            case "box": o.AddComponent<BoxCollider>(); break;
            case "sphere": o.AddComponent<SphereCollider>().Radius = 0.5f; break;
            case "capsule lying along x":
                var c = o.AddComponent<CapsuleCollider>();
                c.Direction = 0;
                break;
            case "capsule scaled twice":
                // The object's scale must reach the collider: doubling it doubles the capsule's
                // radius from 0.5 to 1, and the resting height with it.
                o.LocalScale = new Vector3(2, 2, 2);
                var s = o.AddComponent<CapsuleCollider>();
                s.Direction = 2;
                break;
            case "convex cube": o.AddComponent<ConvexMeshCollider>().Points = Cube; break;
        }
        var body = o.AddComponent<RigidBody>();
        rig.Step(150);
        Assert.InRange(o.Position.Y, restHeight - 0.03f, restHeight + 0.03f);
        Assert.True(body.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void Rays_hit_mesh_ground_and_size_changes_reach_the_world()
    {
        var rig = new PhysicsRig();
        MeshCollider ground = MeshGround(rig);
        Assert.True(rig.Physics.Raycast(new Vector3(3, 5, -2), -Vector3.UnitY, out RaycastHit hit));
        Assert.Equal(ground, hit.Collider);
        Assert.Equal(5f, hit.Distance, 3);
        Assert.Equal(1f, hit.Normal.Y, 3);

        var sphere = rig.StaticBox(new Vector3(0, 1, 10), Vector3.One).Owner.AddComponent<SphereCollider>();
        sphere.Radius = 0.1f;
        rig.Physics.SyncTransforms();
        // The box and the small sphere share one object, and both count as hits. The mesh ground
        // is a full unit below, out of the query's reach.
        Assert.Equal(2, rig.Physics.OverlapSphere(new Vector3(0, 1, 10), 0.05f).Length);
        Assert.Empty(rig.Physics.OverlapSphere(new Vector3(0, 1, 11.5f), 0.1f));
        // The query at z = 11.5 reaches back to 11.4. The box ends at 10.5 and the small sphere at
        // 10.1, so nothing is found at first; with radius 2 the sphere extends to 12 and becomes
        // the only hit.
        sphere.Radius = 2f;
        rig.Physics.SyncTransforms();
        Assert.Equal([sphere], rig.Physics.OverlapSphere(new Vector3(0, 1, 11.5f), 0.1f));
    }
}

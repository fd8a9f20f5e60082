/*
 * Checks what rays, sphere casts and overlaps report from a world of boxes placed at known spots,
 * so that expected distances follow from simple sums. The queries read the physics world's own
 * copy of the poses: an object moved after its collider was added is seen in its new place only
 * once SyncTransforms has run, which is why several tests call it after building their scene. The
 * batched box overlaps are checked by comparison, first with single overlaps and then, when
 * limited to a ColliderGrid, with the same query on the whole world.
 */
using System.Numerics;
using Quorvix.Platform.Physics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Platform.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// Each test case gets its own instance from xUnit and so an empty world; creation order and
    /// hit counts depend on that.
    /// </summary>
    private readonly PhysicsRig _rig = new();

    [Fact]
    public void A_ray_reports_the_nearest_hit_with_point_normal_distance_and_collider()
    {
        BoxCollider near = _rig.StaticBox(new Vector3(0, 0, 5), Vector3.One);
        _rig.StaticBox(new Vector3(0, 0, 10), Vector3.One);

        // The direction has length 3, yet the distance is expected in world units: the near face
        // is at 5 - 0.5 = 4.5. A reach of 4 therefore falls short in the last check.
        Assert.True(_rig.Physics.Raycast(Vector3.Zero, Vector3.UnitZ * 3, out RaycastHit hit));
        Assert.Equal(near, hit.Collider);
        Assert.Equal(4.5f, hit.Distance, 4);
        Assert.Equal(new Vector3(0, 0, 4.5f), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
        Assert.False(_rig.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, maxDistance: 4f));
    }

    [Fact]
    public void Masks_choose_layers_and_default_casts_skip_the_ignore_raycast_layer()
    {
        _rig.StaticBox(new Vector3(0, 0, 5), Vector3.One, layer: Layers.IgnoreRaycast);
        BoxCollider far = _rig.StaticBox(new Vector3(0, 0, 10), Vector3.One, layer: 8);

        Assert.True(_rig.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit));
        Assert.Equal(far, hit.Collider);
        // Naming the layer in the mask brings back the box that the default mask passed over.
        Assert.True(_rig.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, mask: LayerMask.Of(Layers.IgnoreRaycast)));
        Assert.Equal(5f - 0.5f, hit.Distance, 4);
        Assert.False(_rig.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, mask: LayerMask.Of(3)));
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_does_not_hit_it()
    {
        _rig.StaticBox(Vector3.Zero, Vector3.One);
        BoxCollider ahead = _rig.StaticBox(new Vector3(0, 0, 5), Vector3.One);
        Assert.True(_rig.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit));
        Assert.Equal(ahead, hit.Collider);
    }

    [Fact]
    public void RaycastAll_lists_every_collider_on_the_ray_nearest_first()
    {
        // The farther box is made first, so a result in creation order would fail. The third box
        // stands off the ray and must not be listed.
        BoxCollider a = _rig.StaticBox(new Vector3(0, 0, 9), Vector3.One);
        BoxCollider b = _rig.StaticBox(new Vector3(0, 0, 3), Vector3.One);
        _rig.StaticBox(new Vector3(5, 0, 6), Vector3.One);
        RaycastHit[] hits = _rig.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ);
        Assert.Equal([b, a], hits.Select(h => h.Collider));
    }

    [Fact]
    public void RaycastAll_with_a_reach_lists_exactly_the_endless_ray_hits_within_it()
    {
        // A lattice of small boxes on every side, and rays along axes (zero components) and diagonals (negative ones).
        for (int x = -3; x <= 3; x++)
            for (int y = -3; y <= 3; y++)
                for (int z = -3; z <= 3; z++)
                    if ((x, y, z) != (0, 0, 0)) _rig.StaticBox(new Vector3(x, y, z) * 2.5f, new Vector3(0.6f));
        // The middle cell was left empty so that the rays start outside every box. Along an axis
        // the near faces are at 2.2, 4.7 and 7.2.
        _rig.Physics.SyncTransforms();
        Vector3[] directions = [Vector3.UnitX, -Vector3.UnitY, -Vector3.UnitZ, new(1, 1, 1), new(-1, 0.5f, -2), new(0, -1, 1), new(-0.3f, -0.2f, -1)];
        int within = 0;
        foreach (Vector3 d in directions)
            foreach (float reach in new[] { 1.5f, 2.3f, 6f, 12f })
            {
                // The endless cast, cut off by distance, is the reference. Comparing sequences of
                // pairs checks the order and the distances as well as the colliders.
                var endless = _rig.Physics.RaycastAll(Vector3.Zero, d).Where(h => h.Distance <= reach).Select(h => (h.Collider, h.Distance));
                var reached = _rig.Physics.RaycastAll(Vector3.Zero, d, reach).Select(h => (h.Collider, h.Distance)).ToList();
                Assert.Equal(endless, reached);
                within += reached.Count;
            }
        // Two empty lists are equal too, so this makes sure that the comparison had something to
        // compare. The three axis rays alone give 3 × (0 + 1 + 2 + 3) = 18 hits over the four
        // reaches.
        Assert.True(within > 20, $"only {within} hits: the lattice is not where the rays go");
    }

    [Fact]
    public void A_sphere_cast_hits_earlier_by_its_radius_and_catches_what_a_ray_misses()
    {
        BoxCollider floor = _rig.StaticBox(new Vector3(0, -5, 0), new Vector3(10, 1, 10));
        Assert.True(_rig.Physics.SphereCast(Vector3.Zero, 1f, -Vector3.UnitY, out RaycastHit hit));
        Assert.Equal(floor, hit.Collider);
        // The distance is how far the centre travels: the floor's top is at -4.5, less the radius
        // of 1. The hit point lies on the floor itself, not at the sphere's centre.
        Assert.Equal(3.5f, hit.Distance, 2);
        Assert.Equal(-4.5f, hit.Point.Y, 2);
        Assert.Equal(1f, hit.Normal.Y, 2);

        // The post begins at x = 1, so a ray along x = 0 passes it, while a sphere of radius 1.2
        // overlaps it by 0.2.
        BoxCollider post = _rig.StaticBox(new Vector3(1.5f, 0, 8), new Vector3(1, 1, 1));
        Assert.False(_rig.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        Assert.True(_rig.Physics.SphereCast(Vector3.Zero, 1.2f, Vector3.UnitZ, out hit));
        Assert.Equal(post, hit.Collider);
    }

    [Fact]
    public void Overlaps_find_each_collider_once_in_creation_order()
    {
        // The names run against the order of creation: the box called second is made first and
        // must come first in the results. Both are equally far from the origin, so distance cannot
        // decide the order.
        BoxCollider second = _rig.StaticBox(new Vector3(1, 0, 0), Vector3.One);
        BoxCollider first = _rig.StaticBox(new Vector3(-1, 0, 0), Vector3.One);
        _rig.StaticBox(new Vector3(0, 3, 0), Vector3.One);

        Assert.Equal([second, first], _rig.Physics.OverlapSphere(Vector3.Zero, 0.6f));
        Assert.Equal([second, first], _rig.Physics.OverlapBox(Vector3.Zero, new Vector3(0.6f, 0.1f, 0.1f), Quaternion.Identity));
        // The boxes' inner faces are at ±0.5, within reach of a radius of 0.6 but not of 0.4.
        Assert.Empty(_rig.Physics.OverlapSphere(Vector3.Zero, 0.4f));
    }

    [Fact]
    public void An_oriented_box_overlap_follows_its_rotation()
    {
        BoxCollider wall = _rig.StaticBox(new Vector3(0, 2, 0), Vector3.One);
        var half = new Vector3(3, 0.1f, 0.1f);
        Assert.Empty(_rig.Physics.OverlapBox(Vector3.Zero, half, Quaternion.Identity));
        // A quarter turn about Z stands the long half extent of 3 upright, so it reaches past the
        // wall's underside at y = 1.5; unturned, the box reaches only y = 0.1.
        Quaternion upright = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        Assert.Equal([wall], _rig.Physics.OverlapBox(Vector3.Zero, half, upright));
    }

    [Fact]
    public void Boxes_asked_together_find_per_box_what_each_box_alone_finds_less_the_skipped()
    {
        // Faces touching exactly, a turned box, a body of two colliders, a layer left out by the mask.
        BoxCollider left = _rig.StaticBox(new Vector3(-1, 0, 0), Vector3.One);
        BoxCollider right = _rig.StaticBox(new Vector3(1, 0, 0), Vector3.One);
        BoxCollider turned = _rig.StaticBox(new Vector3(0, 1.6f, 0), Vector3.One);
        turned.Owner.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
        _rig.StaticBox(new Vector3(0, -1, 0), Vector3.One, layer: 8);
        RigidBody body = _rig.Box(new Vector3(0, 0, 1.5f));
        // The arm's collider is a child of the body's object, so one body owns two colliders and
        // the skip test must be able to drop one and keep the other.
        SceneObject arm = _rig.Scene.CreateObject("arm", body.Owner);
        arm.LocalPosition = new Vector3(0, 0, 1);
        arm.AddComponent<BoxCollider>();
        _rig.Physics.SyncTransforms();
        OrientedBox[] boxes =
        [
            new(new Vector3(-0.5f, 0, 0), new Vector3(0.04f, 0.2f, 0.2f), Quaternion.Identity),
            new(new Vector3(0.5f, 0, 0), new Vector3(0.2f, 0.04f, 0.2f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2)),
            new(new Vector3(0, 0.5f, 0), new Vector3(0.3f, 0.04f, 0.3f), Quaternion.Identity),
            new(new Vector3(0, 0, 1.5f), new Vector3(0.2f, 0.2f, 1.2f), Quaternion.Identity),
            new(new Vector3(0, 0, -5), new Vector3(0.2f), Quaternion.Identity),
            new(new Vector3(-0.5f, 0.1f, 0), new Vector3(0.1f, 0.3f, 0.3f), Quaternion.Identity),
        ];
        LayerMask mask = LayerMask.Everything.Without(8);
        var together = new List<List<Collider>>();
        // The first pass skips nothing. The second leaves out one static box and the arm.
        foreach (Predicate<Collider>? skip in new Predicate<Collider>?[] { null, c => c == right || c.Owner == arm })
        {
            // The same list is passed in both passes, so the call must replace what the earlier
            // one left there, with one inner list per box in the order asked, even where nothing
            // was found.
            _rig.Physics.OverlapBoxes(boxes, together, mask, skip);
            Assert.Equal(boxes.Length, together.Count);
            for (int i = 0; i < boxes.Length; i++)
            {
                Collider[] alone = _rig.Physics.OverlapBox(boxes[i].Center, boxes[i].HalfExtents, boxes[i].Rotation, mask);
                // With no skip given, the condition holds for every collider, so the full
                // single-box result is expected.
                Assert.Equal(alone.Where(c => skip?.Invoke(c) != true), together[i]);
            }
        }
        // These look at the second pass, the last to fill the lists. Box 3 runs from z = 0.3 to
        // 2.7 through both of the body's colliders, but the arm is skipped.
        Assert.Equal([left], together[0]);
        Assert.Equal([left], together[5]);
        Assert.Equal([body.GetComponent<BoxCollider>()!], together[3]);
        Assert.Empty(together[4]);
    }

    [Fact]
    public void Boxes_asked_among_a_grid_find_what_the_world_finds_of_the_grids_colliders()
    {
        // Blocks scattered and turned on both sides of the origin, a body whose two blocks merge, a rod
        // longer than the grid holds in its cells, and a floor outside the grid.
        var random = new Random(7);
        // The fixed seed makes the field the same on every run. Points fall within ±15 in x and z
        // and ±3 in y.
        Vector3 Anywhere() => new((float)random.NextDouble() * 30 - 15, (float)random.NextDouble() * 6 - 3, (float)random.NextDouble() * 30 - 15);
        var members = new List<Collider>();
        for (int i = 0; i < 400; i++)
        {
            BoxCollider block = _rig.StaticBox(Anywhere(), new Vector3(1, 0.5f + (float)random.NextDouble(), 1));
            if (i % 3 == 0) block.Owner.Rotation = Quaternion.CreateFromYawPitchRoll((float)random.NextDouble() * 3, (float)random.NextDouble() * 3, 0);
            members.Add(block);
        }
        members.Add(_rig.StaticBox(new Vector3(0, 1, 0), new Vector3(300, 0.2f, 0.2f), name: "rod"));
        RigidBody body = _rig.Box(new Vector3(3, 0, 3));
        SceneObject arm = _rig.Scene.CreateObject("arm", body.Owner);
        arm.LocalPosition = new Vector3(0, 0, 1);
        members.Add(body.GetComponent<BoxCollider>()!);
        members.Add(arm.AddComponent<BoxCollider>());
        _rig.StaticBox(new Vector3(0, -4, 0), new Vector3(40, 1, 40), name: "floor");
        _rig.Physics.SyncTransforms();
        // The grid is made after the sync on purpose: a later sync that moves colliders would make
        // it refuse queries.
        ColliderGrid grid = _rig.Physics.GridOf(members);
        var inGrid = new HashSet<Collider>(members);

        var boxes = new List<OrientedBox>();
        var world = new List<List<Collider>>();
        var among = new List<List<Collider>>();
        for (int query = 0; query < 60; query++)
        {
            boxes.Clear();
            Vector3 around = Anywhere();
            // The last query spans the whole field: more cells than the grid has.
            float reach = query == 59 ? 30f : 1.5f;
            // Offsets and sizes grow with the reach: half extents are 0.15 × 0.6 × 0.6 in the
            // ordinary queries and 3 × 12 × 12 in the last one.
            for (int b = 0; b < 6; b++)
                boxes.Add(new OrientedBox(around + (Anywhere() / 12f * reach), new Vector3(0.1f, 0.4f, 0.4f) * reach, Quaternion.CreateFromAxisAngle(Vector3.UnitY, b)));
            // Drops the scattered blocks whose id is a multiple of four; the rod, the floor and
            // the body's two blocks have other names and are kept.
            Predicate<Collider> skip = c => c.Owner.Name == "wall" && (c.Id & 3) == 0;
            _rig.Physics.OverlapBoxes(boxes, world, skip: skip);
            _rig.Physics.OverlapBoxes(boxes, among, skip: skip, among: grid);
            // The world's answer may hold the floor, which is not a member, so it is filtered out
            // first. What is left must match in order too.
            for (int b = 0; b < boxes.Count; b++) Assert.Equal(world[b].Where(inGrid.Contains), among[b]);
        }
    }

    [Fact]
    public void A_grid_made_before_the_world_synced_refuses_to_answer()
    {
        BoxCollider box = _rig.StaticBox(Vector3.Zero, Vector3.One);
        _rig.Physics.SyncTransforms();
        ColliderGrid grid = _rig.Physics.GridOf([box]);
        OrientedBox[] probe = [new(Vector3.Zero, new Vector3(0.2f), Quaternion.Identity)];
        var found = new List<List<Collider>>();
        _rig.Physics.OverlapBoxes(probe, found, among: grid);
        Assert.Equal([box], found[0]);
        // The first query shows that the grid answers while it is current. Moving the box and
        // syncing leaves the grid with old places, and it must then throw instead of returning
        // stale results.
        box.Owner.Position = new Vector3(5, 0, 0);
        _rig.Physics.SyncTransforms();
        Assert.Throws<InvalidOperationException>(() => _rig.Physics.OverlapBoxes(probe, found, among: grid));
    }

    [Fact]
    public void Queries_see_moved_objects_after_an_explicit_push()
    {
        BoxCollider box = _rig.StaticBox(new Vector3(0, 0, 5), Vector3.One);
        box.Owner.Position = new Vector3(20, 0, 5);
        // The box has moved, but the physics world still holds it at its old place, so the ray
        // hits where it used to be.
        Assert.True(_rig.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        _rig.Physics.SyncTransforms();
        Assert.False(_rig.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        Assert.Equal([box], _rig.Physics.OverlapSphere(new Vector3(20, 0, 5), 0.1f));
    }

    [Fact]
    public void Disabled_colliders_are_not_found()
    {
        BoxCollider box = _rig.StaticBox(new Vector3(0, 0, 5), Vector3.One);
        // No sync follows the switch in either direction: turning a collider off or on must show
        // in the very next query.
        box.Enabled = false;
        Assert.False(_rig.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        box.Enabled = true;
        Assert.True(_rig.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
    }
}

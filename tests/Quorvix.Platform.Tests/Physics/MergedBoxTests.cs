/*
 * Checks that adjoining box colliders on one body reach the engine as one merged box, while rays,
 * casts, overlaps and contact events still name the single block. Plate builds nine child blocks
 * under one body and syncs them, so that a test can query straight away; its top face is at y =
 * 2.5. Tests that change blocks afterwards run a step or a frame before they look at MergedShapes
 * again, since the merge has to be redone. The closing theory leaves the world aside and hands
 * candidate boxes directly to BoxMerger.Plan.
 */
using System.Numerics;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.Physics;
using Quorvix.Platform.Physics.Engine;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Platform.Tests.Physics;

/// <summary>Blocks side by side on one body collide as one box, and every query still names the block.</summary>
public class MergedBoxTests
{
    private sealed class Recorder : Component, ICollisionReceiver, ITriggerReceiver
    {
        public readonly List<Collision> Entered = [];
        public readonly List<Collider> Triggered = [];
        public void OnCollisionEnter(Collision c) => Entered.Add(c);
        public void OnTriggerEnter(Collider other) => Triggered.Add(other);
    }

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no colliders carry over from
    /// one to the next.
    /// </summary>
    private readonly PhysicsRig _rig = new();

    /// <summary>A floating plate of 3 × 3 unit blocks centred at (0, 2, 0), named "b{x}{z}" for x, z in -1..1 (as 0..2).</summary>
    private (RigidBody Body, Dictionary<(int, int), BoxCollider> Blocks) Plate(Quaternion? rotation = null)
    {
        SceneObject root = _rig.Scene.CreateObject("plate");
        root.Position = new Vector3(0, 2, 0);
        root.Rotation = rotation ?? Quaternion.Identity;
        var blocks = new Dictionary<(int, int), BoxCollider>();
        for (int x = -1; x <= 1; x++)
            for (int z = -1; z <= 1; z++)
            {
                // Names count from 0 while the dictionary keys count from -1: the block at (-1, 1)
                // is "b02".
                SceneObject o = _rig.Scene.CreateObject($"b{x + 1}{z + 1}", root);
                o.LocalPosition = new Vector3(x, 0, z);
                blocks[(x, z)] = o.AddComponent<BoxCollider>();
            }
        RigidBody body = root.AddComponent<RigidBody>();
        body.UseGravity = false;
        body.Mass = 9;
        // Pushes the finished plate into the physics world, so that queries and MergedShapes are
        // right before any step has run.
        _rig.Physics.SyncTransforms();
        return (body, blocks);
    }

    [Fact]
    public void Nine_blocks_are_one_engine_box_and_rays_name_the_block_they_meet()
    {
        (RigidBody body, var blocks) = Plate(Rotations.Euler(0, 30, 0));
        // The plate is turned, so its blocks line up only in the body's own space; the merge has
        // to be worked out there and not along world axes.
        MergedBoxShape merged = Assert.Single(body.MergedShapes);
        Assert.Equal(9, merged.MemberCount);
        Assert.Single(body.Body!.Shapes);

        foreach (((int x, int z), BoxCollider block) in blocks)
        {
            Vector3 top = body.Owner.TransformPoint(new Vector3(x, 0.5f, z));
            Assert.True(_rig.Physics.Raycast(top + new Vector3(0, 3, 0), -Vector3.UnitY, out RaycastHit hit));
            Assert.Same(block, hit.Collider);
            Assert.Equal(3f, hit.Distance, 3);
            Assert.True(hit.Normal.Y > 0.999f);
        }

        // Along the row from outside: every block crossed, nearest first; from inside the first block, the next one's face.
        Vector3 start = body.Owner.TransformPoint(new Vector3(-3, 0, 1)), along = body.Owner.TransformDirection(Vector3.UnitX);
        RaycastHit[] all = _rig.Physics.RaycastAll(start, along, 10f);
        Assert.Equal(["b02", "b12", "b22"], all.Select(h => h.Collider.Owner.Name));
        // The ray starts at x = -3 in plate space and the blocks' near faces are at -1.5, -0.5 and
        // 0.5, which gives these distances even though the engine holds a single box.
        Assert.Equal([1.5f, 2.5f, 3.5f], all.Select(h => MathF.Round(h.Distance, 3)));
        Assert.True(_rig.Physics.Raycast(body.Owner.TransformPoint(new Vector3(-1, 0, 1)), along, out RaycastHit inside));
        Assert.Same(blocks[(0, 1)], inside.Collider);
        // From the centre of block (-1, 1) to the face it shares with (0, 1) is half a block.
        Assert.Equal(0.5f, inside.Distance, 3);
    }

    [Fact]
    public void Overlaps_and_sphere_casts_name_the_blocks_they_touch()
    {
        (RigidBody body, var blocks) = Plate();
        // This point is the top corner where four blocks meet, so a small sphere touches all four.
        // The names are sorted because the order of the results is not what is tested here.
        Collider[] corner = _rig.Physics.OverlapSphere(new Vector3(0.5f, 2.5f, 0.5f), 0.2f);
        Assert.Equal(["b11", "b12", "b21", "b22"], corner.Select(c => c.Owner.Name).Order());
        Collider[] one = _rig.Physics.OverlapBox(new Vector3(1, 2, -1), new Vector3(0.2f), Quaternion.Identity);
        Assert.Same(blocks[(1, -1)], Assert.Single(one));
        Assert.True(_rig.Physics.SphereCast(new Vector3(-1, 6, 1), 0.3f, -Vector3.UnitY, out RaycastHit hit));
        Assert.Same(blocks[(-1, 1)], hit.Collider);
        // The centre travels from y = 6 until the sphere's underside meets the top: 6 - 2.5 - 0.3
        // = 3.2.
        Assert.Equal(3.2f, hit.Distance, 2);
    }

    [Fact]
    public void A_box_landing_on_one_block_and_a_trigger_passing_over_another_are_heard_with_that_block()
    {
        (RigidBody body, var blocks) = Plate();
        // A kinematic plate is not pushed down by the landing box, so the resting height stays at
        // 2.5 + 0.2 = 2.7.
        body.IsKinematic = true;
        var plateLog = body.Owner.AddComponent<Recorder>();
        RigidBody dropped = _rig.Box(new Vector3(1, 3.2f, 1), new Vector3(0.4f, 0.4f, 0.4f), name: "dropped");
        var droppedLog = dropped.Owner.AddComponent<Recorder>();

        SceneObject sensor = _rig.Scene.CreateObject("sensor");
        // The sphere reaches down to 2.7 - 0.3 = 2.4, just into the top of block (-1, -1), and its
        // radius keeps it clear of the neighbouring blocks.
        sensor.Position = new Vector3(-1, 2.7f, -1);
        var sphere = sensor.AddComponent<SphereCollider>();
        sphere.Radius = 0.3f;
        sphere.IsTrigger = true;
        sensor.AddComponent<RigidBody>().IsKinematic = true;
        var sensorLog = sensor.AddComponent<Recorder>();

        _rig.Step(40);
        Collision landed = Assert.Single(droppedLog.Entered);
        Assert.Same(blocks[(1, 1)], landed.Collider);
        Assert.All(landed.Contacts, c => Assert.Same(blocks[(1, 1)], c.OtherCollider));
        // The same contact seen from the plate: ThisCollider is the block that was hit and
        // Collider is the box that landed.
        Assert.Contains(plateLog.Entered, c => c.ThisCollider == blocks[(1, 1)] && c.Collider.Owner == dropped.Owner);
        Assert.Equal([blocks[(-1, -1)]], sensorLog.Triggered);
        Assert.InRange(dropped.Owner.Position.Y, 2.65f, 2.75f);
    }

    [Fact]
    public void A_block_taken_off_leaves_the_merged_box_and_the_rest_merge_again()
    {
        (RigidBody body, var blocks) = Plate();
        _rig.Scene.Destroy(blocks[(0, 0)].Owner);
        // Destruction is carried out when a frame runs, so the hole opens only after this.
        _rig.Frames(1);
        Assert.False(_rig.Physics.Raycast(new Vector3(0, 6, 0), -Vector3.UnitY, out _, 10f), "the hole is open");
        // The ring: the two full rows merge, the two blocks between them keep shapes of their own.
        Assert.Equal([3, 3], body.MergedShapes.Select(m => m.MemberCount));
        // The merged rows run along x at z = -1 and z = 1, which leaves these two blocks on either
        // side of the hole.
        Assert.Single(blocks[(-1, 0)].Shapes);
        Assert.Single(blocks[(1, 0)].Shapes);
        Assert.True(_rig.Physics.Raycast(new Vector3(1, 6, 0), -Vector3.UnitY, out RaycastHit hit));
        Assert.Same(blocks[(1, 0)], hit.Collider);
    }

    [Fact]
    public void Blocks_that_need_their_own_shape_keep_it_and_an_ignored_block_leaves_the_merge()
    {
        (RigidBody body, var blocks) = Plate();
        blocks[(-1, -1)].Owner.LocalRotation = Rotations.Euler(0, 45, 0);
        blocks[(-1, 0)].IsTrigger = true;
        blocks[(-1, 1)].ContactFriction = 0.1f;
        _rig.Step();
        MergedBoxShape merged = Assert.Single(body.MergedShapes);
        // The three altered blocks are the whole x = -1 row, so the six left still fill a 2 × 3
        // box exactly.
        Assert.Equal(6, merged.MemberCount);
        Assert.All(new[] { blocks[(-1, -1)], blocks[(-1, 0)], blocks[(-1, 1)] }, b => Assert.Single(b.Shapes));

        // A box told to ignore one block falls through it.
        RigidBody ball = _rig.Box(new Vector3(1.3f, 3.2f, 0), new Vector3(0.3f, 0.3f, 0.3f), name: "ball");
        // The small box spans x from 1.15 to 1.45, wholly above block (1, 0), so no other block
        // can catch it. The ignored block needs a shape of its own, as a pair cannot be ignored
        // for only part of a merged box.
        _rig.Physics.IgnoreCollision(ball.Owner.GetComponent<BoxCollider>()!, blocks[(1, 0)]);
        body.IsKinematic = true;
        ball.UseGravity = true;
        _rig.Step(60);
        Assert.Single(blocks[(1, 0)].Shapes);
        Assert.True(ball.Owner.Position.Y < 1.5f, $"the ball went through the ignored block: {ball.Owner.Position}");
    }

    [Theory]
    [InlineData("row", 1)]
    [InlineData("ell", 2)]
    [InlineData("gap", 2)]
    [InlineData("thin", 2)]
    [InlineData("dup", 2)]
    public void The_merger_joins_only_boxes_that_fill_a_box_exactly(string layout, int boxes)
    {
        // Here i must equal the candidate's place in the array, because the groups are read back
        // below as indices into it.
        static BoxMerger.Candidate Unit(int i, float x, float z, float height = 1) =>
            new(i, new Vector3(x, 0, z), new Vector3(x + 1, height, z + 1), 0);
        BoxMerger.Candidate[] candidates = layout switch
        {
            "row" => [Unit(0, 0, 0), Unit(1, 1, 0), Unit(2, 2, 0), Unit(3, 0, 1), Unit(4, 1, 1), Unit(5, 2, 1)],
            "ell" => [Unit(0, 0, 0), Unit(1, 1, 0), Unit(2, 0, 1)],
            "gap" => [Unit(0, 0, 0), Unit(1, 1, 0), Unit(2, 3, 0), Unit(3, 4, 0)],
            "thin" => [Unit(0, 0, 0), Unit(1, 1, 0), Unit(2, 2, 0, height: 0.5f)],
            _ => [Unit(0, 0, 0), Unit(1, 0, 0), Unit(2, 1, 0)],
        };
        List<List<int>> groups = BoxMerger.Plan(candidates);
        // Candidates in no group stay boxes of their own. For "ell", one pair plus one block left
        // over makes 2; for "dup", one of the twins joins the neighbour and the other stays alone.
        int alone = candidates.Length - groups.Sum(g => g.Count);
        Assert.Equal(boxes, groups.Count + alone);
        foreach (List<int> group in groups)
        {
            // Exact fit: the members' volumes add up to their bounding box's.
            Vector3 min = group.Select(i => candidates[i].Min).Aggregate(Vector3.Min), max = group.Select(i => candidates[i].Max).Aggregate(Vector3.Max);
            Vector3 size = max - min;
            float volume = group.Sum(i => { Vector3 s = candidates[i].Max - candidates[i].Min; return s.X * s.Y * s.Z; });
            // A gap makes the sum too small and an overlap makes it too large: joining all of
            // "ell" would give 3 against 4, and joining the twins of "dup" 2 against 1.
            Assert.Equal(size.X * size.Y * size.Z, volume, 4);
        }
    }
}

/*
 * Steps simulated worlds ten thousand times, then checks that the poses are finite and near where
 * they belong. One test stacks boxes in towers; the other hangs a hinged chain from the world
 * origin and also samples it during the run, because a hinge that opens and closes again would not
 * show in the final pose. Both build their bodies through a fresh PhysicsRig, and WidestGap
 * measures how far the chain's joints have opened.
 */
using System.Numerics;
using Quorvix.Platform.Physics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Platform.Tests.Physics;

/// <summary>Long runs that catch blow-ups: NaN poses, bodies thrown away, joints pulled apart.</summary>
public class RobustnessTests
{
    private const int Steps = 10_000;

    [Fact]
    public void Ten_towers_of_ten_boxes_stand_for_ten_thousand_steps()
    {
        var rig = new PhysicsRig();
        rig.Ground();
        var boxes = new List<(RigidBody Body, Vector3 Start)>();
        for (int tower = 0; tower < 10; tower++)
            for (int level = 0; level < 10; level++)
            {
                // Towers stand in two rows of five, 2 apart. Tower 7 gets x = 7 % 5 * 2 - 4 = 0
                // and, by integer division, z = 7 / 5 * 2 - 1 = 1.
                var start = new Vector3(tower % 5 * 2f - 4f, 0.5f + level * 1.0f, tower / 5 * 2f - 1f);
                boxes.Add((rig.Box(start), start));
            }

        rig.Step(Steps);

        foreach (var (body, start) in boxes)
        {
            Vector3 p = body.Owner.Position;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{p}");
            Assert.True(Vector3.Distance(p, start) < 0.25f, $"a box moved from {start} to {p}");
        }
    }

    /// <summary>
    /// A chain swung from the horizontal. When its links may hit each other it folds and tangles,
    /// contacts fighting the hinges; it must still stay whole and near its pivot. As a rope (links
    /// passing through each other) its hinges hold it flat and closed.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_chain_of_fifty_hinged_links_swings_for_ten_thousand_steps(bool linksCollide)
    {
        var rig = new PhysicsRig();
        const float link = 0.5f;
        var links = new List<RigidBody>();
        RigidBody? previous = null;
        for (int i = 0; i < 50; i++)
        {
            // Link i is centred at 0.5 * (i + 0.5), so link 0 spans x from 0 to 0.5 and link 1
            // starts where it ends.
            RigidBody body = rig.Box(new Vector3(link * (i + 0.5f), 0, 0), new Vector3(link, 0.1f, 0.1f), name: $"link{i}");
            var hinge = body.Owner.AddComponent<ConfigurableJoint>();
            // Still null for the first link, which leaves its hinge without a partner body;
            // WidestGap expects that end to stay at the origin.
            hinge.ConnectedBody = previous;
            hinge.Anchor = new Vector3(-link / 2, 0, 0);
            hinge.Axis = Vector3.UnitZ;
            hinge.XMotion = hinge.YMotion = hinge.ZMotion = JointMotion.Locked;
            hinge.AngularYMotion = hinge.AngularZMotion = JointMotion.Locked;
            links.Add(body);
            previous = body;
        }
        // Starting b at a + 2 leaves neighbours out: 0 and 2 are exempted from colliding, 0 and 1
        // are not.
        if (!linksCollide)
            for (int a = 0; a < links.Count; a++)
                for (int b = a + 2; b < links.Count; b++)
                    rig.Physics.IgnoreCollision(links[a].Owner.GetComponent<BoxCollider>()!, links[b].Owner.GetComponent<BoxCollider>()!);

        float lowest = 0, widestGap = 0;
        for (int i = 0; i < Steps; i++)
        {
            rig.Step();
            if (i % 100 != 0) continue;
            lowest = MathF.Min(lowest, links[^1].Owner.Position.Y);
            widestGap = MathF.Max(widestGap, WidestGap(links, link));
        }

        // The chain is 25 long, so reaching below -10 proves that it really swung; a frozen chain
        // would pass the other checks.
        Assert.True(lowest < -10f, $"the chain swung down only to {lowest}");
        foreach (RigidBody body in links)
        {
            Vector3 p = body.Owner.Position;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{p}");
            Assert.True(p.Length() < 50 * link + 1f, $"{body.Owner.Name} flew off to {p}");
            if (!linksCollide) Assert.InRange(p.Z, -0.01f, 0.01f);
        }
        Assert.True(widestGap < (linksCollide ? 1f : 0.05f), $"a hinge opened by {widestGap}");
    }

    /// <summary>
    /// Compares the start of each link with the end of the one before, beginning at the world
    /// origin, so the list must be in chain order.
    /// </summary>
    private static float WidestGap(List<RigidBody> links, float link)
    {
        float widest = 0;
        Vector3 pivot = Vector3.Zero;
        foreach (RigidBody body in links)
        {
            widest = MathF.Max(widest, Vector3.Distance(body.Owner.TransformPoint(new Vector3(-link / 2, 0, 0)), pivot));
            pivot = body.Owner.TransformPoint(new Vector3(link / 2, 0, 0));
        }
        return widest;
    }
}

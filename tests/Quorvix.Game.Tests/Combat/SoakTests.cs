/*
 * Runs four cannons into a stack of 24 crates for a simulated minute, watching body positions and
 * the number of root objects at each step. Growth in that number stands for a leak of shells or
 * debris, so it is measured against a count taken before firing.
 */
using System.Numerics;
using Quorvix.Game.Combat;
using Quorvix.Game.Controls;
using Quorvix.Game.Presentation;
using Quorvix.Platform.Content;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.Physics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Tests.Combat;

public class SoakTests
{
    [Fact]
    public void A_minute_of_four_cannons_firing_into_a_pile_of_crates_leaks_nothing_and_stays_finite()
    {
        ContentAssets.Register();
        var s = new CombatScene();
        SceneObject cannon = ContentLibrary.Locate().Load("objs", "cannon");
        var crates = new List<creation_damage>();
        for (int layer = 0; layer < 3; layer++)
            for (int i = 0; i < 8; i++)
                crates.Add(s.Crate(new Vector3(i - 3.5f, layer * 1.02f, 20), health: 30));
        var triggers = new List<object_control>();
        for (int i = 0; i < 4; i++)
        {
            // Spread across the pile, the outer two aiming a little inwards.
            SceneObject gun = s.Scene.Instantiate(cannon, new Vector3(i * 2 - 3, 0.5f + (i % 2), 0), Rotations.Euler(-2, (1.5f - i) * 3, 0));
            triggers.Add(gun.GetComponent<object_control>()!);
        }
        // Counted after crates and guns are placed but before the first trigger, so that whatever
        // is added later comes from the firing.
        int start = s.Scene.Roots.Count, most = start;
        foreach (object_control t in triggers) t.Move(1f);

        s.Seconds(60f, () =>
        {
            most = Math.Max(most, s.Scene.Roots.Count);
            // One test covers all three coordinates, because a NaN or an infinity in any of them
            // makes the sum non-finite.
            foreach (RigidBody b in s.Physics.Bodies)
                Assert.True(float.IsFinite(b.Position.X + b.Position.Y + b.Position.Z), $"{b.Owner.Name} at {b.Position}");
        });

        Assert.True(crates.Count(c => c.destroyed) >= 4, $"{crates.Count(c => c.destroyed)} crates broken");
        // Four guns, a shell each half second living 3.2 s, and the debris of broken crates that fades after 4 s.
        Assert.InRange(most, start, start + 4 * 7 + 40);
        // Broken crates leave the roots, while shells and debris may still be around. With 10
        // broken, the count may lie between start - 24 and start - 10 + 28 + 20 = start + 38.
        Assert.InRange(s.Scene.Roots.Count, start - crates.Count, start - crates.Count(c => c.destroyed) + 4 * 7 + 20);
    }
}

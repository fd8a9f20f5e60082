/*
 * Tests the weapons that work without the projectiles' own scenes: a beam, a spray and turrets,
 * from bare components or from loaded content. The tests hold a trigger or set a target, step the
 * scene, and compare health, angles or start times before and after. The last one lets the turret
 * find its target by itself and so needs a creation that is first built and only then put into
 * play.
 */
using System.Numerics;
using Quorvix.Game.Combat;
using Quorvix.Game.Physics;
using Quorvix.Game.Presentation;
using Quorvix.Game.Tests.Physics;
using Quorvix.Platform.Content;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Tests.Combat;

public class WeaponTests
{
    [Theory]
    [InlineData(1, 2)]
    [InlineData(0, 0)]
    [InlineData(2, 0)]
    public void A_beam_with_exactly_one_muzzle_hurts_what_it_touches_once_per_tick(int muzzles, int damage)
    {
        var s = new CombatScene(floor: false);
        SceneObject gun = s.Scene.CreateObject("beam");
        // With zero or two muzzles the beam must do no damage at all; only the case of one expects
        // a loss.
        for (int i = 0; i < muzzles; i++) s.Scene.CreateObject("muzzle", gun).AddComponent<fire_point>();
        s.Scene.CreateObject("line", gun).AddComponent<LineRenderer>();
        ray_weapon beam = gun.AddComponent<ray_weapon>();
        creation_damage wall = s.Crate(new Vector3(0, -0.5f, 10), dynamic: false);
        s.Step();

        gun.SendMessage("Fire");
        s.Seconds(1.2f);

        Assert.Equal(10 - damage, wall.health);
        // The crate is 1 m deep around z = 10, so the beam has to end on its near face at 9.5,
        // compared to two decimals.
        if (muzzles == 1) Assert.Equal(9.5f, beam.poss[1].Z, 2);
    }

    [Fact]
    public void The_spray_part_wears_down_a_crate_in_front_while_its_key_is_held_and_stops_after()
    {
        ContentAssets.Register();
        var s = new CombatScene();
        SceneObject spray = s.Scene.Instantiate(ContentLibrary.Locate().Load("objs", "spray"), new Vector3(0, 0.5f, 0), Quaternion.Identity);
        // Health of 1000 keeps the crate standing throughout, so wear can be read as a number
        // instead of just broken or not.
        creation_damage crate = s.Crate(new Vector3(0, 0, 3), health: 1000, dynamic: false, size: 2f);
        var trigger = spray.GetComponent<Quorvix.Game.Controls.object_control>()!;

        trigger.Move(1f);
        s.Seconds(2f);
        int worn = 1000 - crate.health;
        trigger.Move(0f);
        // Spray already in flight at release may still land. Two seconds let it run out before the
        // second reading, and only the second after that must bring no further wear.
        s.Seconds(2f);
        int after = 1000 - crate.health;
        s.Seconds(1f);

        Assert.InRange(worn, 20, 200);
        Assert.Equal(after, 1000 - crate.health);
    }

    [Fact]
    public void A_turret_starts_its_barrels_in_turn_keeps_its_tilt_limit_and_stops_all_when_the_target_leaves()
    {
        var s = new CombatScene(floor: false);
        SceneObject t = s.Scene.CreateObject("turret");
        SceneObject head = s.Scene.CreateObject("head", t), guns = s.Scene.CreateObject("guns", head);
        var barrels = Enumerable.Range(0, 4).Select(i => s.Scene.CreateObject($"barrel_{i}", guns).AddComponent<weapon>()).ToList();
        turel turret = t.AddComponent<turel>();
        (turret.y_axis, turret.x_axis, turret.stvol_range) = (head, guns, 0.2f);
        SceneObject high = s.Scene.CreateObject("high");
        // Seen from the turret this lies at atan(15 / 3), about 79 degrees up, beyond the tilt
        // limit of 60, so the guns are pushed against the limit.
        high.Position = new Vector3(0, 15, 3);
        s.Step();
        turret.target = high;

        var started = new List<(int Barrel, double At)>();
        // Four barrels 0.2 s apart need 0.6 s from first to last, so one second leaves room for
        // all of them.
        s.Seconds(1f, () =>
        {
            // Notes only the first time each barrel is allowed to fire, so the list holds the
            // starting order.
            for (int i = 0; i < 4; i++)
                if (barrels[i].can && !started.Exists(b => b.Barrel == i)) started.Add((i, s.Scene.Time.Time));
            // Wrapped to 0 to 360, an upward tilt of -60 degrees reads as 300, so the allowed
            // range falls into two pieces, one at each end of the circle.
            float tilt = Quorvix.Platform.Mathematics.Rotations.Wrap360(Quorvix.Platform.Mathematics.Rotations.ToEuler(guns.Rotation).X);
            Assert.True(tilt <= 60.01f || tilt >= 299.99f, $"tilt {tilt}");
        });

        Assert.Equal([0, 1, 2, 3], started.Select(b => b.Barrel));
        // 0.2 s apart, to within the frame that crosses it.
        Assert.All(started.Skip(1).Zip(started), p => Assert.InRange(p.First.At - p.Second.At, 0.199, 0.2 + CombatScene.Dt + 1e-3));
        // At 30 m the target is out of reach; the turret must drop it by itself and stop all four
        // barrels.
        high.Position = new Vector3(0, 0, 30);
        s.Step(2);
        Assert.Null(turret.target);
        Assert.All(barrels, b => Assert.False(b.can));
    }

    [Fact]
    public void The_range_turret_turns_to_a_creation_in_play_and_hits_it()
    {
        ContentAssets.Register();
        var s = new CombatScene();
        SceneObject range = s.Scene.Instantiate(ContentLibrary.Locate().Load("world", "70_target_range"));
        turel turret = range.GetComponentInChildren<turel>()!;
        Assert.Equal(2, turret.weapon_script.Count);
        Vector3 gun = turret.Owner.Position;

        // The creation goes into the turret's own scene, 15 m away from it, and close enough to be
        // picked as a target once it is in play.
        var kit = new PartKit(scene: s.Scene, at: gun + new Vector3(0, 0, -15));
        joint hinge = kit.Jointed(new Vector3(0, 1, 0), JointType.Ang_lim_control);
        kit.Cube(new Vector3(0, 2, 0));
        s.Seconds(2f);
        // Still being built: not a target.
        Assert.Null(turret.target);

        // Initialising comes first and the combat setup second; only after both is the creation
        // expected to draw fire.
        kit.Creation.InitCreation();
        CombatSetUp.ForPlay(kit.Creation);
        creation_damage part = hinge.my_body!.GetComponent<creation_damage>()!;
        // Read after the setup, so that only what happens in the next four seconds can count as a
        // hit.
        int before = part.health;
        s.Seconds(4f);

        Assert.NotNull(turret.target);
        Vector3 aim = turret.y_axis!.Forward, to = kit.Creation.Owner.Position - gun;
        // Height is dropped from both directions, so only the turn is judged; 0.97 allows about 14
        // degrees of error.
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(aim.X, 0, aim.Z)), Vector3.Normalize(new Vector3(to.X, 0, to.Z))) > 0.97f, $"aims {aim}");
        Assert.True(part.health < before || part.destroyed, "no shell reached the creation");
    }
}

/*
 * Fires projectiles in small CombatScene worlds and checks what they hit, when, and what remains
 * afterwards: cannon shells, launcher rockets, a homing rocket and bombs. Each test builds its
 * targets first, starts the weapon through its control, a message or Init, and then steps
 * simulated time with Seconds or Step before it asserts. Real parts come from the content library
 * through Template, while the homing rocket and the bombs are put together from bare components so
 * that their numbers are known. No state is shared between tests, as each makes its own scene.
 */
using System.Numerics;
using Quorvix.Game.Combat;
using Quorvix.Game.Controls;
using Quorvix.Game.Presentation;
using Quorvix.Platform.Content;
using Quorvix.Platform.Physics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Tests.Combat;

public class ProjectileTests
{
    /// <summary>
    /// Registration runs on each call, so a test can load its part without relying on another test
    /// having run first.
    /// </summary>
    private static SceneObject Template(string name)
    {
        ContentAssets.Register();
        return ContentLibrary.Locate().Load("objs", name);
    }

    /// <summary>The real cannon part, standing on its own at the origin and aiming along +z; fired through its control.</summary>
    private static (object_control Trigger, cannon Gun) Cannon(CombatScene s, SceneObject? parent = null, float? shellSpeed = null)
    {
        SceneObject gun = s.Scene.Instantiate(Template("cannon"), new Vector3(0, 0.5f, 0), Quaternion.Identity, parent);
        // The speed is set on the shell the gun carries, before any shot is fired; with null the
        // part keeps the speed it was loaded with.
        if (shellSpeed is float v) gun.Find("shell")!.GetComponent<bullet_damage>()!.speed = v;
        return (gun.GetComponent<object_control>()!, gun.GetComponent<cannon>()!);
    }

    [Theory]
    [InlineData(40f, 20f, 1f)]
    // A plate 5 cm thin, and a shell that covers 4 m a step: it must not slip through between steps.
    [InlineData(200f, 60f, 0.05f)]
    public void A_cannon_shell_breaks_a_crate_down_range_within_three_seconds(float speed, float distance, float thickness)
    {
        var s = new CombatScene();
        creation_damage crate = s.Crate(new Vector3(0, 0, distance), dynamic: false, size: 2f);
        // The crate is 2 m deep, so a scale of thickness / 2 gives the wanted depth: 0.05 / 2 =
        // 0.025, and 0.025 * 2 m = 5 cm.
        crate.Owner.LocalScale = new Vector3(1, 1, thickness / 2f);
        var (trigger, _) = Cannon(s, shellSpeed: speed);

        trigger.Move(1f);
        float t = 0;
        // Adds up steps only while the crate stands, so t ends as the time of the break. At 200
        // m/s the 60 m take 0.3 s, so a break later than 0.5 s there cannot come from a shell
        // fired at once.
        s.Seconds(3f, () => { if (!crate.destroyed) t += CombatScene.Dt; });

        Assert.True(crate.destroyed, $"crate still at {crate.health}");
        Assert.True(t > 0.5f, "the first shot comes one interval after the trigger");
    }

    [Fact]
    public void A_shot_passes_its_own_creation_and_hurts_only_what_lies_beyond()
    {
        var s = new CombatScene();
        SceneObject car = s.Scene.CreateObject("car");
        // The shield hangs under the same car as the gun and stands in the line of fire: 3 m wide
        // and high around y = 0.8, it covers the gun's height of 0.5 at z = 3, well before the
        // crate at z = 12.
        SceneObject shield = s.Scene.CreateObject("shield", car);
        shield.Position = new Vector3(0, 0.8f, 3);
        shield.AddComponent<BoxCollider>().Size = new Vector3(3, 3, 0.2f);
        creation_damage own = shield.AddComponent<creation_damage>();
        // Nothing in this test initialises a creation, so the shield is told not to need it.
        own.need_init = false;
        creation_damage crate = s.Crate(new Vector3(0, 0, 12), dynamic: false);
        var (trigger, _) = Cannon(s, car);

        trigger.Move(1f);
        s.Seconds(2f);

        // Both checks are needed: 10 is the shield's untouched health, and the broken crate proves
        // that shots really were fired through it.
        Assert.Equal(10, own.health);
        Assert.True(crate.destroyed);
    }

    [Fact]
    public void Shells_that_hit_nothing_are_gone_after_their_time_and_far_shots_leave_the_world()
    {
        // Without a floor or a crate there is nothing to stop a shell, so only its lifetime can
        // remove it.
        var s = new CombatScene(floor: false);
        var (trigger, _) = Cannon(s);
        trigger.Move(1f);
        s.Seconds(10f);
        // Ten seconds at one shot each half second, each living 3.2 s: never more than seven in flight.
        Assert.InRange(s.Scene.FindObjectsOfType<bullet_damage>().Count(b => b.Owner.ActiveInHierarchy), 1, 7);

        SceneObject far = s.Scene.CreateObject("stray");
        bullet_damage stray = far.AddComponent<bullet_damage>();
        // In the one second given the stray covers up to 2 km, far less time than the 3.2 s a
        // cannon's shell lives, so it has to go because of distance.
        stray.speed = 2000f;
        s.Seconds(1f);
        Assert.True(far.IsDestroyed);
    }

    [Fact]
    public void A_launcher_releases_its_rockets_one_by_one_and_then_nothing()
    {
        var s = new CombatScene();
        SceneObject part = s.Scene.Instantiate(Template("rocket_launcher"), new Vector3(0, 0.5f, 0), Quaternion.Identity);
        rocket_launcher launcher = part.GetComponent<rocket_launcher>()!;
        Assert.Equal(3, launcher.rockets.Count);
        creation_damage crate = s.Crate(new Vector3(0, 0, 15), health: 30, dynamic: false, size: 2f);

        part.GetComponent<object_control>()!.Move(1f);
        s.Seconds(3f);

        Assert.All(launcher.rockets, r => Assert.True(r.is_lanched));
        Assert.True(crate.destroyed);
        // The index ends one past the last rocket. It also backs up the check on the list, since
        // Assert.All would pass on an empty one.
        Assert.Equal(3, launcher.rocket_index);

        // Empty: firing on launches nothing and fails nothing.
        var empty = s.Scene.CreateObject("empty").AddComponent<rocket_launcher>();
        empty.Fire();
        s.Seconds(1f);
        Assert.Equal(0, empty.rocket_index);
    }

    [Fact]
    public void A_homing_rocket_keeps_its_last_heading_once_its_target_is_destroyed()
    {
        var s = new CombatScene(floor: false);
        SceneObject target = s.Scene.CreateObject("target");
        target.Position = new Vector3(10, 0, 10);
        SceneObject r = s.Scene.CreateObject("homing");
        autoaim_rocket homing = r.AddComponent<autoaim_rocket>();
        homing.speed = 2f;
        homing.rotation_speed = 3f;
        // Without a target the rocket must stay where it is, even though its speed is already set.
        s.Step();
        Assert.Equal(Vector3.Zero, r.Position);

        r.SendMessage("SetTarget", target);
        s.Seconds(0.5f);
        s.Scene.Destroy(target);
        s.Step();
        // Taken one step after the target is destroyed, so the rocket has already run once without
        // it; from here on the direction must not change.
        Vector3 last = homing.dir_vector, at = r.Position;
        s.Seconds(3f);

        // It steers on along the last direction towards the target, and flies on.
        Assert.Equal(last, homing.dir_vector);
        Assert.True(Vector3.Dot(r.Forward, last) > 0.99f, $"heading {r.Forward}, last direction {last}");
        // Three seconds at speed 2 make a path of 6 m. The straight distance is a little shorter
        // if the rocket is still turning, hence the lower bound of 5.5.
        Assert.InRange(Vector3.Distance(at, r.Position), 5.5f, 6.1f);
    }

    [Fact]
    public void A_bomb_dropped_on_a_tower_breaks_it_and_a_soft_first_landing_spends_it()
    {
        var s = new CombatScene();
        creation_damage tower = s.Crate(new Vector3(0, 0, 0), health: 20, dynamic: false, size: 2f, name: "tower");
        tower.Owner.LocalScale = new Vector3(1, 4, 1);
        // One bomb's damage of 20 equals the tower's health, so a single hard hit is enough. The
        // soft bomb lies 6 m to the side, outside its radius of 3, and cannot be what breaks the
        // tower.
        bomb hard = Bomb(s, new Vector3(0, 14, 0));
        // A fall from 1.2 m ends at roughly 4 m/s under normal gravity, which with a mass of 1
        // stays under the threshold of 6.
        bomb soft = Bomb(s, new Vector3(6, 1.2f, 0));
        // Only 1.5 m from the soft bomb and so inside its radius: an explosion there would show in
        // this crate's health.
        creation_damage near = s.Crate(new Vector3(7.5f, 0, 0), dynamic: false);
        s.Step();
        hard.Init();
        soft.Init();

        s.Seconds(3f);

        Assert.True(tower.destroyed);
        Assert.True(hard.Owner.IsDestroyed);
        Assert.False(soft.inited);
        Assert.False(soft.Owner.IsDestroyed);
        Assert.Equal(10, near.health);
    }

    /// <summary>
    /// Builds a bomb that is not armed yet; the caller has to call Init on it.
    /// </summary>
    private static bomb Bomb(CombatScene s, Vector3 at)
    {
        SceneObject o = s.Scene.CreateObject("bomb");
        o.Position = at;
        o.AddComponent<SphereCollider>().Radius = 0.3f;
        o.AddComponent<RigidBody>().Mass = 1f;
        bomb b = o.AddComponent<bomb>();
        (b.damage, b.radius, b.explode_min_forse) = (20, 3f, 6f);
        return b;
    }
}

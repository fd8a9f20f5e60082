/*
 * Checks how creation_damage takes blows, destroys its object and frees the bodies joined to it,
 * and how a motor-driven blade deals damage. The simple cases use a bare CombatScene. The others
 * assemble a creation with PartKit, then call InitCreation and CombatSetUp.ForPlay in that order
 * before any blow falls.
 */
using System.Numerics;
using Quorvix.Game.Combat;
using Quorvix.Game.Physics;
using Quorvix.Game.Tests.Physics;
using Quorvix.Platform.Physics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Tests.Combat;

public class DamageTests
{
    [Fact]
    public void A_receiver_waiting_for_init_takes_nothing_then_health_comes_from_its_parts()
    {
        var s = new CombatScene(floor: false);
        SceneObject body = s.Scene.CreateObject("body");
        for (int i = 0; i < 3; i++) s.Scene.CreateObject("part", body);
        creation_damage d = body.AddComponent<creation_damage>();

        // Dropped because Init has not run, so health keeps its starting 10. Init then counts 10
        // for each of the three child parts.
        d.AddDamage(5);
        Assert.Equal(10, d.health);

        d.Init(true);
        Assert.Equal(30, d.health);
        d.AddDamage(5);
        Assert.Equal(25, d.health);
    }

    [Fact]
    public void The_blow_that_empties_health_destroys_once_and_later_blows_are_ignored()
    {
        var s = new CombatScene(floor: false);
        SceneObject effect = s.Scene.CreateObject("smoke");
        // The template stays inactive, so the search below for an active "smoke" finds only the
        // copy made on destruction.
        effect.SetActive(false);
        creation_damage d = s.Crate(new Vector3(3, 0, 0), dynamic: false);
        d.destroy_effect = effect;
        s.Step();

        // Health goes from 10 to 4, then to -2, which destroys. The third blow must be ignored, or
        // health would end at -8.
        d.AddDamage(6);
        Assert.False(d.destroyed);
        d.AddDamage(6);
        d.AddDamage(6);
        s.Step();

        Assert.True(d.destroyed);
        Assert.True(d.Owner.IsDestroyed);
        SceneObject copy = Assert.Single(s.Scene.Roots, o => o.Name == "smoke" && o.ActiveSelf);
        Assert.Equal(new Vector3(3, 0.5f, 0), copy.Position);
        Assert.Equal(-2, d.health);
    }

    [Fact]
    public void Breaking_a_body_of_a_creation_frees_the_rest()
    {
        var kit = new PartKit();
        joint hinge = kit.Jointed(new Vector3(0, 1, 0), JointType.Ang_lim_control);
        kit.Cube(new Vector3(0, 2, 0));
        kit.Creation.InitCreation();
        CombatSetUp.ForPlay(kit.Creation);
        // The second call is deliberate: the body must still carry a single receiver afterwards.
        CombatSetUp.ForPlay(kit.Creation);
        RigidBody moving = hinge.my_body!;
        creation_damage d = Assert.Single(moving.Owner.GetComponents<creation_damage>());
        Assert.Equal(10 * moving.Owner.ChildCount, d.health);
        Assert.Null(kit.Root.GetComponent<creation_damage>());

        d.AddDamage(d.health);
        kit.Scene.Step(0.02f);

        Assert.True(moving.Owner.IsDestroyed);
        Assert.Empty(kit.Joints());
        // Stepping on for 0.4 s would expose a remaining body left with a broken position once its
        // joint is gone.
        for (int i = 0; i < 20; i++) kit.Scene.Step(0.02f);
        Assert.All(kit.Bodies(), b => Assert.True(float.IsFinite(b.Position.Y)));
    }

    [Fact]
    public void A_blade_on_a_motor_cuts_a_beam_in_its_sweep()
    {
        // The motor turns about the vertical, as the motor part does; the blade lies across its turning half, 3 units long.
        var kit = new PartKit(isStatic: true);
        joint motor = kit.Jointed(new Vector3(0, 1, 0), JointType.Ang_free);
        motor.joint_params.max_forse = 400f;
        motor.joint_params.axis = Vector3.UnitY;
        SceneObject blade = kit.Cube(new Vector3(0, 2, 0), mass: 0.1f);
        // The blade reaches 1.5 to each side of the axis along Z, so the beam at X = 1 is within
        // its circle but clear of it at the start.
        blade.LocalScale = new Vector3(0.2f, 0.2f, 3f);
        blade.AddComponent<knife>().damage = 10;
        kit.Creation.InitCreation();
        CombatSetUp.ForPlay(kit.Creation);
        RigidBody turning = PartKit.BodyOf(blade)!;
        // The blade must belong to the body that the motor turns, or the drive below would not
        // move it.
        Assert.Same(motor.my_body, turning);
        Assert.NotNull(turning.Owner.GetComponent<collision_damage>());

        // A beam across the circle the blade sweeps, outside the creation.
        var s = new CombatScene(kit.Scene, floor: false);
        creation_damage beam = s.Crate(new Vector3(1f, 1.9f, 0), health: 10, dynamic: false, size: 0.3f, name: "beam");
        // Stretching the 0.3 box to 0.9 high makes it span heights 1.6 to 2.5, across the blade's
        // plane at 2.
        beam.Owner.LocalScale = new Vector3(1f, 3f, 1f);
        ConfigurableJoint drive = turning.Owner.GetComponent<ConfigurableJoint>()!;
        drive.TargetAngularVelocity = new Vector3(30, 0, 0);

        s.Seconds(3f);

        Assert.True(beam.destroyed, $"blade turning at {turning.AngularVelocity}");
        Assert.True(beam.Owner.IsDestroyed);
    }

}

/*
 * Checks which collision, trigger and particle events objects hear, in what order and with what
 * contact data. A Recorder component on an object turns callbacks into a short text log and keeps
 * the Collision values, while ParticleProbe does the same for particle hits. Tests place objects
 * in the rig, step it, then compare the logs. Events go to the collider's own object and, for
 * colliders below a body, to the body's object as well.
 */
using System.Numerics;
using Quorvix.Platform.Physics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Platform.Tests.Physics;

public class ContactTests
{
    private sealed class Recorder : Component, ICollisionReceiver, ITriggerReceiver
    {
        public readonly List<string> Log = [];
        /// <summary>
        /// Holds one entry per enter or stay call, unlike Log, which folds repeated stays into one.
        /// Exits are not added, so a growing count means a contact was reported.
        /// </summary>
        public readonly List<Collision> Collisions = [];

        public void OnCollisionEnter(Collision c) { Log.Add("enter " + c.Collider.Owner.Name); Collisions.Add(c); }
        /// <summary>
        /// Logs a stay only when it differs from the last entry, so one long contact reads "enter,
        /// stay" whatever the number of steps. With two objects touching at once the stays would
        /// alternate and the log would keep growing.
        /// </summary>
        public void OnCollisionStay(Collision c) { if (Log.LastOrDefault() != "stay " + c.Collider.Owner.Name) Log.Add("stay " + c.Collider.Owner.Name); Collisions.Add(c); }
        public void OnCollisionExit(Collision c) => Log.Add("exit " + c.Collider.Owner.Name);
        public void OnTriggerEnter(Collider other) => Log.Add("trigger enter " + other.Owner.Name);
        public void OnTriggerStay(Collider other) { if (Log.LastOrDefault() != "trigger stay " + other.Owner.Name) Log.Add("trigger stay " + other.Owner.Name); }
        public void OnTriggerExit(Collider other) => Log.Add("trigger exit " + other.Owner.Name);
    }

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no state passes from one
    /// test to another through this field.
    /// </summary>
    private readonly PhysicsRig _rig = new();

    [Fact]
    public void A_bounce_is_heard_as_enter_stay_exit_by_both_sides_with_normals_pointing_away_from_the_other()
    {
        BoxCollider ground = _rig.Ground();
        var groundLog = ground.Owner.AddComponent<Recorder>();
        RigidBody box = _rig.Box(new Vector3(0, 1.5f, 0));
        var boxLog = box.Owner.AddComponent<Recorder>();

        _rig.Step(60);
        Assert.Equal(["enter ground", "stay ground"], boxLog.Log);
        Assert.Equal(["enter box", "stay box"], groundLog.Log);
        // The last entry is a contact at rest, so its normals and points are steady. For the box
        // the normal points up, away from the ground; the ground hears the same contact with the
        // normal reversed.
        Collision onBox = boxLog.Collisions[^1];
        Assert.NotEmpty(onBox.Contacts);
        Assert.All(onBox.Contacts, c => Assert.True(c.Normal.Y > 0.99f, $"normal {c.Normal}"));
        Assert.All(onBox.Contacts, c => Assert.InRange(c.Point.Y, -0.05f, 0.05f));
        Assert.All(groundLog.Collisions[^1].Contacts, c => Assert.True(c.Normal.Y < -0.99f));
        Assert.Equal(box.Owner.GetComponent<BoxCollider>(), groundLog.Collisions[0].Collider);
        // The first entry comes from the enter call, and its relative velocity must still show the
        // fall rather than the speed after the impact was absorbed.
        Assert.True(boxLog.Collisions[0].RelativeVelocity.Y < -3f, "the box hit the ground moving down");

        box.AddForce(new Vector3(0, 8, 0), ForceMode.VelocityChange);
        // At a speed of 8 the box rises well clear of the ground within these 0.1 s, which ends
        // the contact.
        _rig.Step(5);
        Assert.Equal(["enter ground", "stay ground", "exit ground"], boxLog.Log);
    }

    /// <summary>A sled on runners: a body sliding on a sphere that does not roll.</summary>
    private (RigidBody Sled, SphereCollider Runner, Recorder Log) Sled(float runnerFriction)
    {
        _rig.Ground();
        SceneObject sled = _rig.Scene.CreateObject("sled");
        sled.Position = new Vector3(0, 0.5f, 0);
        SphereCollider runner = sled.AddComponent<SphereCollider>();
        runner.Radius = 0.5f;
        runner.ContactFriction = runnerFriction;
        RigidBody body = sled.AddComponent<RigidBody>();
        body.Mass = 10f;
        Recorder log = sled.AddComponent<Recorder>();
        // The runner starts just touching the ground. These steps establish the contact, so later
        // steps report stays rather than the first enter.
        _rig.Step(10);
        return (body, runner, log);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(8f)]
    public void A_sliding_contact_is_heard_every_step_however_fast_it_slides(float speed)
    {
        (RigidBody sled, _, Recorder log) = Sled(runnerFriction: 0f);
        // At speed 8 the runner moves 0.16 in each step, far enough for a contact matched by its
        // old position to be lost.
        sled.AddForce(new Vector3(speed, 0, 0), ForceMode.VelocityChange);
        for (int i = 0; i < 20; i++)
        {
            // Counts Collisions rather than Log, because repeated stays do not lengthen the log.
            int before = log.Collisions.Count;
            _rig.Step();
            Assert.True(log.Collisions.Count > before, $"no contact reported in step {i} at {sled.Velocity}");
            Assert.NotEmpty(log.Collisions[^1].Contacts);
        }
        Assert.DoesNotContain("exit ground", log.Log);
    }

    /// <summary>
    /// A NaN ContactFriction means the collider has none of its own and the body's friction
    /// applies. In that row the second number is an upper limit, despite its name: the sled must
    /// have slowed below 4.5. In the frictionless row it is a lower limit, and half a second may
    /// cost at most 0.1 of the speed of 5.
    /// </summary>
    [Theory]
    [InlineData(0f, 4.9f)]
    [InlineData(float.NaN, 4.5f)]
    public void A_collider_of_its_own_friction_slides_as_far_as_that_friction_lets_it(float friction, float atLeast)
    {
        (RigidBody sled, _, _) = Sled(friction);
        sled.AddForce(new Vector3(5f, 0, 0), ForceMode.VelocityChange);
        _rig.Step(25);
        if (float.IsNaN(friction)) Assert.True(sled.Velocity.X < atLeast, $"the body's own friction let it keep {sled.Velocity}");
        else Assert.True(sled.Velocity.X > atLeast, $"a frictionless runner slowed to {sled.Velocity}");
    }

    [Fact]
    public void The_body_object_hears_the_collisions_of_colliders_below_it()
    {
        _rig.Ground();
        SceneObject cart = _rig.Scene.CreateObject("cart");
        cart.Position = new Vector3(0, 1, 0);
        SceneObject wheel = _rig.Scene.CreateObject("wheel", cart);
        wheel.LocalPosition = new Vector3(0, -0.5f, 0);
        wheel.AddComponent<SphereCollider>().Radius = 0.25f;
        cart.AddComponent<RigidBody>();
        var cartLog = cart.AddComponent<Recorder>();
        var wheelLog = wheel.AddComponent<Recorder>();

        _rig.Step(40);
        Assert.Equal("enter ground", cartLog.Log[0]);
        Assert.Equal("enter ground", wheelLog.Log[0]);
        // The cart has no collider itself, so each collision it hears must name the wheel's
        // collider as its own side.
        Assert.All(cartLog.Collisions, c => Assert.Equal(wheel, c.ThisCollider.Owner));
    }

    [Fact]
    public void Triggers_report_enter_stay_exit_and_do_not_collide()
    {
        // The water spans y = -3 to -1 and the box starts with its bottom at -0.5, so entering,
        // staying and leaving happen one after another as it falls.
        BoxCollider water = _rig.StaticBox(new Vector3(0, -2, 0), new Vector3(4, 2, 4), name: "water");
        water.IsTrigger = true;
        var waterLog = water.Owner.AddComponent<Recorder>();
        RigidBody box = _rig.Box(new Vector3(0, 0, 0));
        var boxLog = box.Owner.AddComponent<Recorder>();

        _rig.Step(30);
        Assert.True(box.Owner.Position.Y < -1f, "it falls into the trigger");
        Assert.Equal(["trigger enter box", "trigger stay box"], waterLog.Log);
        Assert.Equal(["trigger enter water", "trigger stay water"], boxLog.Log);

        _rig.Step(60);
        Assert.Equal(["trigger enter box", "trigger stay box", "trigger exit box"], waterLog.Log);
    }

    /// <summary>
    /// Neither side can be pushed by the other, yet the overlap must still be reported. The preview
    /// starts at x = 4.5 to 5.5, clear of the part, and is moved to 0 to 1, which overlaps the
    /// part's half up to 0.5.
    /// </summary>
    [Fact]
    public void A_kinematic_trigger_sees_fixed_colliders()
    {
        BoxCollider part = _rig.StaticBox(new Vector3(0, 0, 0), Vector3.One, name: "part");
        RigidBody preview = _rig.Box(new Vector3(5, 0, 0), name: "preview");
        preview.IsKinematic = true;
        preview.Owner.GetComponent<BoxCollider>()!.IsTrigger = true;
        var log = preview.Owner.AddComponent<Recorder>();

        _rig.Step(2);
        Assert.Empty(log.Log);
        preview.Owner.Position = new Vector3(0.5f, 0, 0);
        _rig.Step(2);
        Assert.Equal(["trigger enter part", "trigger stay part"], log.Log);
        Assert.Equal(0f, part.Owner.Position.X);
    }

    [Fact]
    public void A_collider_made_a_trigger_before_its_object_gets_a_body_still_triggers()
    {
        _rig.StaticBox(new Vector3(0, 0, 0), Vector3.One, name: "part");
        SceneObject ghost = _rig.Scene.CreateObject("ghost");
        ghost.Position = new Vector3(0.5f, 0, 0);
        // The order matters to this test: the trigger flag is set while the collider has no body,
        // and must survive its joining the kinematic body added to the parent below.
        _rig.Scene.CreateObject("shell", ghost).AddComponent<BoxCollider>().IsTrigger = true;
        var log = ghost.AddComponent<Recorder>();
        ghost.AddComponent<RigidBody>().IsKinematic = true;

        _rig.Step(2);
        Assert.Equal(["trigger enter part", "trigger stay part"], log.Log);
    }

    [Fact]
    public void Ignored_pairs_report_nothing()
    {
        BoxCollider ground = _rig.Ground();
        var groundLog = ground.Owner.AddComponent<Recorder>();
        RigidBody box = _rig.Box(new Vector3(0, 0.5f, 0));
        BoxCollider sensor = _rig.StaticBox(new Vector3(0, -3, 0), new Vector3(2, 1, 2), name: "sensor");
        sensor.IsTrigger = true;
        var sensorLog = sensor.Owner.AddComponent<Recorder>();
        var boxCollider = box.Owner.GetComponent<BoxCollider>()!;
        // Both pairs are ignored before the first step, so the box, which starts touching the
        // ground, falls through it and on through the sensor at y = -3.5 to -2.5.
        _rig.Physics.IgnoreCollision(ground, boxCollider);
        _rig.Physics.IgnoreCollision(sensor, boxCollider);
        _rig.Step(60);
        Assert.Empty(groundLog.Log);
        Assert.Empty(sensorLog.Log);
        // The colliders are passed in the opposite order to the IgnoreCollision call, because an
        // ignored pair has no first or second side.
        Assert.True(_rig.Physics.GetIgnoreCollision(boxCollider, ground));
    }

    [Fact]
    public void Particle_hits_reach_both_objects()
    {
        var hits = new List<string>();
        SceneObject spray = _rig.Scene.CreateObject("spray");
        // Both probes write to one shared list, so the assertion also fixes the order: the spray
        // hears first, then the target.
        spray.AddComponent<ParticleProbe>().Hits = hits;
        BoxCollider target = _rig.StaticBox(new Vector3(0, 0, 4), Vector3.One, name: "target");
        target.Owner.AddComponent<ParticleProbe>().Hits = hits;

        Assert.True(_rig.Physics.CollideParticle(spray, Vector3.Zero, new Vector3(0, 0, 10), 0.1f, out RaycastHit hit));
        Assert.Equal(target, hit.Collider);
        Assert.Equal(["spray hit target", "target hit spray"], hits);
        // The target's near face is at z = 3.5, and a path to 2 with radius 0.1 ends short of it.
        Assert.False(_rig.Physics.CollideParticle(spray, Vector3.Zero, new Vector3(0, 0, 2), 0.1f, out _));
    }

    private sealed class ParticleProbe : Component, IParticleCollisionReceiver
    {
        public List<string> Hits = [];
        public void OnParticleCollision(SceneObject other) => Hits.Add($"{Owner.Name} hit {other.Name}");
    }

    [Fact]
    public void A_body_at_rest_is_lifted_by_a_fixed_collider_made_under_it_and_stays_on_it()
    {
        var rig = new PhysicsRig();
        rig.Ground();
        RigidBody box = rig.Box(new Vector3(0, 0.5f, 0));
        rig.Step(30);
        Assert.True(MathF.Abs(box.Owner.Position.Y - 0.5f) < 0.05f, $"the box did not settle: {box.Owner.Position}");
        // A step whose top is 0.3 above the ground, reaching into the resting box's lower part.
        rig.StaticBox(new Vector3(0, 0.15f, 0), new Vector3(3, 0.3f, 3), name: "step");
        // The step's top at 0.3 plus half the box gives a new resting height of 0.8. A resting
        // body that took no notice of the new collider would stay at 0.5.
        rig.Step(150);
        Assert.True(box.Owner.Position.Y > 0.75f, $"the box sank into the step made under it: {box.Owner.Position}");
    }
}

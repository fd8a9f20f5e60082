/*
 * Drives WheelColliderSource wheels on a cart over gravel and checks the push they give, the slip
 * effects and the loss of contact in the air. The constructor builds ground, cart and wheels,
 * steps once and then calls Init on each wheel. From then on the physics system reports collisions
 * to the ContactRelay on the body, which passes them to the wheels in the list it shares with the
 * test. Tests set motor torque, step, and read the cart's position or the wheel's state.
 */
using System.Numerics;
using Quorvix.Game.Physics;
using Quorvix.Game.Records;
using Quorvix.Platform.Physics;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Tests.Physics;

/// <summary>Wheels on a real body over real ground: contacts relayed from the body, forces pushing it.</summary>
public class WheelGroundTests
{
    private const float Dt = 0.02f;
    private readonly Scene _scene = new();
    private readonly RigidBody _cart;
    private readonly List<WheelColliderSource> _wheels = [];

    /// <summary>Stands in for the body's joint: hands the body's contacts to its wheels.</summary>
    private sealed class ContactRelay : Component, ICollisionReceiver
    {
        public List<WheelColliderSource> wheels = [];

        void ICollisionReceiver.OnCollisionStay(Collision collision) => WheelColliderSource.RelayContacts(wheels, collision);
        /// <summary>
        /// Enter is relayed as well as Stay so that the wheels also hear of a contact on the step
        /// it begins.
        /// </summary>
        void ICollisionReceiver.OnCollisionEnter(Collision collision) => WheelColliderSource.RelayContacts(wheels, collision);
    }

    public WheelGroundTests()
    {
        PhysicsSystem.Of(_scene);
        // Matches the step length used throughout, so each Step(Dt) corresponds to one fixed step.
        _scene.Time.FixedDeltaTime = Dt;
        SceneObject ground = _scene.CreateObject("ground");
        ground.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
        WheelGroundMaterial road = ground.AddComponent<WheelGroundMaterial>();
        road.rmat = RoadMaterialTupe.gravel;

        SceneObject body = _scene.CreateObject("cart");
        // The wheels sit 0.05 lower, at 0.5, which equals their radius, so they start just
        // touching the ground at y = 0. The cart's own box ends at 0.45 and stays clear.
        body.Position = new Vector3(0, 0.55f, 0);
        body.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.2f, 1f);
        foreach (var at in (Vector3[])[new(0.8f, -0.05f, 0.6f), new(-0.8f, -0.05f, 0.6f), new(0.8f, -0.05f, -0.6f), new(-0.8f, -0.05f, -0.6f)])
        {
            SceneObject part = _scene.CreateObject("wheel", body);
            part.LocalPosition = at;
            _scene.CreateObject("mesh", part);
            SceneObject w = _scene.CreateObject("collider", part);
            w.AddComponent<SphereCollider>().Radius = 0.5f;
            SceneObject effects = _scene.CreateObject("effects", w);
            foreach (string name in (string[])["smoke", "dirt", "water"])
            {
                SceneObject e = _scene.CreateObject(name, effects);
                // Stopped from the start, so an emitter seen playing later was started by the
                // wheel.
                e.AddComponent<ParticleEmitter>().Stop();
            }
            WheelColliderSource wheel = w.AddComponent<WheelColliderSource>();
            wheel.m_wheelRadius = 0.5f;
            wheel.m_wheelMass = 0.05f;
            wheel.max_angular_velocity = 2000f;
            _wheels.Add(wheel);
        }
        _cart = body.AddComponent<RigidBody>();
        _cart.Mass = 40f;
        body.AddComponent<ContactRelay>().wheels = _wheels;
        _scene.Step(Dt);
        foreach (WheelColliderSource wheel in _wheels) wheel.Init(WheelType.lead);
    }

    private void Seconds(float s)
    {
        // Rounded because a float quotient such as 0.1 / 0.02 may fall just short of 5, and a
        // plain cast would then lose a step.
        for (int i = 0; i < (int)MathF.Round(s / Dt); i++) _scene.Step(Dt);
    }

    [Fact]
    public void Driven_wheels_push_the_body_along_their_rolling_direction()
    {
        Seconds(0.5f);
        Vector3 start = _cart.Position;
        // Taken before the torque is applied, so turning of the cart during the drive cannot bend
        // the direction it is measured against.
        Vector3 rolling = Vector3.Normalize(_wheels[0].forward);
        foreach (WheelColliderSource w in _wheels) w.m_wheelMotorTorque = 5f;
        Seconds(2f);
        float travelled = Vector3.Dot(_cart.Position - start, rolling);
        Assert.True(travelled > 2f, $"travelled {travelled}");
        // The cross product is the level sideways axis. Drift may reach a fifth of the distance:
        // 0.5 for 2.5 travelled.
        Assert.True(MathF.Abs(Vector3.Dot(_cart.Position - start, Vector3.Cross(rolling, Vector3.UnitY))) < 0.2f * travelled);
    }

    [Fact]
    public void Spinning_on_gravel_throws_dirt_and_the_air_stops_it()
    {
        Seconds(0.5f);
        WheelColliderSource w = _wheels[0];
        Assert.Equal(RoadMaterialTupe.gravel, w.road_type);
        w.m_wheelMotorTorque = 50f;
        bool dirt = false, smoke = false;
        for (int i = 0; i < 25; i++)
        {
            _scene.Step(Dt);
            // Collected over all 25 steps, because an emitter might play during just some of them.
            dirt |= w.dirt_parts!.IsPlaying;
            smoke |= w.smoke_parts!.IsPlaying;
        }
        Assert.True(MathF.Abs(w.m_forwardSlip) > WheelColliderSource.EffectSlip);
        Assert.True(dirt);
        Assert.False(smoke);
        _cart.Owner.Position += new Vector3(0, 5, 0);
        // Kinematic, so the cart hangs at its new height instead of falling back; five steps
        // without contact must then clear the grounded state and stop the dirt.
        _cart.IsKinematic = true;
        Seconds(0.1f);
        Assert.False(w.m_isGrounded);
        Assert.False(w.dirt_parts!.IsPlaying);
    }
}

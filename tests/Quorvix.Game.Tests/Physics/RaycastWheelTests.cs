/*
 * Tests RaycastWheelSimple on a box cart above flat ground, with the physics system stepped at a
 * fixed interval. The constructor lays the ground, Cart adds a body with four wheels, and Run
 * advances the scene so that the springs can settle before anything is measured. One further test
 * leaves out the rigid body.
 */
using System.Numerics;
using Quorvix.Game.Physics;
using Quorvix.Platform.Physics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Tests.Physics;

public sealed class RaycastWheelTests
{
    /// <summary>
    /// Reach is the wheel radius of 1 plus the maximum suspension of 0.2 set in Cart, and must
    /// change with them.
    /// </summary>
    private const float Dt = 0.02f, Mass = 4f, Spring = 100f, Reach = 1.2f;

    private readonly Scene _scene = new();
    private readonly PhysicsSystem _physics;

    public RaycastWheelTests()
    {
        _physics = PhysicsSystem.Of(_scene);
        SceneObject ground = _scene.CreateObject("ground");
        // The box is 1 thick, so its top lies at y = 0 and heights can be read directly as
        // distances from the ground.
        ground.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);
    }

    /// <summary>A flat cart on four wheels whose rays fan out along its sides and straight down.</summary>
    private RigidBody Cart(float height)
    {
        SceneObject cart = _scene.CreateObject("cart");
        cart.Position = new Vector3(0, height, 0);
        cart.AddComponent<BoxCollider>().Size = new Vector3(2, 0.2f, 3);
        RigidBody body = cart.AddComponent<RigidBody>();
        body.Mass = Mass;
        foreach (var (x, z) in new[] { (-1f, -1.5f), (1f, -1.5f), (-1f, 1.5f), (1f, 1.5f) })
        {
            SceneObject hub = _scene.CreateObject("wheel", cart);
            hub.LocalPosition = new Vector3(x, -0.5f, z);
            RaycastWheelSimple w = hub.AddComponent<RaycastWheelSimple>();
            (w.rays_count, w.radius, w.maxSuspension, w.spring, w.damper) = (4, 1f, 0.2f, Spring, 10f);
        }
        return body;
    }

    private void Run(float seconds)
    {
        for (int i = 0; i < (int)(seconds / Dt); i++) _scene.Step(Dt);
    }

    [Fact]
    public void A_cart_comes_to_rest_at_its_spring_height_and_stops_bouncing()
    {
        RigidBody body = Cart(1.7f);
        // One ray a wheel points down: four springs carry the weight.
        float compression = Mass * -_physics.Gravity.Y / (4 * Spring);
        // The hubs hang 0.5 below the cart's centre, hence the last term. With gravity at 9.81 the
        // compression is 4 × 9.81 / 400 = 0.098, which puts the cart at about 1.58.
        float restHeight = (1f - compression) * Reach + 0.5f;

        Run(6f);
        // The top speed over 50 further steps, one second, is kept because a bouncing cart is
        // momentarily still at each turning point.
        float fastest = 0f;
        for (int i = 0; i < 50; i++)
        {
            _scene.Step(Dt);
            fastest = MathF.Max(fastest, body.Velocity.Length());
        }

        Assert.Equal(restHeight, body.Position.Y, 0.02f);
        Assert.True(fastest < 0.02f, $"still moving at {fastest} m/s");
        Assert.All(body.Owner.GetComponentsInChildren<RaycastWheelSimple>(), w => Assert.True(w.IsGrounded, "the last ray points down"));
    }

    [Fact]
    public void A_sideways_slide_dies_away_instead_of_speeding_up()
    {
        RigidBody body = Cart(1.6f);
        Run(3f);
        body.Velocity = new Vector3(2, 0, 0);
        Run(1f);
        // The lower bound rejects a slide thrown into reverse, the upper one requires at least 40
        // percent of the speed of 2 to be gone.
        Assert.InRange(body.Velocity.X, 0f, 1.2f);
    }

    [Fact]
    public void A_wheel_whose_top_object_has_no_body_pushes_nothing()
    {
        SceneObject frame = _scene.CreateObject("frame");
        SceneObject hub = _scene.CreateObject("wheel", frame);
        // Half a unit above the ground is well within the wheel's radius, so lack of contact range
        // cannot explain the result.
        hub.Position = new Vector3(0, 0.5f, 0);
        RaycastWheelSimple w = hub.AddComponent<RaycastWheelSimple>();
        Run(0.2f);
        Assert.Null(w.parent);
        Assert.False(w.IsGrounded);
    }
}

/*
 * Checks how a single WheelColliderSource turns slip, torque and ground contact into spin, force,
 * grip and smoke. xUnit makes a new instance of the class for each test case, so the constructor
 * hands every case a fresh wheel. A test writes the wheel's public fields, advances it by one
 * fixed step or calls UpdateEffects, and reads the same fields back. Contact has to be given
 * through SetGrounded before the step; a new wheel that is only stepped counts as airborne.
 */
using System.Numerics;
using Quorvix.Game.Physics;
using Quorvix.Game.Records;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Tests.Physics;

/// <summary>The wheel's own spin and slip model, stepped directly on a level wheel at rest.</summary>
public class WheelModelTests
{
    private const float Dt = 0.02f;
    private readonly WheelColliderSource _wheel;

    public WheelModelTests()
    {
        // Radius, mass and the stopped smoke emitter under wheel/effects are in place before Init
        // runs, and the smoke test relies on smoke_parts being set afterwards.
        var scene = new Scene();
        SceneObject part = scene.CreateObject("wheel_part");
        scene.CreateObject("mesh", part);
        SceneObject w = scene.CreateObject("wheel", part);
        SceneObject smoke = scene.CreateObject("smoke", scene.CreateObject("effects", w));
        smoke.AddComponent<ParticleEmitter>().Stop();
        _wheel = w.AddComponent<WheelColliderSource>();
        _wheel.m_wheelRadius = 0.5f;
        _wheel.m_wheelMass = 2f;
        _wheel.Init(WheelType.lead);
    }

    private void GroundedStep()
    {
        _wheel.SetGrounded(Vector3.UnitY, Vector3.Zero, null);
        _wheel.Step(Dt);
    }

    [Fact]
    public void A_free_wheel_is_dragged_towards_rolling_by_the_forward_friction()
    {
        _wheel.m_forwardSlip = 0.75f; // forward curve gives 500 there
        _wheel.m_wheelAngularVelocity = 50f;
        GroundedStep();
        // 0.02 * 500 / (0.5 * -2π) is about -3.183, and the mass of 2 halves it to -1.592, so the
        // spin drops from 50 to about 48.408.
        Assert.Equal(50f + Dt * 500f / (0.5f * -2f * MathF.PI) / 2f, _wheel.m_wheelAngularVelocity, 3);
    }

    [Fact]
    public void A_driven_wheel_follows_its_motor_alone()
    {
        _wheel.m_forwardSlip = 0.75f;
        _wheel.m_wheelAngularVelocity = 50f;
        _wheel.m_wheelMotorTorque = 10f;
        GroundedStep();
        // The motor adds 10 / 0.5 / 2 * 0.02 = 0.2, giving 50.2. The slip equals the free wheel's,
        // so a friction term left in would break the match.
        Assert.Equal(50f + 10f / 0.5f / 2f * Dt, _wheel.m_wheelAngularVelocity, 4);
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(-10f)]
    public void Braking_stops_the_spin_at_zero_without_reversing_it(float spin)
    {
        _wheel.m_wheelAngularVelocity = spin;
        // Far more torque than one step needs, so an unclamped brake would carry the spin past
        // zero to the other sign.
        _wheel.m_wheelBrakeTorque = 1e6f;
        _wheel.Step(Dt);
        Assert.Equal(0f, _wheel.m_wheelAngularVelocity);
    }

    [Fact]
    public void The_spin_cap_holds_only_on_the_ground()
    {
        _wheel.m_wheelAngularVelocity = 500f;
        _wheel.Step(Dt);
        Assert.Equal(500f, _wheel.m_wheelAngularVelocity);
        GroundedStep();
        Assert.Equal(_wheel.max_angular_velocity, _wheel.m_wheelAngularVelocity);
    }

    [Fact]
    public void A_spinning_wheel_at_rest_pushes_forward_capped_by_the_curve()
    {
        _wheel.m_wheelMotorTorque = 1f;
        _wheel.m_wheelAngularVelocity = 100f; // surface speed 0.5 * 100° in radians ≈ 0.87
        GroundedStep();
        Assert.True(_wheel.m_forwardSlip > 0);
        Vector3 along = Vector3.Normalize(_wheel.forward);
        Assert.True(Vector3.Dot(_wheel.m_totalForce, along) > 0);
        // The factor leaves room for float rounding at the limit of 1000.
        Assert.True(_wheel.m_totalForce.Length() <= 1000f * 1.0001f);
    }

    [Fact]
    public void Ground_material_sets_grip_and_surface_and_bare_ground_resets_only_the_grip()
    {
        var gravel = new SceneObject("gravel").AddComponent<WheelGroundMaterial>();
        gravel.friction = 0.4f;
        gravel.rmat = RoadMaterialTupe.gravel;
        _wheel.SetGrounded(Vector3.UnitY, Vector3.Zero, gravel);
        Assert.Equal(0.4f, _wheel.m_forwardFriction!.m_stiffness);
        Assert.Equal(0.4f, _wheel.m_sidewaysFriction!.m_stiffness);
        Assert.Equal(RoadMaterialTupe.gravel, _wheel.road_type);
        _wheel.SetGrounded(Vector3.UnitY, Vector3.Zero, null);
        Assert.Equal(1f, _wheel.m_forwardFriction.m_stiffness);
        Assert.Equal(1f, _wheel.m_sidewaysFriction.m_stiffness);
        Assert.Equal(RoadMaterialTupe.gravel, _wheel.road_type);
    }

    /// <summary>
    /// Smoke starts above a slip of 2 and stops only when both slips are below it in magnitude; at
    /// exactly 2 it stays as it was. With slips of 1.99 and 0 it stops, while 1.99 and -2 keep it
    /// playing.
    /// </summary>
    [Theory]
    [InlineData(true, 2f, 0f)]
    [InlineData(false, 2f, 0f)]
    [InlineData(true, -2f, 2f)]
    [InlineData(false, 0f, -2f)]
    public void A_slip_of_exactly_two_neither_starts_nor_stops_smoke(bool smoking, float forwardSlip, float sidewaysSlip)
    {
        if (smoking) _wheel.smoke_parts!.Play();
        // Set directly rather than by a step, which would work out the slips anew.
        _wheel.m_isGrounded = true;
        _wheel.m_forwardSlip = forwardSlip;
        _wheel.m_sidewaysSlip = sidewaysSlip;
        _wheel.UpdateEffects();
        Assert.Equal(smoking, _wheel.smoke_parts!.IsPlaying);
        _wheel.m_forwardSlip = 2.01f;
        _wheel.UpdateEffects();
        Assert.True(_wheel.smoke_parts.IsPlaying);
        _wheel.m_forwardSlip = 1.99f;
        _wheel.UpdateEffects();
        Assert.Equal(MathF.Abs(sidewaysSlip) >= 2f, _wheel.smoke_parts.IsPlaying);
    }
}

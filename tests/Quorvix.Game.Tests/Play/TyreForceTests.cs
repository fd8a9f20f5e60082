using System.Numerics;
using Quorvix.Game.Physics;
using Quorvix.Game.Records;
using Quorvix.Platform.Input;
using Quorvix.Platform.Physics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Tests.Play;

/// <summary>The tyre forces of the test car driven with the keys on a wide slab of road, clear of the course's edges.</summary>
public sealed class TyreForceTests : IDisposable
{
    // Away from the world's origin, where a wheel's local position is far from its world position.
    private static readonly Vector3 SlabTop = new(40, 50, 40);
    private readonly CarRig _car = new(at: SlabTop + new Vector3(0, 0.2f, 0), roles: true);

    public TyreForceTests()
    {
        SceneObject slab = _car.Game.Scene.CreateObject("slab");
        slab.Position = SlabTop - new Vector3(0, 0.05f, 0);
        slab.AddComponent<BoxCollider>().Size = new Vector3(200, 0.1f, 200);
        slab.AddComponent<WheelGroundMaterial>().rmat = RoadMaterialTupe.road;
        _car.Game.Click(_car.Game.Ui("constructor/building/play"));
        _car.Game.Host.RunSeconds(0.3f);
        Assert.True(_car.Car.inited);
    }

    public void Dispose() => _car.Dispose();

    private List<WheelColliderSource> Wheels => _car.Car.Owner.GetComponentsInChildren<WheelColliderSource>();

    private WheelColliderSource RearLeft => _car.Part(CarRig.BackLeft).GetComponentInChildren<WheelColliderSource>()!;

    /// <summary>The weight one of the four wheels carries at rest.</summary>
    private float RestingLoad => _car.Body.Mass * 9.81f / 4f;

    private float PeakForceOver(int frames)
    {
        float peak = 0;
        for (int i = 0; i < frames; i++)
        {
            _car.Game.Host.RunFrame();
            peak = MathF.Max(peak, Wheels.Max(w => w.m_totalForce.Length()));
        }
        return peak;
    }

    [Fact]
    public void Side_grip_holds_steady_over_a_turn_of_the_wheel_in_a_steady_corner()
    {
        _car.Hold(KeyCode.W);
        _car.Hold(KeyCode.A);
        _car.Game.Host.RunSeconds(4f);
        WheelColliderSource wheel = RearLeft;
        var side = new List<float>();
        float start = wheel.m_wheelRotationAngle;
        while (MathF.Abs(wheel.m_wheelRotationAngle - start) < 360f && side.Count < 600)
        {
            _car.Game.Host.RunFrame();
            // The rear wheels are not steered: their sideways axis is the car's.
            side.Add(MathF.Abs(Vector3.Dot(wheel.m_totalForce, _car.Body.Owner.Right)));
        }
        float mean = side.Average();
        Assert.True(mean > 1f, $"no side force in the corner: {mean}");
        Assert.True((side.Max() - side.Min()) / mean < 0.05f, $"side force {side.Min()}..{side.Max()} around {mean}");
    }

    [Fact]
    public void Neither_play_start_nor_a_landing_kicks_the_car()
    {
        Assert.True(PeakForceOver(30) < 0.1f * RestingLoad, "kicked at play start");
        _car.Hold(KeyCode.W);
        _car.Game.Host.RunSeconds(2f);
        float cruising = Vector3.Dot(_car.Body.Velocity, _car.Body.Owner.Forward);
        // A jump: a metre up, still going, and a second to come down again. The driven wheels spin up
        // in the air, so they land with some slip, but never more than the car's speed can make: a
        // slip measured from the take-off point would be the distance flown over one step.
        _car.Body.Owner.Position += Vector3.UnitY;
        float forward = 0, sideways = 0;
        for (int i = 0; i < 60; i++)
        {
            _car.Game.Host.RunFrame();
            forward = MathF.Max(forward, Wheels.Max(w => MathF.Abs(w.m_forwardSlip)));
            sideways = MathF.Max(sideways, Wheels.Max(w => MathF.Abs(w.m_sidewaysSlip)));
        }
        Assert.True(cruising > 5f, $"only {cruising} m/s");
        Assert.True(forward < 2f * cruising && sideways < 0.5f, $"slips of {forward} and {sideways} m/s on landing");
    }

    [Fact]
    public void A_tight_corner_keeps_every_wheel_on_the_ground()
    {
        _car.Hold(KeyCode.W);
        _car.Hold(KeyCode.A);
        _car.Game.Host.RunSeconds(2f);
        var lifted = new HashSet<string>();
        for (int i = 0; i < 180; i++)
        {
            _car.Game.Host.RunFrame();
            foreach (WheelColliderSource w in Wheels)
                if (!w.m_isGrounded) lifted.Add(w.GetComponentInParent<obj_id>()!.id!);
        }
        Assert.Empty(lifted);
        Assert.True(_car.Body.Velocity.Length() > 5f, $"cornering at only {_car.Body.Velocity.Length()} m/s");
    }

    [Fact]
    public void The_brake_stops_the_car_on_the_road_within_its_grip()
    {
        _car.Hold(KeyCode.W);
        _car.Game.Host.RunSeconds(2.5f);
        _car.Release(KeyCode.W);
        _car.Game.Host.RunFrame();
        float speed = Vector3.Dot(_car.Body.Velocity, _car.Body.Owner.Forward);
        Vector3 from = _car.Body.Position;
        _car.Hold(KeyCode.S);
        Assert.True(_car.Game.Host.RunUntil(() => Vector3.Dot(_car.Body.Velocity, _car.Body.Owner.Forward) <= 0f, 300));
        float distance = Vector3.Distance(from, _car.Body.Position);
        // At least half a g of deceleration.
        Assert.True(distance < speed * speed / (2f * 0.5f * 9.81f), $"stopped from {speed} m/s in {distance} m");
    }
}

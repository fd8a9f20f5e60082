/*
 * Tests the moving and switching props of the world in two ways. The first tests build small
 * objects in a bare Scene and advance it by hand in steps of Dt, which makes distances and angles
 * predictable. The last two start a BuildingFixture and let its host run, to check that the props
 * are present and working in the real world. Mover and NextPoint carry the way point tests, and
 * GroundBelow gives the cart test its reference height.
 */
using System.Numerics;
using Quorvix.Game.Presentation;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Tests.Presentation;

public sealed class WorldPropTests
{
    private const float Dt = 1 / 60f;
    private readonly Scene _scene = new();

    /// <summary>
    /// Builds a mover at the origin with its markers under a child named "points". The markers are
    /// in place before the component is added, and its settings are given before the first step.
    /// </summary>
    private move_on_points Mover(bool steer, float reach, params Vector3[] at)
    {
        SceneObject o = _scene.CreateObject("target");
        SceneObject markers = _scene.CreateObject("points", o);
        foreach (Vector3 p in at) _scene.CreateObject("p", markers).Position = p;
        move_on_points m = o.AddComponent<move_on_points>();
        (m.need_rotate, m.max_dist_to_point, m.speed) = (steer, reach, 5f);
        return m;
    }

    /// <summary>Runs until the mover's current way point changes or the time is up; the new index, or -1.</summary>
    private int NextPoint(move_on_points m, float seconds)
    {
        int from = m.cur_point;
        // Ten seconds allow about 600 steps. The loop leaves right after the step that changed the
        // index, so the caller sees the mover where it reached the old point.
        for (int i = 0; i < seconds / Dt; i++)
        {
            _scene.Step(Dt);
            if (m.cur_point != from) return m.cur_point;
        }
        return -1;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_mover_goes_round_its_loop_and_back_to_the_first_point(bool steer)
    {
        move_on_points m = Mover(steer, 0.5f, new(0, 0, 10), new(10, 0, 10), new(10, 0, 0));
        _scene.Step(Dt);
        Assert.All(m.Owner.Find("points")!.Children, p => Assert.False(p.ActiveSelf));

        // The calls run from left to right and each waits for one change, so the array records the
        // order 0 to 1, 1 to 2 and 2 back to 0.
        Assert.Equal([1, 2, 0], [NextPoint(m, 10), NextPoint(m, 10), NextPoint(m, 10)]);
        // The index has just wrapped to 0, so the mover stands at the point it left behind, the
        // last one, and not at point 0.
        Assert.True(Vector3.Distance(m.Owner.Position, new Vector3(10, 0, 0)) < 0.5f);
        Assert.Equal(1, NextPoint(m, 10));
        Assert.True(Vector3.Distance(m.Owner.Position, new Vector3(0, 0, 10)) < 0.5f);
    }

    [Fact]
    public void A_steering_mover_keeps_its_height_and_misses_a_point_above_its_reach()
    {
        move_on_points m = Mover(true, 0.5f, new(0, 3, 10), new(10, 0, 0));
        // At height 0 the mover can come no nearer than 3 units to a point at height 3, far
        // outside the reach of 0.5, so the index must not change.
        Assert.Equal(-1, NextPoint(m, 6));
        Assert.Equal(0f, m.Owner.Position.Y, 1e-4f);
        // Straight below the point the horizontal offset can shrink to zero, and normalising a
        // zero vector gives NaN.
        Assert.True(float.IsFinite(m.Owner.Position.X) && float.IsFinite(m.Owner.Position.Z));
    }

    [Fact]
    public void A_spinner_turns_at_its_rate_about_its_own_axis()
    {
        SceneObject sign = _scene.CreateObject("sign");
        rotator r = sign.AddComponent<rotator>();
        (r.axies, r.speed) = (Vector3.UnitY, 90f);
        // Sixty steps of 1/60 s at 90 degrees per second make a quarter turn. The tolerance of
        // 0.01 on a unit vector is a little over half a degree.
        for (int i = 0; i < 60; i++) _scene.Step(Dt);
        Assert.True(Vector3.Distance(Vector3.UnitX, sign.Forward) < 0.01f, $"forward {sign.Forward}");
    }

    [Fact]
    public void A_distance_switch_shows_within_500_units_hides_beyond_and_skips_destroyed_ones()
    {
        SceneObject pivot = _scene.CreateObject("camera");
        orbit_cam cam = pivot.AddComponent<orbit_cam>();
        SceneObject group = _scene.CreateObject("landmarks");
        SceneObject near = _scene.CreateObject("near", group);
        SceneObject far = _scene.CreateObject("far", group);
        SceneObject gone = _scene.CreateObject("gone", group);
        near.Position = new Vector3(499, 0, 0);
        far.Position = new Vector3(0, 0, 500);
        castel_disabler d = group.AddComponent<castel_disabler>();
        d.cam = cam;
        // Destroyed after the switch was added to the group, so the steps below must cope with a
        // child that has gone.
        _scene.Destroy(gone);
        _scene.Step(Dt);
        // Seen from the origin, 499 units is shown and exactly 500 is hidden: the limit itself
        // counts as beyond.
        Assert.Equal((true, false), (near.ActiveSelf, far.ActiveSelf));

        // The move swaps the two: near is now about 500.5 units away (501 - 0.5 along X, 1 along
        // Z), far about 499.002.
        pivot.Position = new Vector3(-1.5f, 0, 1);
        cam.SetNewCamPos(pivot.Position);
        _scene.Step(Dt);
        Assert.Equal((false, true), (near.ActiveSelf, far.ActiveSelf));
    }

    [Fact]
    public void The_world_has_moving_targets_a_spinning_sign_and_a_landmark_behind_a_distance_switch()
    {
        using var game = new BuildingFixture();
        List<move_on_points> movers = game.Scene.FindObjectsOfType<move_on_points>();
        Assert.True(movers.Count >= 2);
        // Vector3 and Quaternion are value types, so these are copies that stay put while the
        // objects move on.
        List<Vector3> start = movers.ConvertAll(m => m.Owner.Position);
        Quaternion sign = game.Scene.FindObjectOfType<rotator>()!.Owner.Rotation;
        game.Host.RunSeconds(1f);
        Assert.All(movers.Zip(start), p => Assert.True(Vector3.Distance(p.First.Owner.Position, p.Second) > 1f, p.First.Owner.Name));
        Assert.All(movers, m => Assert.All(m.Owner.Find("points")!.Children, p => Assert.False(p.ActiveSelf)));
        Assert.NotEqual(sign, game.Scene.FindObjectOfType<rotator>()!.Owner.Rotation);
        Assert.Contains(game.Scene.FindObjectOfType<castel_disabler>()!.castels, c => c.Name == "tower" && c.ActiveSelf);
    }

    /// <summary>
    /// The accepted centre height of 0.5 to 0.95 leaves 0.3 to 0.75 between the chassis and the
    /// ground.
    /// </summary>
    [Fact]
    public void The_cart_on_raycast_wheels_settles_above_the_ground()
    {
        using var game = new BuildingFixture();
        var cart = game.Scene.Find("cart")!.GetComponent<Platform.Physics.RigidBody>()!;
        game.Host.RunSeconds(6f);
        float fastest = 0f;
        // The highest speed over 30 frames is taken because a single reading could fall on the
        // turning point of a bounce, where a cart still swinging is momentarily at rest.
        for (int i = 0; i < 30; i++)
        {
            game.Host.Run(1);
            fastest = MathF.Max(fastest, cart.Velocity.Length());
        }
        Assert.True(fastest < 0.05f, $"still moving at {fastest} m/s");
        // The chassis (0.2 below its centre) rides on the springs, clear of the ground.
        Assert.InRange(cart.Position.Y - GroundBelow(game, cart.Position), 0.5f, 0.95f);
    }

    /// <summary>
    /// Casts down from 1.5 units to the side, since a ray from the centre could meet the cart
    /// itself first. Ground more than 10 units below fails the test.
    /// </summary>
    private static float GroundBelow(BuildingFixture game, Vector3 at)
    {
        Assert.True(Platform.Physics.PhysicsSystem.Of(game.Scene).Raycast(at + new Vector3(1.5f, 0, 0), -Vector3.UnitY, out var hit, 10f));
        return hit.Point.Y;
    }
}

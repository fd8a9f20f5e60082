using System.Numerics;
using Quorvix.Game.Combat;
using Quorvix.Game.Editor.Tools;
using Quorvix.Game.Records;
using Quorvix.Game.Physics;
using Quorvix.Game.Tests.Play;
using Quorvix.Platform.Input;
using Quorvix.Platform.Physics;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Tests.Combat;

/// <summary>
/// A newcomer's first fight, with the mouse and keys only: a cannon from the weapons category on the
/// car's front block, a key bound to it in the control setup, then a drive to the target range to
/// break crates, the tower and both pylons of the weapon holder, and through the pickup they guarded.
/// </summary>
public sealed class RangeRunTests : IDisposable
{
    private const KeyCode Fire = KeyCode.F;
    // Shells arm 8 m out: the car stops well beyond that from what it shoots at.
    private const float Range = 15f;
    private readonly CarRig _car = new(wheels: true, roles: true);

    public void Dispose() => _car.Dispose();

    private BuildingFixture Game => _car.Game;

    [Fact]
    public void A_car_with_a_cannon_breaks_the_range_and_unlocks_the_beam()
    {
        SceneObject cannon = PlaceCannon();
        BindKey(cannon);
        Game.Click(Game.Ui("constructor/building/play"));
        Game.Host.RunSeconds(1f);
        Assert.True(_car.Car.inited, "the car is not in play");

        SceneObject range = Game.Scene.Roots.Single(o => o.Name == "target_range");
        List<creation_damage> crates = [.. range.Children.Where(c => c.Name.StartsWith("crate_", StringComparison.Ordinal))
            .Select(c => c.GetComponent<creation_damage>()).OfType<creation_damage>()];
        Assert.Equal(11, crates.Count);
        creation_damage tower = range.Find("tower")!.GetComponent<creation_damage>()!;
        destryctable[] guards = [.. range.GetComponentsInChildren<destryctable>()];
        string[] guardIds = [.. guards.Select(g => g.des_id)];
        creation_damage[] pylons = [.. guards.Select(d => d.GetComponent<creation_damage>()!)];
        SceneObject laserButton = Game.Ui("constructor/building/objs_list/weapons/list/laser");
        Assert.False(laserButton.ActiveSelf);

        // Along the course's start, west south of the gravel patch, then up to the crates.
        DriveTo(new Vector3(0, 0, 12), 3f);
        DriveTo(new Vector3(-20, 0, 22), 3f);
        DriveTo(new Vector3(-42, 0, 22), 3f);
        // A cannon on the car's top fires over the lowest crates: the player aims at each one on top.
        foreach (creation_damage crate in crates.Where(c => c.Owner.Position.Y > 1f).OrderBy(c => c.Owner.Position.X))
        {
            Approach(crate.Owner.Position);
            FireAt(crate.Owner.Position, () => crate.destroyed, 8f);
            Assert.True(crate.destroyed, $"{crate.Owner.Name} stands, the car at {Car.Position}");
        }

        Approach(tower.Owner.Position);
        FireAt(tower.Owner.Position, () => tower.destroyed, 10f);
        Assert.True(tower.destroyed, $"the tower stands with {tower.health} points, the car at {Car.Position}");

        foreach (creation_damage pylon in pylons)
        {
            Approach(pylon.Owner.Position);
            FireAt(pylon.Owner.Position, () => pylon.destroyed, 12f);
            Assert.True(pylon.destroyed, $"{pylon.Owner.Name} stands with {pylon.health} points, the car at {Car.Position}");
        }
        // Broken guards are remembered for the next start.
        Assert.All(guardIds, id => Assert.True(Game.Services.Settings.HasKey(id), id));

        // The pickup waits where the beam's model stood: drive into it.
        DriveTo(range.GetComponentInChildren<wepon_holder>()!.Owner.Position, 0f, timeout: 25f, until: () => laserButton.ActiveSelf);
        Assert.True(laserButton.ActiveSelf, $"the beam was not unlocked, the car at {Car.Position}");
        Assert.True(Game.Services.Settings.HasKey(CatalogueTool.HiddenKeyPrefix + "laser"));
    }

    private RigidBody Car => _car.Body;

    /// <summary>The cannon from the weapons category on top of the front block, confirmed as it is first shown.</summary>
    private SceneObject PlaceCannon()
    {
        Game.Click(Game.Ui("constructor/building/objs_list/menu/list/weapons"));
        Game.Host.RunSeconds(0.5f);
        Game.Click(Game.Ui("constructor/building/objs_list/weapons/list/cannon"));
        SceneObject front = _car.Part("cubeFront0");
        SceneObject top = front.GetComponentsInChildren<anhor>().Select(a => a.Owner).Single(a => Vector3.Dot(a.Up, Vector3.UnitY) > 0.99f && a.Position.Y > front.Position.Y + 0.5f);
        _car.ClickOn(top);
        Game.Click(Game.Ui("constructor/preview_modifier/bar/create"));
        return _car.Car.Owner.GetComponentsInChildren<cannon>().Single().Owner;
    }

    /// <summary>A push button on the fire key, driving the cannon, made in the control setup.</summary>
    private void BindKey(SceneObject cannon)
    {
        Step(Game.Ui("constructor/building/wheel_setup"));
        Step(Game.Ui("car_controls_setup/editor/chose_editor/list/controls"));
        Step(Game.Ui("constructor/controls/main/list/button"));
        _car.Hold(Fire);
        Game.Host.Run(2);
        _car.Release(Fire);
        Game.Host.Run(1);
        Vector3 s = Camera.Main(Game.Scene)!.WorldToScreenPoint(cannon.GetComponentInChildren<MeshRenderer>()!.Owner.Position);
        Game.Host.Script.Click(Game.Host.FrameNumber, new Vector2(s.X, s.Y));
        Game.Host.Run(2);
        Step(Game.Ui("constructor/controls/create_button/chose_objects/ready"));
        Step(Game.Ui("constructor/controls/create_button/chose_objects_directions/ready"));
        Step(Game.Ui("constructor/controls/main/close"));
        Assert.Equal(Fire, Assert.Single(_car.Car.creation_data.custom_buttons!).keyboard_button);
    }

    // A panel that has just opened lays its list out in its first frame.
    private void Step(SceneObject element)
    {
        Game.Host.Run(1);
        Game.Click(element);
    }

    private static float Yaw(Vector3 v) => MathF.Atan2(v.X, v.Z);

    /// <summary>Gas and steering keys as a player works them, until the car is within <paramref name="stopAt"/> of the point; then it brakes to a stop.</summary>
    private void DriveTo(Vector3 point, float stopAt, float timeout = 30f, Func<bool>? until = null)
    {
        double end = Game.Scene.Time.Time + timeout;
        while (Game.Scene.Time.Time < end && !(until?.Invoke() ?? false))
        {
            float left = Flat(point - Car.Position).Length() - stopAt;
            if (left <= 0) break;
            // Slow near the end, so the car stops where it aims.
            Steer(point, MathF.Min(7f, 1.5f + 0.5f * left));
            Game.Host.RunFrame();
        }
        foreach (KeyCode k in (KeyCode[])[KeyCode.W, KeyCode.A, KeyCode.D]) Keys(k, false);
        Brake();
    }

    /// <summary>One frame's keys: steer towards the point, gas up to <paramref name="speed"/> (slower through sharp turns).</summary>
    private void Steer(Vector3 point, float speed)
    {
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, Car.Rotation);
        float error = MathF.IEEERemainder(Yaw(Flat(point - Car.Position)) - Yaw(forward), 2 * MathF.PI);
        Keys(KeyCode.D, error > 0.01f);
        Keys(KeyCode.A, error < -0.01f);
        Keys(KeyCode.W, Vector3.Dot(Car.Velocity, forward) < (MathF.Abs(error) > 0.5f ? MathF.Min(speed, 3f) : speed));
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>Holds the fire key until <paramref name="done"/>, creeping on and steering to keep the aim while the shells still arm before the target.</summary>
    private void FireAt(Vector3 target, Func<bool> done, float timeout)
    {
        Keys(Fire, true);
        double end = Game.Scene.Time.Time + timeout;
        while (Game.Scene.Time.Time < end && !done())
        {
            if (Flat(target - Car.Position).Length() > 11f) Steer(target, 0.8f);
            else foreach (KeyCode k in (KeyCode[])[KeyCode.W, KeyCode.A, KeyCode.D]) Keys(k, false);
            Game.Host.RunFrame();
        }
        foreach (KeyCode k in (KeyCode[])[Fire, KeyCode.W, KeyCode.A, KeyCode.D]) Keys(k, false);
        Brake();
    }

    /// <summary>Back a little, round to a point straight south of the target, then up to it: the car stops aiming at it.</summary>
    private void Approach(Vector3 target)
    {
        Reverse(2f);
        DriveTo(new Vector3(target.X, 0, target.Z - Range - 8f), 2.5f);
        DriveTo(target, Range);
    }

    private void Brake()
    {
        double end = Game.Scene.Time.Time + 5f;
        Keys(KeyCode.S, true);
        while (Game.Scene.Time.Time < end && Vector3.Dot(Car.Velocity, Vector3.Transform(Vector3.UnitZ, Car.Rotation)) > 0.3f) Game.Host.RunFrame();
        Keys(KeyCode.S, false);
        Game.Host.RunSeconds(0.5f);
    }

    private void Reverse(float seconds)
    {
        Keys(KeyCode.S, true);
        Game.Host.RunSeconds(seconds);
        Keys(KeyCode.S, false);
        Keys(KeyCode.W, true);
        double end = Game.Scene.Time.Time + 3f;
        while (Game.Scene.Time.Time < end && Vector3.Dot(Car.Velocity, Vector3.Transform(Vector3.UnitZ, Car.Rotation)) < -0.3f) Game.Host.RunFrame();
        Keys(KeyCode.W, false);
        Game.Host.RunSeconds(0.3f);
    }

    private readonly HashSet<KeyCode> _held = [];

    private void Keys(KeyCode key, bool down)
    {
        if (down == _held.Contains(key)) return;
        if (down)
        {
            _held.Add(key);
            _car.Hold(key);
        }
        else
        {
            _held.Remove(key);
            _car.Release(key);
        }
    }
}

/*
 * Checks that a weapon holder remembers its broken guards between runs and gives up its pickup
 * once the last one falls. Run builds a new scene and new services over one data folder, so what a
 * later run knows of an earlier one has passed through that folder. Break then destroys a guard
 * and Offered looks for the released pickup. The runs must go in order, as each builds on what the
 * one before has stored.
 */
using System.Numerics;
using Quorvix.Game.Combat;
using Quorvix.Game.Presentation;
using Quorvix.Platform.Content;
using Quorvix.Platform.Physics;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;
using Quorvix.Platform.Storage;

namespace Quorvix.Game.Tests.Combat;

public sealed class WeaponHolderTests : IDisposable
{
    /// <summary>
    /// The random suffix keeps test instances, and repeated test runs, from reading each other's
    /// saved guards.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "quorvix-holder-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    /// <summary>One run of the world: a fresh scene over the same data folder.</summary>
    private (Scene Scene, SceneObject Holder, GameServices Services) Run()
    {
        var scene = new Scene();
        var services = new GameServices(ContentLibrary.Locate(), new DataFolder(_data), SystemLanguage.English);
        scene.AddSystem(services);
        _ = PhysicsSystem.Of(scene);
        SceneObject holder = scene.CreateObject("holder");
        holder.AddComponent<wepon_holder>();
        scene.CreateObject("connector", holder).LocalPosition = new Vector3(0, 2, 0);
        scene.CreateObject("mulage", holder).LocalPosition = new Vector3(0, 1, 0);
        SceneObject pickup = scene.CreateObject("laser_gun", holder);
        // The pickup starts inactive under the holder, so it counts as offered only after the
        // holder has released it.
        pickup.SetActive(false);
        holder.GetComponent<wepon_holder>()!.pickup = pickup;
        SceneObject guards = scene.CreateObject("elements", holder);
        foreach (string id in new[] { "guard_a", "guard_b" })
        {
            SceneObject g = scene.CreateObject(id, guards);
            g.AddComponent<BoxCollider>();
            creation_damage d = g.AddComponent<creation_damage>();
            // The guards belong to no creation that would be initialised, yet they must take
            // damage from Break.
            d.need_init = false;
            destryctable des = g.AddComponent<destryctable>();
            (des.des_id, des.destroy_action, des.action_name, des.action_target) = (id, true, "ElementDestroyed", holder);
            scene.CreateObject("connector", g).AddComponent<LineRenderer>();
        }
        // The first step is part of the setup: callers read the collected elements, the drawn
        // lines and the restored guards right after Run.
        scene.Step(0.02f);
        return (scene, holder, services);
    }

    private static void Break(SceneObject holder, string guard)
    {
        // The damage of 100 is far above a guard's health, so one call breaks it; the step after
        // it lets the scene react before the caller looks.
        holder.Find("elements/" + guard)!.GetComponent<creation_damage>()!.AddDamage(100);
        holder.Scene!.Step(0.02f);
    }

    /// <summary>
    /// Searches the roots only, and active objects only: while the pickup is still a child of the
    /// holder, or switched off, the result is null.
    /// </summary>
    private static SceneObject? Offered(Scene scene) => scene.Roots.FirstOrDefault(o => o.Name == "laser_gun" && o.ActiveSelf);

    [Fact]
    public void Broken_guards_stay_broken_after_a_restart_and_the_last_one_unlocks_the_part()
    {
        var (first, holder, _) = Run();
        Assert.Equal(2, holder.GetComponent<wepon_holder>()!.elements.Count);
        // (0, 2, 0) is where the holder's own connector stands, so the guard's line must reach up
        // to it.
        Assert.Contains(new Vector3(0, 2, 0), holder.Find("elements/guard_a/connector")!.GetComponent<LineRenderer>()!.Positions);
        Break(holder, "guard_a");
        Assert.Null(Offered(first));
        Assert.NotNull(holder.Find("mulage"));

        var (second, holder2, _) = Run();
        // A guard broken in an earlier run is still built by Run and then switched off, so it can
        // be found but is not active.
        Assert.False(holder2.Find("elements/guard_a")!.ActiveSelf);
        Assert.True(holder2.Find("elements/guard_b")!.ActiveSelf);
        Assert.Null(Offered(second));
        Break(holder2, "guard_b");
        SceneObject item = Assert.IsType<SceneObject>(Offered(second));
        // The pickup appears at the spot of the mulage, one unit above the holder, and the mulage
        // is gone.
        Assert.Equal(new Vector3(0, 1, 0), item.Position);
        Assert.Null(holder2.Find("mulage"));

        // All guards went in an earlier run: no placeholder, and the pickup is offered again...
        var (third, holder3, services) = Run();
        Assert.Null(holder3.Find("mulage"));
        Assert.NotNull(Offered(third));

        // ...unless the part was already obtained.
        services.Settings.SetInt(wepon_holder.ObtainedPrefix + "laser_gun", 1);
        // This run has its own services, so the obtained mark set through the third run's settings
        // can reach it only by way of the data folder.
        var (fourth, holder4, _) = Run();
        Assert.Null(holder4.Find("mulage"));
        Assert.Null(Offered(fourth));
    }
}

/*
 * Sets up a small physics world for combat tests, where time moves only through Step. It can also
 * wrap a scene built elsewhere, so that crates join the bodies already there.
 */
using System.Numerics;
using Quorvix.Game.Combat;
using Quorvix.Platform.Physics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Tests.Combat;

/// <summary>A bare physics scene with a floor, crates and stepping at the game's fixed step.</summary>
internal sealed class CombatScene
{
    public const float Dt = 0.02f;
    public readonly Scene Scene;
    public readonly PhysicsSystem Physics;

    public CombatScene(Scene? scene = null, bool floor = true)
    {
        Scene = scene ?? new Scene();
        Physics = PhysicsSystem.Of(Scene);
        if (!floor) return;
        SceneObject ground = Scene.CreateObject("ground");
        // The ground is 1 thick, so its top lies at height 0.
        ground.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
    }

    /// <summary>A live crate of <paramref name="health"/> points resting on the floor at <paramref name="at"/>.</summary>
    public creation_damage Crate(Vector3 at, int health = 10, bool dynamic = true, float size = 1f, string name = "crate")
    {
        SceneObject crate = Scene.CreateObject(name);
        // The position is the box's centre: a crate of size 1 placed at height 0 is centred at
        // 0.5.
        crate.Position = at + new Vector3(0, size / 2, 0);
        crate.AddComponent<BoxCollider>().Size = new Vector3(size);
        if (dynamic) crate.AddComponent<RigidBody>().Mass = 2f;
        creation_damage d = crate.AddComponent<creation_damage>();
        // A receiver waiting for Init takes no damage, so the flag is cleared and health is set
        // directly.
        d.need_init = false;
        d.health = health;
        return d;
    }

    public void Step(int frames = 1, Action? each = null)
    {
        for (int i = 0; i < frames; i++)
        {
            Scene.Step(Dt);
            each?.Invoke();
        }
    }

    /// <summary>
    /// Part of a step counts as a whole one: 0.05 s gives 3 steps.
    /// </summary>
    public void Seconds(float s, Action? each = null) => Step((int)MathF.Ceiling(s / Dt), each);
}

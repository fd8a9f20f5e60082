using System.Numerics;
using Quorvix.Platform.Physics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Platform.Tests.Physics;

/// <summary>A scene with a physics world and helpers to put boxes in it and step it.</summary>
internal sealed class PhysicsRig
{
    public const float Dt = 0.02f;

    public Scene Scene { get; } = new();
    public PhysicsSystem Physics { get; }

    public PhysicsRig() => Physics = PhysicsSystem.Of(Scene);

    /// <summary>A fixed slab whose top face is at y = 0.</summary>
    public BoxCollider Ground(float halfSize = 50f)
    {
        SceneObject o = Scene.CreateObject("ground");
        o.Position = new Vector3(0, -0.5f, 0);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(2 * halfSize, 1f, 2 * halfSize);
        return box;
    }

    public RigidBody Box(Vector3 position, Vector3? size = null, float mass = 1f, string name = "box", SceneObject? parent = null)
    {
        SceneObject o = Scene.CreateObject(name, parent);
        o.Position = position;
        o.AddComponent<BoxCollider>().Size = size ?? Vector3.One;
        var body = o.AddComponent<RigidBody>();
        body.Mass = mass;
        return body;
    }

    public BoxCollider StaticBox(Vector3 position, Vector3 size, int layer = 0, string name = "wall")
    {
        SceneObject o = Scene.CreateObject(name);
        o.Position = position;
        o.Layer = layer;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>Steps the world; <paramref name="before"/> runs before each step (forces applied there act in it).</summary>
    public void Step(int steps = 1, Action? before = null)
    {
        for (int i = 0; i < steps; i++)
        {
            before?.Invoke();
            Physics.Simulate(Dt);
        }
    }

    /// <summary>Runs whole frames (components, physics, destruction) at the fixed step.</summary>
    public void Frames(int frames)
    {
        Scene.Time.FixedDeltaTime = Dt;
        for (int i = 0; i < frames; i++) Scene.Step(Dt);
    }
}

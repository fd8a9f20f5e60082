using System.Numerics;
using Quorvix.Platform.Physics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Tests.Physics;

/// <summary>
/// Two bodies: a kinematic base at the origin and a moving body, either a lever of mass 30
/// reaching 1.5 along +Z (gravity pulls it round the X axis) or a light wheel centred on the base.
/// </summary>
internal sealed class JointRig
{
    public const float Dt = 0.02f;

    public Scene Scene { get; } = new();
    public PhysicsSystem Physics { get; }
    public RigidBody Base { get; }
    public RigidBody Moving { get; }

    /// <summary>The joint's anchor in the moving body's space: the base's centre.</summary>
    public Vector3 Anchor { get; }

    public JointRig(bool wheel = false)
    {
        Physics = PhysicsSystem.Of(Scene);
        SceneObject b = Scene.CreateObject("base");
        b.AddComponent<BoxCollider>();
        Base = b.AddComponent<RigidBody>();
        Base.IsKinematic = true;

        SceneObject m = Scene.CreateObject(wheel ? "wheel" : "lever");
        m.Position = wheel ? Vector3.Zero : new Vector3(0, 0, 1.5f);
        m.AddComponent<BoxCollider>().Size = wheel ? new Vector3(0.5f, 1, 1) : new Vector3(0.3f, 0.3f, 2f);
        Moving = m.AddComponent<RigidBody>();
        Moving.Mass = wheel ? 1f : 30f;
        Moving.AngularDrag = 0f;
        Anchor = -m.Position;
    }

    public void Step(int steps = 1, Action? each = null)
    {
        for (int i = 0; i < steps; i++)
        {
            Physics.Simulate(Dt);
            each?.Invoke();
        }
    }

    /// <summary>The lever's turn about the world X axis from where it started, degrees (positive lifts its tip).</summary>
    public float Pitch
    {
        get
        {
            Vector3 f = Vector3.Transform(Vector3.UnitZ, Moving.Owner.Rotation);
            return MathF.Atan2(f.Y, f.Z) * 180f / MathF.PI;
        }
    }

    /// <summary>The lever's turn about world Y, degrees.</summary>
    public float Yaw
    {
        get
        {
            Vector3 f = Vector3.Transform(Vector3.UnitZ, Moving.Owner.Rotation);
            return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
        }
    }
}

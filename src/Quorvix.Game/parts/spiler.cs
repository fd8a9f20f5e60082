using System.Numerics;
using Quorvix.Game.Physics;
using Quorvix.Platform.Physics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Parts;

/// <summary>
/// A spoiler: presses its body down harder the faster it goes along the spoiler's up axis, up to
/// <see cref="max_speed"/>, with the square of the speed, and drags it in proportion to its speed.
/// </summary>
public sealed class spiler : Component, IAssemblyHook
{
    /// <summary>Drag per unit of speed.</summary>
    public const float Drag = 0.2f;

    public float down_force = 100f;
    public float max_speed = 100f;
    public RigidBody? body;
    public float force;
    public float dot;
    public Vector3 velocity;

    public void Init() => body = GetComponentInParent<RigidBody>();

    void IAssemblyHook.OnAssembled(creation assembled) => Init();

    // Applied each physics step: a per-frame force would grow with the frame rate.
    protected override void FixedUpdate()
    {
        if (body is null || body.IsDestroyed) return;
        Vector3 actual = body.Velocity;
        velocity = actual;
        float speed = velocity.Length();
        // Measured on the capped velocity too, so the downforce stops growing at max_speed.
        if (speed > max_speed) velocity *= max_speed / speed;
        dot = Vector3.Dot(velocity, Owner.Up);
        force = velocity.Length() / max_speed * down_force * dot;
        body.AddForce(new Vector3(0, -MathF.Abs(force), 0));
        body.AddForce(-Drag * actual);
    }
}

using System.Numerics;
using Quorvix.Game.Physics;
using Quorvix.Platform.Physics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Combat;

/// <summary>
/// A bomb part, armed by <see cref="Init"/> (play start arms a creation's bombs). A trigger bomb
/// bursts when something enters its volume and hurts every receiver in reach; an impact bomb is
/// spent by its first collision and bursts only if that collision was hard enough.
/// </summary>
public sealed class bomb : Component, IArmedPart, ITriggerReceiver, ICollisionReceiver
{
    public bool is_trigger;
    public int damage = 10;
    public float radius = 5f;
    public float explode_min_forse;
    public SceneObject? explosion_effect;
    public bool inited;

    public void Init() => inited = true;

    public void Arm() => Init();

    public void OnTriggerEnter(Collider other)
    {
        if (!inited || !is_trigger || IsOwn(other)) return;
        inited = false;
        Effects.Spawn(Scene, explosion_effect, Owner.Position, Quaternion.Identity);
        foreach (Collider c in PhysicsSystem.Of(Scene).OverlapSphere(Owner.Position, radius))
            if (!IsOwn(c)) creation_damage.Of(c)?.AddDamage(damage);
        Scene.Destroy(Owner);
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (!inited || is_trigger) return;
        inited = false;
        if (!(collision.RelativeVelocity.Length() > explode_min_forse)) return;
        foreach (Collider c in PhysicsSystem.Of(Scene).OverlapSphere(Owner.Position, radius))
        {
            if (IsOwn(c) || creation_damage.Of(c) is not { IsLive: true } receiver) continue;
            receiver.AddDamage(damage);
            Effects.Spawn(Scene, explosion_effect, Owner.Position, Quaternion.Identity);
            Scene.Destroy(Owner);
            return;
        }
    }

    // The bomb's own colliders; its own receiver, if any, must not count as the first one in reach.
    private bool IsOwn(Collider c) => c.Owner == Owner || c.Owner.IsDescendantOf(Owner);
}

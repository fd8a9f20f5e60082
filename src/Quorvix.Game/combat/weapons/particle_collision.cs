using Quorvix.Platform.Physics;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Combat;

/// <summary>
/// On a spray's particle effect: traces each particle's last move against the world, and each hit
/// on an object with its own receiver deals the spray's damage.
/// </summary>
public sealed class particle_collision : Component, IParticleCollisionReceiver
{
    public particle_weapon? root_weapon;
    private ParticleEmitter? _emitter;

    protected override void Awake()
    {
        root_weapon ??= Owner.GetComponentInParent<particle_weapon>(includeInactive: true);
        _emitter = GetComponent<ParticleEmitter>();
    }

    protected override void LateUpdate()
    {
        if (_emitter is null || Time.DeltaTime <= 0f) return;
        PhysicsSystem physics = PhysicsSystem.Of(Scene);
        foreach (Particle p in _emitter.Particles)
            physics.CollideParticle(Owner, p.Position - p.Velocity * Time.DeltaTime, p.Position, 0f, out _);
    }

    public void OnParticleCollision(SceneObject other)
    {
        if (root_weapon is null || other == Owner) return;
        other.GetComponent<creation_damage>()?.AddDamage(root_weapon.damage);
    }
}

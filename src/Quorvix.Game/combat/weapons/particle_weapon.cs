using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Combat;

/// <summary>A spray: "Fire" and "StopFire" start and stop its particles; particles that strike a receiver hurt it.</summary>
public sealed class particle_weapon : Component
{
    public int damage = 1;
    public ParticleEmitter? parts;

    protected override void Awake() => parts ??= Owner.GetComponentInChildren<ParticleEmitter>(includeInactive: true);

    public void Fire()
    {
        if (parts is null) return;
        parts.Owner.SetActive(true);
        parts.Play();
    }

    public void StopFire() => parts?.Stop();
}

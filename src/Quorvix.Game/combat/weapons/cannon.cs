/*
 * Turns Fire and StopFire into timed shots: Fire only raises a flag, and Update adds up frame time
 * until Shoot spawns a shell at the muzzle. Shoot tells the shell's projectiles who fired them and
 * passes on the target last given through SetTarget, if it is still alive. Awake looks up the
 * muzzle and audio source only where none is assigned.
 */
using Quorvix.Platform.Audio;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Combat;

/// <summary>Fires a shell from its muzzle every <see cref="fire_range"/> seconds while firing; the first shot comes one interval after "Fire".</summary>
public sealed class cannon : Component
{
    public bool fire;
    public float fire_range = 0.5f;
    public float fire_timer;
    public SceneObject? bullet;
    public SceneObject? fire_point;
    public SceneObject? fire_effect;
    public AudioSource? aud;
    public AudioClip? shoot_sound;
    public SceneObject? target;

    protected override void Awake()
    {
        fire_point ??= Owner.SelfAndDescendants().FirstOrDefault(o => o.Name == "fire_point") ?? Owner;
        aud ??= GetComponent<AudioSource>();
    }

    public void Fire() => fire = true;

    public void StopFire()
    {
        fire = false;
        // Dropping the partial wait means a press shorter than fire_range fires nothing and brings
        // the next shot no closer.
        fire_timer = 0f;
    }

    public void SetTarget(SceneObject t) => target = t;

    protected override void Update()
    {
        if (!fire) return;
        fire_timer += Time.DeltaTime;
        if (fire_timer < fire_range) return;
        fire_timer = 0f;
        Shoot();
    }

    private void Shoot()
    {
        SceneObject muzzle = fire_point!;
        if (Effects.Spawn(Scene, bullet, muzzle.Position, muzzle.Rotation) is { } shell)
        {
            foreach (Projectile p in shell.GetComponents<Projectile>()) p.FiredBy(Owner);
            if (SceneObject.IsAlive(target)) shell.SendMessage("SetTarget", target);
        }
        Effects.Spawn(Scene, fire_effect, muzzle.Position, muzzle.Rotation);
        if (shoot_sound is not null) aud?.PlayOneShot(shoot_sound);
    }
}

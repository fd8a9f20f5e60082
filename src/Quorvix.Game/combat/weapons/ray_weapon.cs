/*
 * Keeps a beam running between Fire and StopFire, which switch its line, hit effect and looping
 * sound. Each frame Update casts a ray from the muzzle through FirstHit, then either counts
 * contact time towards damage and ends the line at the hit, or draws the line at full length and
 * hides the hit effect. Awake looks up only what was not assigned.
 */
using System.Numerics;
using Quorvix.Platform.Audio;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.Physics;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Combat;

/// <summary>
/// A beam: while firing, a ray from its one muzzle hurts what it touches every
/// <see cref="damage_time"/> seconds of contact. With no muzzle or several it does nothing.
/// </summary>
public sealed class ray_weapon : Component
{
    public List<fire_point> fire_point = [];
    public LineRenderer? line_effect;
    public Vector3[] poss = [Vector3.Zero, Vector3.Zero];
    public float distanse = 100f;
    public RaycastHit hit;
    public bool fire;
    public int damage_per_time = 1;
    public float damage_time = 0.5f;
    public float damage_timer;
    public SceneObject? laser_effect;
    public AudioSource? aud;
    public AudioClip? audio_effect;
    public AudioClip? start_sound_effect;

    protected override void Awake()
    {
        if (fire_point.Count == 0) fire_point = Owner.GetComponentsInChildren<fire_point>(includeInactive: true);
        line_effect ??= Owner.GetComponentInChildren<LineRenderer>(includeInactive: true);
        laser_effect ??= Owner.SelfAndDescendants().FirstOrDefault(o => o.Name == "laser_hit");
        aud ??= GetComponent<AudioSource>();
    }

    public void Fire()
    {
        laser_effect?.SetActive(true);
        line_effect?.Owner.SetActive(true);
        fire = true;
        if (aud is null) return;
        if (start_sound_effect is not null) aud.PlayOneShot(start_sound_effect);
        aud.Clip = audio_effect;
        aud.Loop = true;
        if (audio_effect is not null) aud.Play();
    }

    public void StopFire()
    {
        laser_effect?.SetActive(false);
        line_effect?.Owner.SetActive(false);
        damage_timer = 0f;
        fire = false;
        aud?.Stop();
    }

    protected override void Update()
    {
        if (!fire || fire_point.Count != 1) return;
        SceneObject muzzle = fire_point[0].Owner;
        Vector3 from = muzzle.Position, forward = muzzle.Forward;
        if (FirstHit(from, forward) is { } h)
        {
            hit = h;
            // A miss or a change of object does not reset the contact time; only a damage tick or
            // StopFire does. With damage_time 0.5, 0.3 s on one object and then 0.25 s on another
            // makes the tick land on the second.
            damage_timer += Time.DeltaTime;
            if (damage_timer >= damage_time)
            {
                damage_timer = 0f;
                creation_damage.Of(h.Collider)?.AddDamage(damage_per_time);
            }
            poss = [from, h.Point];
            if (laser_effect is not null)
            {
                laser_effect.SetActive(true);
                // A look rotation needs an up vector that is not parallel to its direction. On a
                // floor or ceiling, where the normal is within about 8 degrees of vertical, Z
                // replaces Y as up.
                laser_effect.SetPositionAndRotation(h.Point, Rotations.LookRotation(h.Normal, MathF.Abs(h.Normal.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY));
            }
        }
        else
        {
            poss = [from, from + forward * distanse];
            laser_effect?.SetActive(false);
        }
        line_effect?.SetPositions(poss);
    }

    // Its own part's colliders and triggers (pickups, zones) do not stop the beam.
    private RaycastHit? FirstHit(Vector3 from, Vector3 forward)
    {
        // Nothing is sorted here, so the beam ends at the nearest obstacle only as long as
        // RaycastAll lists hits by distance.
        foreach (RaycastHit h in PhysicsSystem.Of(Scene).RaycastAll(from, forward, distanse))
            if (!h.Collider.IsTrigger && h.Collider.Owner != Owner && !h.Collider.Owner.IsDescendantOf(Owner)) return h;
        return null;
    }
}

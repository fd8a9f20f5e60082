using Quorvix.Platform.Audio;
using Quorvix.Platform.Physics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Combat;

/// <summary>Releases the rockets it carries one by one while firing; spent rockets are not replaced.</summary>
public sealed class rocket_launcher : Component
{
    public List<rocket> rockets = [];
    public int rocket_index;
    public bool fire;
    public float fire_range = 0.4f;
    public float timer;
    public AudioSource? aud;
    public AudioClip? shoot_sound;

    protected override void Awake()
    {
        if (rockets.Count == 0) rockets = Owner.GetComponentsInChildren<rocket>(includeInactive: true);
        aud ??= GetComponent<AudioSource>();
    }

    public void Fire() => fire = true;

    // The wait is kept: short taps add up towards the next launch.
    public void StopFire() => fire = false;

    protected override void Update()
    {
        if (!fire) return;
        timer += Time.DeltaTime;
        if (timer < fire_range) return;
        timer = 0f;
        Launch();
    }

    private void Launch()
    {
        if (rocket_index >= rockets.Count) return;
        rocket next = rockets[rocket_index++];
        if (!Component.IsAlive(next)) return;
        next.Lanch(GetComponent<Collider>());
        if (shoot_sound is not null) aud?.PlayOneShot(shoot_sound);
    }
}

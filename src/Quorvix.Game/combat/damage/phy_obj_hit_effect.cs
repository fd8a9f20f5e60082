using Quorvix.Platform.Audio;
using Quorvix.Platform.Physics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Combat;

/// <summary>
/// Knocks and crashes of a physical object, louder with the impact speed. In detailed mode entry
/// 0 is the light sound and entry 1 the heavy one, and only touching a differently tagged
/// surface plays, so sliding along one surface stays quiet.
/// </summary>
public sealed class phy_obj_hit_effect : Component, ICollisionReceiver
{
    public AudioSource? aud;
    public List<AudioClip> hit_sounds = [];
    public string cur_tag = "";
    public bool advansed;
    public int contacts;

    protected override void Awake() => aud ??= GetComponent<AudioSource>();

    public void OnCollisionEnter(Collision collision)
    {
        contacts += collision.Contacts.Count;
        float m = collision.RelativeVelocity.Length();
        if (aud is null || hit_sounds.Count == 0) return;
        if (advansed) Detailed(collision, m);
        else Simple(m);
    }

    public void OnCollisionExit(Collision collision)
    {
        if (contacts-- == 1) cur_tag = "";
    }

    private void Detailed(Collision collision, float m)
    {
        string tag = collision.Contacts.Count > 0 ? collision.Contacts[0].OtherCollider.Owner.Tag : collision.Collider.Owner.Tag;
        if (tag == cur_tag) return;
        cur_tag = tag;
        aud!.Pitch = 0.8f + 0.2f * Random.Shared.NextSingle();
        AudioClip heavy = hit_sounds[Math.Min(1, hit_sounds.Count - 1)];
        if (m > 1f && m < 3f) aud.PlayOneShot(hit_sounds[0], 0.1f);
        else if (m >= 3f && m < 10f)
        {
            Owner.SendMessage("SayHit");
            aud.PlayOneShot(heavy, 0.7f);
        }
        else if (m >= 10f) aud.PlayOneShot(heavy, 1f);
    }

    private void Simple(float m)
    {
        aud!.Pitch = 0.8f + 0.4f * Random.Shared.NextSingle();
        AudioClip any = hit_sounds[Random.Shared.Next(hit_sounds.Count)];
        if (m > 1f && m < 7f) aud.PlayOneShot(any, 0.3f);
        else if (m >= 7f) aud.PlayOneShot(any, 1f);
    }
}

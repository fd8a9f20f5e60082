using Quorvix.Platform.Audio;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Presentation;

/// <summary>The building scene's sound: the music loop from the start, and cues that overlap it and each other.</summary>
public sealed class audio_man : Component
{
    public AudioSource aud = null!;
    public AudioClip? create_sound;
    public AudioClip? delete_sound;
    public AudioClip? click_sound;
    public AudioClip? allert_sound;
    public AudioClip? treck;

    protected override void Awake()
    {
        aud = GetComponent<AudioSource>() ?? Owner.AddComponent<AudioSource>();
        aud.Clip = treck;
        aud.Loop = true;
        aud.Play();
    }

    public void PlaySound(SoundType t)
    {
        AudioClip? clip = t switch
        {
            SoundType.create => create_sound,
            SoundType.delete => delete_sound,
            SoundType.click => click_sound,
            SoundType.allert => allert_sound,
            _ => null,
        };
        aud.PlayOneShot(clip);
    }

    /// <summary>Music on or off; switching it on while it plays does not restart it.</summary>
    public void OnOffMusic(bool b)
    {
        if (!b) aud.Stop();
        else if (!aud.IsPlaying) aud.Play();
    }
}

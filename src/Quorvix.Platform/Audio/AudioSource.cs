using Quorvix.Platform.SceneGraph;

namespace Quorvix.Platform.Audio;

/// <summary>
/// Plays <see cref="Clip"/> (optionally looping) and any number of overlapping one-shot clips.
/// Playback time is kept here on the unscaled clock, so <see cref="IsPlaying"/> is the same with
/// or without a sound device. Volume and pitch changes apply to sounds already playing.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;
    public float Volume = 1f;
    public float Pitch = 1f;
    public bool Loop;
    public bool PlayOnAwake;

    private Voice? _main;
    private readonly List<Voice> _oneShots = [];

    /// <summary>Whether the main clip is playing (one-shots do not count).</summary>
    public bool IsPlaying => _main is not null;

    /// <summary>Seconds into the main clip.</summary>
    public float PlaybackPosition => _main?.Position ?? 0f;

    public int PlayingOneShots => _oneShots.Count;

    /// <summary>Starts <see cref="Clip"/> from the beginning, replacing the main clip if it was playing.</summary>
    public void Play()
    {
        Stop();
        if (Clip is null || !IsActiveAndEnabled) return;
        _main = Begin(Clip, 1f, Loop);
    }

    /// <summary>Stops the main clip; one-shots play to their end.</summary>
    public void Stop()
    {
        _main?.Stop();
        _main = null;
    }

    /// <summary>Plays a clip once over whatever is playing.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !IsActiveAndEnabled) return;
        _oneShots.Add(Begin(clip, volumeScale, loop: false));
    }

    protected override void Start()
    {
        if (PlayOnAwake) Play();
    }

    protected override void Update()
    {
        float dt = Scene.Time.UnscaledDeltaTime;
        if (_main is not null && !_main.Advance(dt, Volume * Master, Pitch)) _main = null;
        for (int i = _oneShots.Count - 1; i >= 0; i--)
            if (!_oneShots[i].Advance(dt, Volume * Master * _oneShots[i].Scale, Pitch)) _oneShots.RemoveAt(i);
    }

    protected override void OnDisable() => StopAll();

    protected override void OnDestroy() => StopAll();

    private float Master => SceneAudio.Of(Scene).Volume;

    private void StopAll()
    {
        Stop();
        foreach (Voice v in _oneShots) v.Stop();
        _oneShots.Clear();
    }

    private Voice Begin(AudioClip clip, float scale, bool loop)
    {
        IAudioVoice? device = SceneAudio.Of(Scene).Device?.Play(clip, Volume * Master * scale, Pitch, loop);
        return new Voice(clip, scale, loop, device, Volume * Master * scale, Pitch);
    }

    private sealed class Voice(AudioClip clip, float scale, bool loop, IAudioVoice? device, float volume, float pitch)
    {
        private float _volume = volume;
        private float _pitch = pitch;

        public float Scale => scale;

        public float Position { get; private set; }

        /// <summary>Moves playback on; false once a non-looping sound has ended.</summary>
        public bool Advance(float dt, float volume, float pitch)
        {
            if (volume != _volume) device?.SetVolume(_volume = volume);
            if (pitch != _pitch) device?.SetPitch(_pitch = pitch);
            Position += dt * MathF.Max(pitch, 0f);
            if (Position < clip.Length) return true;
            if (!loop) return false;
            Position = clip.Length > 0 ? Position % clip.Length : 0f;
            return true;
        }

        public void Stop() => device?.Stop();
    }
}

using Quorvix.Platform.Audio;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quorvix.Desktop.Audio;

/// <summary>
/// Sound through raylib. Each clip is loaded once; every play is an alias of it, so plays of the
/// same clip overlap. raylib sounds do not loop, so looping voices are restarted when they end.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> _clips = [];
    private readonly List<Voice> _voices = [];

    private RaylibAudioDevice()
    {
    }

    /// <summary>The device, or null when the machine has no sound output.</summary>
    public static RaylibAudioDevice? TryOpen()
    {
        InitAudioDevice();
        return IsAudioDeviceReady() ? new RaylibAudioDevice() : null;
    }

    public IAudioVoice Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        var voice = new Voice(LoadSoundAlias(SoundOf(clip)), loop);
        voice.SetVolume(volume);
        voice.SetPitch(pitch);
        PlaySound(voice.Sound);
        _voices.Add(voice);
        return voice;
    }

    public void Update()
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            Voice v = _voices[i];
            if (!v.Stopped && IsSoundPlaying(v.Sound)) continue;
            if (!v.Stopped && v.Loop)
            {
                PlaySound(v.Sound);
                continue;
            }
            v.Release();
            _voices.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (Voice v in _voices) v.Release();
        foreach (Sound s in _clips.Values) UnloadSound(s);
        _voices.Clear();
        _clips.Clear();
        CloseAudioDevice();
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out Sound sound)) return sound;
        fixed (float* samples = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Frames, // per channel, despite the name
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = samples,
            };
            sound = LoadSoundFromWave(wave);
        }
        _clips[clip] = sound;
        return sound;
    }

    private sealed class Voice(Sound sound, bool loop) : IAudioVoice
    {
        public Sound Sound { get; } = sound;
        public bool Loop { get; } = loop;
        public bool Stopped { get; private set; }
        // The model's clock and the device's may disagree by a frame about when a sound ends.
        private bool _released;

        public void SetVolume(float volume)
        {
            if (!_released) SetSoundVolume(Sound, Math.Clamp(volume, 0f, 1f));
        }

        public void SetPitch(float pitch)
        {
            if (!_released) SetSoundPitch(Sound, Math.Max(pitch, 0.01f));
        }

        public void Stop()
        {
            if (_released) return;
            Stopped = true;
            StopSound(Sound);
        }

        public void Release()
        {
            if (_released) return;
            StopSound(Sound);
            UnloadSoundAlias(Sound);
            _released = true;
        }
    }
}

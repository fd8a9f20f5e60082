/*
 * Tests how an audio source plays its main clip and its one-shot cues, with and without an output
 * device. The headless host advances time by frames, and the source itself keeps track of when a
 * sound is over. A recording device put in the scene's audio shows which voices were started,
 * changed and stopped. It has to be attached before Play, because voices are made at that moment.
 */
using Quorvix.Platform.Audio;
using Quorvix.Platform.Hosting;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Platform.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// Keeps each voice in the order it was started, so tests can address them by index. A voice
    /// never ends by itself, which means Stopped is true only when the source asked for it.
    /// </summary>
    private sealed class RecordingDevice : IAudioDevice
    {
        public readonly List<Voice> Voices = [];

        public IAudioVoice Play(AudioClip clip, float volume, float pitch, bool loop)
        {
            var v = new Voice(clip, loop) { Volume = volume, Pitch = pitch };
            Voices.Add(v);
            return v;
        }

        public void Update() { }

        public sealed class Voice(AudioClip clip, bool loop) : IAudioVoice
        {
            public AudioClip Clip { get; } = clip;
            public bool Loop { get; } = loop;
            public float Volume;
            public float Pitch;
            public bool Stopped;
            public void SetVolume(float volume) => Volume = volume;
            public void SetPitch(float pitch) => Pitch = pitch;
            public void Stop() => Stopped = true;
        }
    }

    private readonly HeadlessHost _host = new();
    private readonly AudioSource _source;
    /// <summary>
    /// The two lengths, 0.5 and 0.1 seconds, are what the run times in the tests are measured
    /// against.
    /// </summary>
    private readonly AudioClip _half = AudioClip.Synthesize("half", 0.5f, t => MathF.Sin(t * 2000));
    private readonly AudioClip _cue = AudioClip.Synthesize("cue", 0.1f, _ => 0.5f);

    public AudioSourceTests() => _source = _host.Scene.CreateObject("speaker").AddComponent<AudioSource>();

    private RecordingDevice AttachDevice()
    {
        var device = new RecordingDevice();
        SceneAudio.Of(_host.Scene).Device = device;
        return device;
    }

    [Fact]
    public void WithoutADeviceAClipStillPlaysForItsLengthSilently()
    {
        _source.Clip = _half;
        _source.Play();
        _host.RunSeconds(0.4f);
        Assert.True(_source.IsPlaying);
        // In total 0.55 seconds have run, just past the clip's half second, so its end is noticed
        // without any device to report it.
        _host.RunSeconds(0.15f);
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void LoopingTrackKeepsPlayingUntilStopped()
    {
        RecordingDevice device = AttachDevice();
        _source.Clip = _half;
        _source.Loop = true;
        _source.Play();
        _host.RunSeconds(2f);
        Assert.True(_source.IsPlaying);
        // Two seconds are four lengths of the clip, yet there is one voice: looping is passed on
        // to the device and not done by playing the clip again.
        Assert.Single(device.Voices);
        Assert.True(device.Voices[0].Loop);
        _source.Stop();
        Assert.False(_source.IsPlaying);
        Assert.True(device.Voices[0].Stopped);
    }

    [Fact]
    public void TwoCuesInOneFrameBothPlayOverTheMusic()
    {
        RecordingDevice device = AttachDevice();
        _source.Clip = _half;
        _source.Loop = true;
        _source.Play();
        _source.PlayOneShot(_cue);
        _source.PlayOneShot(_cue, 0.5f);

        Assert.Equal(2, _source.PlayingOneShots);
        Assert.Equal(3, device.Voices.Count);
        // The voices are the music, the cue at full volume and the cue at half, in the order they
        // were started.
        Assert.Equal([1f, 1f, 0.5f], device.Voices.Select(v => v.Volume));
        _host.RunSeconds(0.2f);
        Assert.Equal(0, _source.PlayingOneShots);
        Assert.True(_source.IsPlaying);
        // The cues ran out after 0.1 seconds on their own, and a sound that has ended is not
        // stopped again on the device.
        Assert.DoesNotContain(device.Voices, v => v.Stopped);
    }

    [Fact]
    public void StoppingTheMusicLetsACueFinish()
    {
        RecordingDevice device = AttachDevice();
        _source.Clip = _half;
        _source.Play();
        _source.PlayOneShot(_cue);
        // Stop ends only the main clip. Cues are tracked separately and run to their end.
        _source.Stop();
        Assert.Equal(1, _source.PlayingOneShots);
        Assert.True(device.Voices[0].Stopped);
        Assert.False(device.Voices[1].Stopped);
    }

    [Fact]
    public void VolumeAndPitchChangesReachSoundsAlreadyPlaying()
    {
        RecordingDevice device = AttachDevice();
        _source.Clip = _half;
        _source.Play();
        _source.Volume = 0.25f;
        _source.Pitch = 2f;
        // New volume and pitch are passed to the running voices when a frame is run.
        _host.RunFrame();
        Assert.Equal(0.25f, device.Voices[0].Volume);
        Assert.Equal(2f, device.Voices[0].Pitch);
        // Twice the pitch: the half-second clip is over in a quarter second.
        _host.RunSeconds(0.3f);
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void DisablingTheSourceSilencesEverything()
    {
        RecordingDevice device = AttachDevice();
        _source.Clip = _half;
        _source.Play();
        _source.PlayOneShot(_cue);
        // Unlike Stop, disabling also cuts off the cues, so both voices must be stopped.
        _source.Enabled = false;
        Assert.All(device.Voices, v => Assert.True(v.Stopped));
        Assert.False(_source.IsPlaying);
        _source.Play();
        Assert.False(_source.IsPlaying); // a disabled source does not start
    }

    [Fact]
    public void PlayOnAwakeStartsBeforeTheFirstUpdate()
    {
        SceneObject o = _host.Scene.CreateObject("music");
        // The object is inactive while the clip and the flag are set. On an active object the
        // component would wake as soon as it was added, before there was anything to play.
        o.SetActive(false);
        var music = o.AddComponent<AudioSource>();
        music.Clip = _half;
        music.PlayOnAwake = true;
        o.SetActive(true);
        _host.RunFrame();
        Assert.True(music.IsPlaying);
    }
}

/*
 * Carries one decoded sound from a file reader or Synthesize to playback, with a constructor that
 * refuses null samples, partial frames and non-positive counts so that Frames and Length can
 * divide without checks of their own.
 */
namespace Quorvix.Platform.Audio;

/// <summary>Sound as 32-bit float PCM, channels interleaved, nominally −1..1.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        if (samples.Length % channels != 0)
            throw new ArgumentException($"{samples.Length} samples do not divide into {channels} channels.", nameof(samples));
        Name = name;
        // The array is kept, not copied, so a caller that changes it later changes the clip.
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    public float[] Samples { get; }

    public int Channels { get; }

    public int SampleRate { get; }

    /// <summary>Samples per channel.</summary>
    public int Frames => Samples.Length / Channels;

    /// <summary>
    /// Without the cast, 22050 frames at 44100 Hz would give 0 instead of 0.5 seconds.
    /// </summary>
    public float Length => (float)Frames / SampleRate;

    /// <summary>A mono clip of <paramref name="seconds"/> whose sample at time t (seconds) is <paramref name="wave"/>(t).</summary>
    public static AudioClip Synthesize(string name, float seconds, Func<float, float> wave, int sampleRate = 44100)
    {
        // Zero or negative seconds still give one sample; 0.5 seconds at 44100 gives 22050.
        var samples = new float[Math.Max(1, (int)MathF.Round(seconds * sampleRate))];
        for (int i = 0; i < samples.Length; i++) samples[i] = Math.Clamp(wave((float)i / sampleRate), -1f, 1f);
        return new AudioClip(name, samples, 1, sampleRate);
    }

    public override string ToString() => Name;
}

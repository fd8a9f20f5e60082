namespace Quorvix.Game.Presentation;

/// <summary>
/// The game's own sounds, made from oscillators and envelopes: the interface cues, the tyre loops
/// and a calm 32-second music loop. Deterministic, so every run (and every test) hears the same samples.
/// </summary>
public static partial class SoundSynth
{
    public const int SampleRate = 44100;

    /// <summary>A short, bright tick.</summary>
    public static float[] Click()
    {
        var noise = new Noise(1);
        return Render(0.06f, t =>
        {
            float body = MathF.Sin(Tau * 2100f * t) * MathF.Exp(-t / 0.008f);
            float transient = noise.Next() * MathF.Exp(-t / 0.0015f);
            return 0.45f * body + 0.25f * transient;
        });
    }

    /// <summary>A rising two-note pop: something was added.</summary>
    public static float[] Create() => Render(0.26f, t =>
    {
        float first = Pluck(t, 0f, 660f, 0.05f);
        float second = Pluck(t, 0.08f, 990f, 0.07f);
        float thunk = MathF.Sin(Tau * 140f * t) * MathF.Exp(-t / 0.03f);
        return 0.4f * first + 0.4f * second + 0.3f * thunk;
    });

    /// <summary>A falling thud: something was taken away.</summary>
    public static float[] Delete()
    {
        var noise = new Noise(2);
        float phase = 0f;
        return Render(0.32f, t =>
        {
            float freq = 120f + 380f * MathF.Exp(-t / 0.07f);
            phase += Tau * freq / SampleRate;
            float tone = MathF.Sin(phase) * MathF.Exp(-t / 0.09f);
            float crunch = noise.Next() * MathF.Exp(-t / 0.02f);
            return 0.55f * tone + 0.2f * crunch;
        });
    }

    /// <summary>Two firm beeps: a refusal.</summary>
    public static float[] Allert() => Render(0.36f, t =>
    {
        float local = t < 0.18f ? t : t - 0.18f;
        if (local > 0.12f) return 0f;
        float envelope = MathF.Min(1f, local / 0.005f) * MathF.Min(1f, (0.12f - local) / 0.02f);
        float square = 0f;
        for (int n = 1; n <= 7; n += 2) square += MathF.Sin(Tau * 880f * n * local) / n;
        return 0.35f * envelope * square;
    });

    /// <summary>A tyre squealing on tarmac: a wavering high tone over hiss; loops seamlessly (whole cycles in one second).</summary>
    public static float[] Skid()
    {
        var noise = new Noise(3);
        float hiss = 0f;
        return Render(1f, t =>
        {
            hiss += 0.3f * (noise.Next() - hiss);
            float squeal = MathF.Sin(Tau * (1150f * t + 6f * MathF.Sin(Tau * 7f * t) / Tau));
            return 0.25f * squeal + 0.35f * hiss;
        });
    }

    /// <summary>Grit thrown from a spinning tyre: dense, dull crackle.</summary>
    public static float[] Gravel()
    {
        var noise = new Noise(4);
        float low = 0f;
        return Render(1f, t =>
        {
            low += 0.08f * (noise.Next() - low);
            float crackle = noise.Next() > 0.93f ? noise.Next() : 0f;
            return 0.9f * low + 0.35f * crackle;
        });
    }

    /// <summary>Spray from a tyre in water: a soft, rushing wash.</summary>
    public static float[] Splash()
    {
        var noise = new Noise(5);
        float low = 0f;
        return Render(1f, t =>
        {
            low += 0.03f * (noise.Next() - low);
            return 1.6f * low * (0.8f + 0.2f * MathF.Sin(Tau * 3f * t));
        });
    }

    /// <summary>
    /// Sixteen bars at 120 beats a minute over Am–F–C–G: a soft pad, a bass, an arpeggio and a
    /// light beat. Notes that ring past the end wrap to the start, so the loop has no seam.
    /// </summary>
    public static float[] Music()
    {
        const float beat = 0.5f;
        const int bars = 16;
        float length = bars * 4 * beat;
        var buffer = new float[(int)(length * SampleRate)];
        int[][] chords = [[57, 60, 64], [53, 57, 60], [48, 52, 55], [55, 59, 62]]; // Am, F, C, G (MIDI notes)
        var noise = new Noise(3);

        for (int bar = 0; bar < bars; bar++)
        {
            int[] chord = chords[bar % 4];
            float start = bar * 4 * beat;
            foreach (int note in chord) Add(buffer, start, 4 * beat + 1f, t => 0.07f * Pad(t, Hz(note), 4 * beat));
            Add(buffer, start, 2 * beat, t => 0.16f * Bass(t, Hz(chord[0] - 12)));
            Add(buffer, start + 2 * beat, 2 * beat, t => 0.16f * Bass(t, Hz(chord[0] - 12)));

            // The arpeggio climbs in the first half of the loop and answers downwards in the second.
            int[] order = bar < 8 ? [0, 1, 2, 1, 0, 1, 2, 1] : [2, 1, 0, 1, 2, 1, 0, 2];
            for (int step = 0; step < 8; step++)
            {
                int note = chord[order[step]] + 12 + (step == 7 && bar % 2 == 1 ? 12 : 0);
                Add(buffer, start + step * beat / 2, 0.6f, t => 0.05f * Pluck(t, 0f, Hz(note), 0.18f));
            }

            for (int b = 0; b < 4; b++)
            {
                float at = start + b * beat;
                if (b % 2 == 0) Add(buffer, at, 0.3f, t => 0.22f * Kick(t));
                Add(buffer, at + beat / 2, 0.06f, t => 0.025f * noise.Next() * MathF.Exp(-t / 0.012f));
            }
        }
        Normalise(buffer, 0.7f);
        return buffer;
    }

    private const float Tau = MathF.PI * 2f;

    private static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    private static float Pad(float t, float freq, float held)
    {
        float attack = MathF.Min(1f, t / 0.4f);
        float release = t < held ? 1f : MathF.Exp(-(t - held) / 0.25f);
        float wobble = 1f + 0.003f * MathF.Sin(Tau * 5f * t);
        return attack * release * (MathF.Sin(Tau * freq * wobble * t) + 0.3f * MathF.Sin(Tau * 2f * freq * t));
    }

    private static float Bass(float t, float freq) =>
        MathF.Min(1f, t / 0.01f) * MathF.Exp(-t / 0.45f) * (MathF.Sin(Tau * freq * t) + 0.2f * MathF.Sin(Tau * 2f * freq * t));

    private static float Pluck(float t, float start, float freq, float decay)
    {
        float local = t - start;
        if (local < 0f) return 0f;
        float triangle = 2f / MathF.PI * MathF.Asin(MathF.Sin(Tau * freq * local));
        return MathF.Min(1f, local / 0.003f) * MathF.Exp(-local / decay) * triangle;
    }

    private static float Kick(float t)
    {
        float phase = Tau * (50f * t + 70f * 0.04f * (1f - MathF.Exp(-t / 0.04f)));
        return MathF.Sin(phase) * MathF.Exp(-t / 0.12f);
    }

    private static float[] Render(float seconds, Func<float, float> wave)
    {
        var samples = new float[(int)(seconds * SampleRate)];
        for (int i = 0; i < samples.Length; i++) samples[i] = Math.Clamp(wave((float)i / SampleRate), -1f, 1f);
        return samples;
    }

    private static void Add(float[] loop, float start, float seconds, Func<float, float> voice)
    {
        int first = (int)(start * SampleRate);
        int count = (int)(seconds * SampleRate);
        for (int i = 0; i < count; i++) loop[(first + i) % loop.Length] += voice((float)i / SampleRate);
    }

    private static void Normalise(float[] samples, float peak)
    {
        float max = 0f;
        foreach (float s in samples) max = MathF.Max(max, MathF.Abs(s));
        if (max <= 0f) return;
        float gain = peak / max;
        for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
    }

    /// <summary>xorshift white noise in −1..1, seeded so sounds repeat exactly.</summary>
    private sealed class Noise(uint seed)
    {
        private uint _state = seed * 2654435761u | 1u;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return _state / (float)uint.MaxValue * 2f - 1f;
        }
    }
}

namespace Quorvix.Game.Presentation;

public static partial class SoundSynth
{
    /// <summary>A cannon shot: a hard crack falling into a low thump.</summary>
    public static float[] Shot()
    {
        var noise = new Noise(11);
        return Render(0.45f, t => MathF.Exp(-t * 14f) * (0.55f * noise.Next() + 0.45f * MathF.Sin(Tau * (90f - 60f * t) * t)));
    }

    /// <summary>An explosion: a long rumble of filtered noise.</summary>
    public static float[] Boom()
    {
        var noise = new Noise(12);
        float low = 0f;
        return Render(1.1f, t =>
        {
            low += 0.05f * (noise.Next() - low);
            return MathF.Exp(-t * 3.5f) * (3.2f * low + 0.2f * noise.Next() * MathF.Exp(-t * 20f));
        });
    }

    /// <summary>A beam's hum; loops seamlessly (whole cycles in one second).</summary>
    public static float[] Laser() => Render(1f, t => 0.18f * MathF.Sin(Tau * 440f * t) + 0.1f * MathF.Sin(Tau * 880f * t + MathF.Sin(Tau * 6f * t)));

    /// <summary>The beam switching on: a rising chirp.</summary>
    public static float[] LaserStart() => Render(0.25f, t => 0.3f * MathF.Exp(-t * 6f) * MathF.Sin(Tau * (300f + 1200f * t) * t));

    /// <summary>A light knock of something bumping a prop.</summary>
    public static float[] HitLight()
    {
        var noise = new Noise(13);
        return Render(0.12f, t => MathF.Exp(-t * 50f) * (0.5f * MathF.Sin(Tau * 320f * t) + 0.2f * noise.Next()));
    }

    /// <summary>A heavy impact on a prop.</summary>
    public static float[] HitHeavy()
    {
        var noise = new Noise(14);
        return Render(0.3f, t => MathF.Exp(-t * 18f) * (0.6f * MathF.Sin(Tau * 110f * t) + 0.35f * noise.Next()));
    }
}

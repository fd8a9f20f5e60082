/*
 * Checks the game's sound through a running BuildingFixture and, separately, the sample arrays
 * that SoundSynth returns. The first two tests let the host run before reading the audio source,
 * so the music has started by then. The last one needs no game and judges the raw samples alone.
 */
using Quorvix.Game.Presentation;
using Quorvix.Platform.Audio;

namespace Quorvix.Game.Tests.Presentation;

public sealed class SoundTests
{
    [Fact]
    public void The_music_loops_from_the_start_and_two_cues_in_one_frame_both_play_over_it()
    {
        using var game = new BuildingFixture();
        audio_man sound = game.Scene.FindObjectOfType<audio_man>()!;
        game.Host.Run(2);
        AudioSource source = sound.aud;
        Assert.True(source.IsPlaying);
        Assert.True(source.Loop);
        Assert.Same(sound.treck, source.Clip);
        int before = source.PlayingOneShots;

        sound.PlaySound(SoundType.create);
        sound.PlaySound(SoundType.click);
        // With before + 2 expected below, the value 7 must start no cue and must not throw.
        sound.PlaySound((SoundType)7);

        Assert.Equal(before + 2, source.PlayingOneShots);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Music_switches_off_and_on_without_restarting_while_it_plays()
    {
        using var game = new BuildingFixture();
        audio_man sound = game.Scene.FindObjectOfType<audio_man>()!;
        game.Host.RunSeconds(1f);
        float position = sound.aud.PlaybackPosition;
        sound.OnOffMusic(true);
        // Exact equality holds because no frame runs in between; a restart would put the position
        // back to zero.
        Assert.Equal(position, sound.aud.PlaybackPosition);
        sound.OnOffMusic(false);
        Assert.False(sound.aud.IsPlaying);
        sound.OnOffMusic(true);
        Assert.True(sound.aud.IsPlaying);
    }

    [Fact]
    public void The_synthesised_clips_are_audible_and_in_range_and_the_music_lasts_at_least_30_seconds()
    {
        float[][] cues = [SoundSynth.Click(), SoundSynth.Create(), SoundSynth.Delete(), SoundSynth.Allert()];
        float[] music = SoundSynth.Music();
        foreach (float[] clip in cues.Append(music))
        {
            Assert.All(clip, s => Assert.InRange(s, -1f, 1f));
            Assert.True(clip.Max(MathF.Abs) > 0.1f);
        }
        // Sample count divided by sample rate gives seconds, so a cue lasts from 0.02 to 0.5 s.
        Assert.All(cues, c => Assert.InRange(c.Length / (float)SoundSynth.SampleRate, 0.02f, 0.5f));
        Assert.True(music.Length / (float)SoundSynth.SampleRate >= 30f);
    }
}

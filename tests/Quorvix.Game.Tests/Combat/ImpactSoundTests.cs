/*
 * Lands a crate at chosen speeds and checks what phy_obj_hit_effect sends to the audio device.
 * Crate builds the rig, each test sets the body's velocity directly and steps the scene, and then
 * the plays logged by Recorder and the count kept by HitListener are compared. The component is
 * tested in two modes: the plain one may pick either clip, while the detailed one picks by impact
 * speed and stays quiet on a surface it has already met.
 */
using System.Numerics;
using Quorvix.Game.Combat;
using Quorvix.Platform.Audio;
using Quorvix.Platform.Physics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Tests.Combat;

/// <summary>A crate with impact sounds thrown onto the floor: what it plays, how loud, and when it stays quiet.</summary>
public sealed class ImpactSoundTests
{
    /// <summary>
    /// The samples are silent, as only the clip names are checked.
    /// </summary>
    private static readonly AudioClip Light = AudioClip.Synthesize("light", 0.2f, _ => 0f), Heavy = AudioClip.Synthesize("heavy", 0.2f, _ => 0f);

    private sealed class Recorder : IAudioDevice
    {
        public readonly List<(string Clip, float Volume, float Pitch)> Plays = [];

        /// <summary>
        /// Logs the values a play starts with; the voice it returns ignores later changes, so those
        /// are not seen.
        /// </summary>
        public IAudioVoice Play(AudioClip clip, float volume, float pitch, bool loop)
        {
            Plays.Add((clip.Name, volume, pitch));
            return new Voice();
        }

        public void Update() { }

        private sealed class Voice : IAudioVoice
        {
            public void SetVolume(float volume) { }
            public void SetPitch(float pitch) { }
            public void Stop() { }
        }
    }

    /// <summary>
    /// Sits on the crate beside the sound component, so its count shows whether a landing also
    /// announced a hit.
    /// </summary>
    public sealed class HitListener : Component
    {
        public int heard;

        public void SayHit() => heard++;
    }

    private sealed record Rig(CombatScene S, RigidBody Body, phy_obj_hit_effect Sounds, HitListener Listener, Recorder Out);

    /// <summary>A crate a centimetre over a floor tagged "ground"; at full source volume the device hears the play's own volume.</summary>
    private static Rig Crate(bool detailed)
    {
        var s = new CombatScene();
        var device = new Recorder();
        SceneAudio.Of(s.Scene).Device = device;
        s.Scene.Roots.Single(o => o.Name == "ground").Tag = "ground";
        SceneObject crate = s.Scene.CreateObject("crate");
        crate.Position = new Vector3(0, 0.51f, 0);
        crate.AddComponent<BoxCollider>();
        RigidBody body = crate.AddComponent<RigidBody>();
        body.Mass = 2f;
        crate.AddComponent<AudioSource>();
        phy_obj_hit_effect sounds = crate.AddComponent<phy_obj_hit_effect>();
        sounds.hit_sounds = [Light, Heavy];
        sounds.advansed = detailed;
        return new Rig(s, body, sounds, crate.AddComponent<HitListener>(), device);
    }

    /// <summary>
    /// The speeds fall on both sides of each change. Plain volume rises from 0.3 to 1 between 5 and
    /// 8.5. Detailed sound goes from light at 0.1 to heavy at 0.7 between 2 and 5, then to full
    /// volume between 8.5 and 14, where SayHit is no longer sent.
    /// </summary>
    [Theory]
    // speed, detailed, expected clip ("" none), volume, "SayHit" sent
    [InlineData(0.6f, false, "", 0f, false)]
    [InlineData(2f, false, "any", 0.3f, false)]
    [InlineData(5f, false, "any", 0.3f, false)]
    [InlineData(8.5f, false, "any", 1f, false)]
    [InlineData(14f, false, "any", 1f, false)]
    [InlineData(0.6f, true, "", 0f, false)]
    [InlineData(2f, true, "light", 0.1f, false)]
    [InlineData(5f, true, "heavy", 0.7f, true)]
    [InlineData(8.5f, true, "heavy", 0.7f, true)]
    [InlineData(14f, true, "heavy", 1f, false)]
    public void A_landing_plays_by_its_impact_speed(float speed, bool detailed, string clip, float volume, bool sayHit)
    {
        Rig r = Crate(detailed);
        r.S.Step();
        // Assigned after the first step, this replaces any speed gained in it, so the crate lands
        // at close to the given speed.
        r.Body.Velocity = new Vector3(0, -speed, 0);
        r.S.Seconds(0.3f);

        if (clip == "")
        {
            Assert.Empty(r.Out.Plays);
            return;
        }
        // Only the first play is the landing under test; a bounce may add more.
        var (played, v, pitch) = r.Out.Plays[0];
        if (clip != "any") Assert.Equal(clip, played);
        Assert.Equal(volume, v, 3);
        (float low, float high) = detailed ? (0.8f, 1f) : (0.8f, 1.2f);
        Assert.InRange(pitch, low, high);
        Assert.Equal(sayHit ? 1 : 0, r.Listener.heard);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_crate_at_rest_on_the_floor_stays_quiet(bool detailed)
    {
        Rig r = Crate(detailed);
        r.S.Step();
        r.Body.Velocity = new Vector3(0, -6f, 0);
        r.S.Seconds(1f);
        // Bounces within the first second may add plays, so the count so far is the baseline and
        // the next 3 s must add none.
        int landing = r.Out.Plays.Count;
        Assert.True(landing >= 1, "the landing made no sound");

        r.S.Seconds(3f);
        Assert.Equal(landing, r.Out.Plays.Count);
    }

    [Fact]
    public void Detailed_sounds_stay_quiet_on_the_same_surface_and_speak_on_a_new_one()
    {
        Rig r = Crate(detailed: true);
        SceneObject wall = r.S.Scene.CreateObject("wall");
        wall.Tag = "wall";
        wall.Position = new Vector3(6, 1, 0);
        wall.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 4);
        r.S.Step();
        r.Body.Velocity = new Vector3(0, -5f, 0);
        r.S.Seconds(0.5f);
        // Exactly one play is expected, so a bounce on the same floor must already be silent.
        Assert.Equal([("heavy", 0.7f)], r.Out.Plays.Select(p => (p.Clip, MathF.Round(p.Volume, 3))));

        // A hop lands on the same floor again, then a fast slide along it into the wall: only the wall is a new surface.
        r.Out.Plays.Clear();
        // Cleared along with the plays, so that the final count covers only the wall.
        r.Listener.heard = 0;
        r.Body.Velocity = new Vector3(0, 4f, 0);
        r.S.Seconds(1.2f);
        Assert.Empty(r.Out.Plays);
        r.Body.Velocity = new Vector3(9f, 0, 0);
        r.S.Seconds(1.5f);
        // The wall's near face is at X = 5.5 and the crate is half a unit deep on that side, so
        // its centre should stop near 5.
        Assert.True(r.Body.Position.X < 5.6f, "the crate passed the wall");
        Assert.Equal("wall", r.Sounds.cur_tag);
        var (clip, volume, _) = Assert.Single(r.Out.Plays);
        Assert.Equal("heavy", clip);
        Assert.True(volume >= 0.7f, $"the crash into the wall played at {volume}");
        // The speed left after the slide is not exact, so either heavy band is accepted: 0.7 comes
        // with SayHit and full volume without it, as in the landing table.
        Assert.Equal(volume < 1f ? 1 : 0, r.Listener.heard);
    }
}

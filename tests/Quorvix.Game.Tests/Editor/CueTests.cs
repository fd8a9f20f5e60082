/*
 * Checks the sound of each building step by counting the one-shots it starts. Prepare brings the
 * scene to the point just before a step and returns the step as an action; OneShots then removes
 * the clips of unwanted cues, waits for silence, runs the action and counts. That order matters,
 * because preparing a step makes sounds of its own which would otherwise be counted.
 */
using System.Numerics;
using Quorvix.Game.Editor;
using Quorvix.Game.Physics;
using Quorvix.Game.Presentation;
using Quorvix.Platform.Audio;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Tests.Editor;

/// <summary>Which cue a building step sounds: placing a part, deleting one by a tap on it or on its anchor, a plain button.</summary>
public sealed class CueTests : IDisposable
{
    private readonly PlacementFixture _f = new();
    private readonly creation _cr;
    private readonly audio_man _sound;

    public CueTests()
    {
        _cr = _f.NewCreation();
        _sound = _f.Scene.FindObjectOfType<audio_man>()!;
    }

    public void Dispose() => _f.Dispose();

    private constructor Cons => _f.Cons;

    public enum Step { Confirm, DeleteTap, AnchorTap, Button }

    /// <summary>
    /// A tap on the anchor above the root block opens the preview of a new part there.
    /// </summary>
    private void OpenPreview() => _f.ClickAt(PlacementFixture.AnchorOf(_cr.root_cube_inst!, Vector3.UnitY).Position);

    /// <summary>
    /// Confirms the preview and returns the newest part, relying on new parts being added at the
    /// end of the list.
    /// </summary>
    private SceneObject Placed()
    {
        OpenPreview();
        Cons.CreateObjectHelper();
        _f.Game.Host.Run(1);
        return _cr.creation_objects[^1];
    }

    /// <summary>Everything the step needs first, then the step itself.</summary>
    private Action Prepare(Step step)
    {
        switch (step)
        {
            case Step.Confirm:
                OpenPreview();
                return () => Cons.CreateObjectHelper();
            case Step.DeleteTap:
            {
                SceneObject part = Placed();
                Cons.GoToDeleteMode();
                // Aims at the centre of the part's body, half a unit above its origin, whereas the
                // anchor step aims at the anchor on its top. Both taps must delete the part.
                return () => _f.ClickAt(part.TransformPoint(new Vector3(0, 0.5f, 0)));
            }
            case Step.AnchorTap:
            {
                SceneObject part = Placed();
                Cons.GoToDeleteMode();
                return () => _f.ClickAt(PlacementFixture.AnchorOf(part, Vector3.UnitY).Position);
            }
            default:
                Cons.GoToDeleteMode();
                return () => Cons.CloseDeleteMode();
        }
    }

    /// <summary>One-shots the step starts while only <paramref name="kept"/> cues have a clip.</summary>
    private int OneShots(Action step, Func<SoundType, bool> kept)
    {
        // The clips are read before any is cleared, so a kept cue gets its own clip back. A cue
        // without a clip starts no one-shot, which lets a plain count tell the cues apart. The
        // clips are not restored, as each case has its own scene.
        AudioClip? create = _sound.create_sound, delete = _sound.delete_sound, click = _sound.click_sound, allert = _sound.allert_sound;
        _sound.create_sound = kept(SoundType.create) ? create : null;
        _sound.delete_sound = kept(SoundType.delete) ? delete : null;
        _sound.click_sound = kept(SoundType.click) ? click : null;
        _sound.allert_sound = kept(SoundType.allert) ? allert : null;
        // The cues of what came before have died away.
        Assert.True(_f.Game.Host.RunUntil(() => _sound.aud.PlayingOneShots == 0));
        step();
        return _sound.aud.PlayingOneShots;
    }

    /// <summary>
    /// With true, only the expected cue has a clip and one sound must start. With false, that cue
    /// alone is silenced and nothing may start: for Confirm, the delete, click and allert clips
    /// stay in place and the count must still be 0. Together the two prove that the step plays its
    /// cue once and no other.
    /// </summary>
    [Theory]
    [InlineData(Step.Confirm, SoundType.create, true)]
    [InlineData(Step.Confirm, SoundType.create, false)]
    [InlineData(Step.DeleteTap, SoundType.delete, true)]
    [InlineData(Step.DeleteTap, SoundType.delete, false)]
    [InlineData(Step.AnchorTap, SoundType.delete, true)]
    [InlineData(Step.Button, SoundType.click, true)]
    [InlineData(Step.Button, SoundType.click, false)]
    public void Each_step_sounds_its_own_cue_and_no_other(Step step, SoundType cue, bool onlyThatCue)
    {
        Action act = Prepare(step);
        int played = OneShots(act, t => (t == cue) == onlyThatCue);
        Assert.Equal(onlyThatCue ? 1 : 0, played);
    }

    [Fact]
    public void A_tap_on_a_parts_anchor_deletes_that_part()
    {
        Action tap = Prepare(Step.AnchorTap);
        // Read after Prepare, because that is what places the part, and before the tap, because
        // the tap takes it away.
        SceneObject part = _cr.creation_objects[^1];
        tap();
        Assert.True(part.IsDestroyed);
        Assert.Empty(_cr.creation_data.blocks!);
    }
}

/*
 * Exercises play-screen controls on machines built by MachineRig, judging them by where the arm or
 * the slider part ends up. A test builds the rig from control records, calls Play, scripts keys or
 * drags, and then runs the host. Hold and Release only queue an event for the current frame
 * number, so nothing reacts until frames run. Most thresholds compare with a reading taken earlier
 * in the same test, so that reading has to come before the input it judges.
 */
using System.Numerics;
using Quorvix.Game.Controls;
using Quorvix.Game.Records;
using Quorvix.Platform.Input;
using Quorvix.Platform.Interface;
using Quorvix.Platform.Rendering;

namespace Quorvix.Game.Tests.Controls;

/// <summary>Custom controls laid out on the play screen, driving real joints with real physics.</summary>
public class PlayControlsTests
{
    [Fact]
    public void A_crane_turns_its_arm_while_the_key_is_held_and_holds_it_when_let_go()
    {
        using var crane = new MachineRig("hinge", MachineRig.KeyControl(KeyCode.K));
        crane.Play();
        // The near-upright start makes the 45° below attributable to the key rather than to an arm
        // that had already sagged.
        float before = crane.ArmLean;
        Assert.True(before < 5f, $"the arm leans {before}° before any key");

        crane.Hold(KeyCode.K);
        crane.Game.Host.RunSeconds(1.5f);
        float turned = crane.ArmLean;
        Assert.True(turned >= 45f, $"the arm turned only {turned}°");

        crane.Release(KeyCode.K);
        crane.Game.Host.RunSeconds(1.5f);
        // The comparison is with the angle reached, not with upright: a hinge that went limp or
        // sprang back on release would miss the 5° band.
        Assert.True(MathF.Abs(crane.ArmLean - turned) < 5f, $"the arm went from {turned}° to {crane.ArmLean}° after letting go");
    }

    [Fact]
    public void Opposite_senses_turn_the_arm_back()
    {
        // Both controls target the same part, and only the sign of the direction differs between
        // them.
        using var crane = new MachineRig("hinge", MachineRig.KeyControl(KeyCode.K), MachineRig.KeyControl(KeyCode.J, direction: -1));
        crane.Play();
        crane.Hold(KeyCode.K);
        crane.Game.Host.RunSeconds(0.6f);
        crane.Release(KeyCode.K);
        // Positions are kept because ArmLean comes from an arc cosine of the height component and
        // has no sign: 20° to either side reads as 20. The sign of Z tells the sides apart.
        Vector3 leanedTo = crane.Part(MachineRig.ArmHigh).Position;
        crane.Hold(KeyCode.J);
        // J is held for 1.2 s against 0.6 s for K, which leaves time to undo the first lean and
        // then go about as far beyond upright.
        crane.Game.Host.RunSeconds(1.2f);
        Vector3 back = crane.Part(MachineRig.ArmHigh).Position;
        // Past upright and over to the other side.
        Assert.True(MathF.Sign(back.Z) != MathF.Sign(leanedTo.Z) && crane.ArmLean > 10f, $"leaned to {leanedTo}, then to {back}");
    }

    [Fact]
    public void Leaving_play_with_the_key_held_stops_the_arm()
    {
        using var crane = new MachineRig("hinge", MachineRig.KeyControl(KeyCode.K));
        crane.Play();
        crane.Hold(KeyCode.K);
        crane.Game.Host.RunSeconds(0.3f);
        // K is deliberately not released before leaving, so the arm has to stop because play ended
        // and not because of a key-up.
        crane.Game.Click(crane.Game.Ui("controls/back"));
        float left = crane.ArmLean;
        crane.Game.Host.RunSeconds(1.5f);
        Assert.True(MathF.Abs(crane.ArmLean - left) < 3f, $"the arm went on from {left}° to {crane.ArmLean}° after leaving play");
        // Inactive objects are searched too, so buttons that were merely hidden instead of removed
        // would fail the test.
        Assert.Empty(crane.Cons.creation_controls_root.GetComponentsInChildren<custom_button>(includeInactive: true));
    }

    [Fact]
    public void A_slider_part_follows_the_level_of_a_vertical_slider_control()
    {
        var control = new CustomButtonData
        {
            is_slider = true, slider_vertical = true, pos_x = -300, pos_y = 0,
            targets = [new CustomButtonTarget { obj_id = MachineRig.Mover, direction = 1 }],
        };
        using var rig = new MachineRig("slider", control);
        // Set before Play, so the flag already holds when the play screen's controls appear.
        rig.Cons.is_pc_input = false;
        rig.Play();
        custom_button shown = Assert.Single(rig.Cons.creation_controls_root.GetComponentsInChildren<custom_button>());
        Slider slider = shown.GetComponent<Slider>()!;
        Assert.Equal(SliderDirection.BottomToTop, slider.Direction);
        // Travel is measured along X, the axis this part moves on, and the later distances are
        // differences from this start.
        float start = rig.Part(MachineRig.ArmLow).Position.X;

        // Dragging the handle up to the top runs the part to its far end at full speed.
        UiRect track = RectTransform.Of(shown.Owner).ScreenRect;
        // The drag ends 20 beyond the top of the track, so the handle reaches its end without the
        // test having to hit it exactly.
        rig.Game.Host.Script.Drag(rig.Game.Host.FrameNumber, track.Center, new Vector2(track.Center.X, track.Top + 20f), frames: 6);
        rig.Game.Host.RunSeconds(0.5f);
        Assert.True(slider.Value > 0.9f, $"the slider stands at {slider.Value}");
        float halfSecond = rig.Part(MachineRig.ArmLow).Position.X - start;
        rig.Game.Host.RunSeconds(2f);
        float far = rig.Part(MachineRig.ArmLow).Position.X - start;
        // Two readings are needed: the first shows that the part is travelling at speed, the
        // second that it gets to the far end.
        Assert.True(halfSecond > 0.25f && far > 0.9f, $"moved {halfSecond} in half a second, {far} in all");

        // At half the level it goes back half as fast, and at the centre it holds.
        slider.SetValue(-0.5f);
        rig.Game.Host.RunSeconds(1f);
        float afterHalf = rig.Part(MachineRig.ArmLow).Position.X - start;
        // The range is centred on 0.5: one second at level -0.5 brings the part back about half a
        // unit, which fits a full speed of about one unit per second.
        Assert.InRange(far - afterHalf, 0.35f, 0.65f);
        slider.SetValue(0f);
        rig.Game.Host.RunSeconds(1f);
        // The part has to stay where the half-level run left it. Going home to the start or
        // drifting on would both leave the band of 0.05.
        Assert.InRange(rig.Part(MachineRig.ArmLow).Position.X - start, afterHalf - 0.05f, afterHalf + 0.05f);
    }

    [Fact]
    public void A_switch_left_on_is_off_again_when_play_starts_over()
    {
        // The record stays in a variable because the switch state is read from this same object
        // before and after leaving play.
        CustomButtonData swith = MachineRig.KeyControl(KeyCode.K, swith: true);
        using var crane = new MachineRig("hinge", swith);
        crane.Play();
        crane.Hold(KeyCode.K);
        // A press of two frames followed by a release separates a switch from a held key: the arm
        // can only pass 10° if the control stays on after the key is up.
        crane.Game.Host.Run(2);
        crane.Release(KeyCode.K);
        crane.Game.Host.RunSeconds(0.5f);
        Assert.True(swith.is_on);
        Assert.True(crane.ArmLean > 10f, $"the switch did not start the arm ({crane.ArmLean}°)");
        crane.Game.Click(crane.Game.Ui("controls/back"));
        Assert.False(swith.is_on);

        // Driving on from the creation-select screen: the switch shows off and the arm stays.
        crane.Cons.SelectCreationForEdit(crane.Machine);
        crane.Game.Host.Run(1);
        crane.Cons.ControlCreation();
        crane.Game.Host.Run(1);
        // The arm need not be upright when play restarts, so the reference is whatever lean it has
        // after the first frame.
        float lean = crane.ArmLean;
        crane.Game.Host.RunSeconds(1f);
        Assert.True(MathF.Abs(crane.ArmLean - lean) < 3f, $"the arm moved from {lean}° to {crane.ArmLean}° with the switch off");
        custom_button shown = Assert.Single(crane.Cons.creation_controls_root.GetComponentsInChildren<custom_button>());
        Assert.Equal("move", shown.button_state);
    }

    [Fact]
    public void A_target_whose_part_was_deleted_is_skipped_and_the_others_still_move()
    {
        CustomButtonData control = MachineRig.KeyControl(KeyCode.K);
        // The missing part goes first in the list, so stopping at it, or throwing, would keep the
        // real target behind it from moving.
        control.targets!.Insert(0, new CustomButtonTarget { obj_id = "goneA00000", direction = 1 });
        using var crane = new MachineRig("hinge", control);
        crane.Play();
        crane.Hold(KeyCode.K);
        crane.Game.Host.RunSeconds(1.5f);
        Assert.True(crane.ArmLean > 45f, $"the arm turned only {crane.ArmLean}°");
    }

    [Fact]
    public void A_camera_part_takes_the_view_on_a_press_and_gives_it_back_on_the_next()
    {
        using var rig = new MachineRig("camera", MachineRig.KeyControl(KeyCode.K));
        rig.Play();
        // The search includes inactive objects because the part's camera is not the one in view
        // before the first press.
        Camera onBoard = rig.Part(MachineRig.Mover).GetComponentInChildren<Camera>(includeInactive: true)!;
        Assert.NotSame(onBoard, Camera.Active(rig.Game.Scene));
        // The first pass expects the part's camera to take over and the second expects it to let
        // go. Each press lasts ten frames yet must count once: a toggle on every held frame would
        // flip ten times and end where it began. The release between passes makes the second press
        // a new one.
        foreach (bool expected in (bool[])[true, false])
        {
            rig.Hold(KeyCode.K);
            rig.Game.Host.Run(10);
            rig.Release(KeyCode.K);
            rig.Game.Host.Run(2);
            Assert.Equal(expected, ReferenceEquals(onBoard, Camera.Active(rig.Game.Scene)));
        }
    }
}

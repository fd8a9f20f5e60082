/*
 * Takes the control setup window from the first click to the saved record, and in some tests on
 * into play. Every test builds its own MachineRig, calls OpenSetup once and then walks the panels
 * in the order they open: key or position, objects, directions, and the icon for a push button
 * made by touch. Progress is read from rig.Cons, through its state, temp_button and panels, and
 * results from the creation's custom_buttons through Records. The input helpers also run the
 * frames that deliver the input, so a result can be checked as soon as they return.
 */
using System.Numerics;
using Quorvix.Game.Controls;
using Quorvix.Game.Records;
using Quorvix.Platform.Input;
using Quorvix.Platform.Interface;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Tests.Controls;

/// <summary>The control setup window driven as a player does: clicks on its buttons, keys, taps on the parts.</summary>
public class ControlEditorTests
{
    private const string Menu = "constructor/controls/main/list/";

    /// <summary>
    /// Leaves the main control window open, which the paths under Menu need. The assertion makes a
    /// test fail here when the way in is broken, and not at some later click.
    /// </summary>
    private static void OpenSetup(MachineRig rig)
    {
        Click(rig, rig.Game.Ui("constructor/building/wheel_setup"));
        Click(rig, rig.Game.Ui("car_controls_setup/editor/chose_editor/list/controls"));
        Assert.True(rig.Cons.control_setup_main_window.ActiveInHierarchy);
    }

    /// <summary>A click on an element of a panel that has just opened: one frame lays its list out first.</summary>
    private static void Click(MachineRig rig, SceneObject element)
    {
        rig.Game.Host.Run(1);
        rig.Game.Click(element);
    }

    /// <summary>
    /// All the keys go down before a frame runs and stay down for two frames, so a call with two
    /// keys shows the window both at once. The last frame lets the release arrive before the next
    /// step.
    /// </summary>
    private static void Press(MachineRig rig, params KeyCode[] keys)
    {
        foreach (KeyCode k in keys) rig.Hold(k);
        rig.Game.Host.Run(2);
        foreach (KeyCode k in keys) rig.Release(k);
        rig.Game.Host.Run(1);
    }

    /// <summary>
    /// Projects the position of the part's first mesh renderer through the main camera, so the tap
    /// has to find the part on the screen as a player's would. The part needs a renderer and the
    /// scene a main camera. The click is scripted for the current frame number, and two frames are
    /// run to play it out.
    /// </summary>
    private static void ClickPart(MachineRig rig, string id)
    {
        SceneObject part = rig.Part(id);
        Vector3 at = part.GetComponentInChildren<MeshRenderer>()!.Owner.Position;
        Vector3 s = Camera.Main(rig.Game.Scene)!.WorldToScreenPoint(at);
        rig.Game.Host.Script.Click(rig.Game.Host.FrameNumber, new Vector2(s.X, s.Y));
        rig.Game.Host.Run(2);
    }

    /// <summary>
    /// Read again on every call and passed on without a copy, so tests can compare the records by
    /// reference. A machine without controls must still have a list, if an empty one.
    /// </summary>
    private static List<CustomButtonData> Records(MachineRig rig) => rig.Machine.creation_data.custom_buttons!;

    [Fact]
    public void A_key_control_made_in_the_window_moves_the_crane_in_play()
    {
        using var rig = new MachineRig("hinge");
        OpenSetup(rig);
        Click(rig, rig.Game.Ui(Menu + "button"));
        Assert.Equal("create_pc_button_input", rig.Cons.state);
        // Both keys are down together, and the control ends up bound to G although L was passed
        // first.
        Press(rig, KeyCode.L, KeyCode.G);
        Assert.Equal("create_button_objs", rig.Cons.state);
        ClickPart(rig, MachineRig.Mover);
        Click(rig, rig.Game.Ui("constructor/controls/create_button/chose_objects/ready"));
        Click(rig, rig.Game.Ui("constructor/controls/create_button/chose_objects_directions/ready"));

        CustomButtonData made = Assert.Single(Records(rig));
        Assert.Equal(KeyCode.G, made.keyboard_button);
        // With keys the chain ends at the directions step. No icon is chosen, so the index stays 0
        // and the main window is already back.
        Assert.Equal(0, made.ico_index);
        Assert.False(made.is_swith);
        CustomButtonTarget target = Assert.Single(made.targets!);
        // A tapped part starts with direction 1, and nothing was tapped in the directions step to
        // flip it.
        Assert.Equal((MachineRig.Mover, 1), (target.obj_id, target.direction));
        Assert.True(rig.Cons.control_setup_main_window.ActiveInHierarchy);

        Click(rig, rig.Game.Ui("constructor/controls/main/close"));
        Assert.Equal("building", rig.Cons.state);
        rig.Play();
        // G is the key that was recorded above. It stays down while the arm is measured, so the
        // lean is that of a running command.
        rig.Hold(KeyCode.G);
        rig.Game.Host.RunSeconds(1.5f);
        Assert.True(rig.ArmLean > 45f, $"the arm leans {rig.ArmLean}°");
    }

    [Fact]
    public void Tapping_a_part_twice_takes_it_away_again_and_a_readded_target_starts_with_plus_one()
    {
        using var rig = new MachineRig("hinge");
        OpenSetup(rig);
        Click(rig, rig.Game.Ui(Menu + "switch"));
        Press(rig, KeyCode.H);
        ClickPart(rig, MachineRig.Mover);
        // temp_button carries the control while it is being made, so its targets can be followed
        // from tap to tap before the last ready.
        CustomButtonData data = rig.Cons.temp_button!.button_data;
        Assert.Single(data.targets!);
        // In the object step a tap adds the part if it is not yet a target and removes it if it
        // is, so three taps give one target, none and one again.
        ClickPart(rig, MachineRig.Mover);
        Assert.Empty(data.targets!);
        ClickPart(rig, MachineRig.Mover);
        Click(rig, rig.Game.Ui("constructor/controls/create_button/chose_objects/ready"));
        // Inactive children are searched too, so a hidden marker would fail on the assertion below
        // and not on a null reference.
        indicator marker = rig.Part(MachineRig.Mover).GetComponentInChildren<indicator>(includeInactive: true)!;
        Assert.True(marker.Owner.ActiveSelf);
        Assert.Same(marker.right_material, marker.rend!.SharedMaterial);
        // In the directions step the same tap no longer removes the target but flips its sign,
        // here from 1 to -1. The marker shows right_material for plus and left_material for minus.
        ClickPart(rig, MachineRig.Mover);
        Assert.Equal(-1, Assert.Single(data.targets!).direction);
        Assert.Same(marker.left_material, marker.rend!.SharedMaterial);
        // A tap on a block that drives nothing changes nothing.
        ClickPart(rig, MachineRig.ArmHigh);
        Assert.Equal(-1, Assert.Single(data.targets!).direction);
        Click(rig, rig.Game.Ui("constructor/controls/create_button/chose_objects_directions/ready"));
        Assert.True(Assert.Single(Records(rig)).is_swith);
        Assert.False(marker.Owner.ActiveSelf);
    }

    [Fact]
    public void The_part_looks_as_before_once_the_object_step_is_over()
    {
        using var rig = new MachineRig("hinge");
        // Picked by name because a part can carry several renderers. Its material is remembered
        // before the window opens, and Same and NotSame compare references, so the very same
        // material object has to come back.
        MeshRenderer body = rig.Part(MachineRig.Mover).GetComponentsInChildren<MeshRenderer>().First(r => r.Owner.Name == "body");
        Material? before = body.SharedMaterial;
        OpenSetup(rig);
        Click(rig, rig.Game.Ui(Menu + "button"));
        Press(rig, KeyCode.H);
        ClickPart(rig, MachineRig.Mover);
        Assert.NotSame(before, body.SharedMaterial);
        Click(rig, rig.Game.Ui("constructor/controls/create_button/chose_objects/ready"));
        Assert.Same(before, body.SharedMaterial);
    }

    [Fact]
    public void A_key_already_bound_reopens_its_control_as_a_switch_keeping_its_targets()
    {
        using var rig = new MachineRig("hinge", MachineRig.KeyControl(KeyCode.K));
        CustomButtonData existing = Records(rig)[0];
        OpenSetup(rig);
        Click(rig, rig.Game.Ui(Menu + "switch"));
        Press(rig, KeyCode.K);
        // A key that is already bound brings up the existing record instead of a new one. Because
        // the switch entry was chosen, that record becomes a switch.
        Assert.Same(existing, rig.Cons.temp_button!.button_data);
        Assert.True(existing.is_swith);
        Click(rig, rig.Game.Ui("constructor/controls/create_button/chose_objects/ready"));
        Click(rig, rig.Game.Ui("constructor/controls/create_button/chose_objects_directions/ready"));
        // Finishing must not add the record a second time. No part was tapped on the way, so the
        // single target below is the one it had from the start.
        Assert.Same(existing, Assert.Single(Records(rig)));
        Assert.Single(existing.targets!);
    }

    [Fact]
    public void Escape_in_the_key_panel_cancels_and_saves_nothing()
    {
        using var rig = new MachineRig("hinge");
        OpenSetup(rig);
        Click(rig, rig.Game.Ui(Menu + "button"));
        // Escape is taken as the way out and not as a key to bind: the control being made is
        // dropped and the main window returns.
        Press(rig, KeyCode.Escape);
        Assert.Empty(Records(rig));
        Assert.Null(rig.Cons.temp_button);
        Assert.True(rig.Cons.control_setup_main_window.ActiveInHierarchy);
        Assert.False(rig.Cons.control_setup_create_button.ActiveSelf);
    }

    [Fact]
    public void Controls_made_by_touch_keep_their_place_and_icon_and_sliders_skip_the_icon_step()
    {
        using var rig = new MachineRig("hinge");
        // This flag picks the first step for a push button: with it off the window starts at
        // create_button_pos, with it on at create_pc_button_input.
        rig.Cons.is_pc_input = false;
        OpenSetup(rig);

        // A push button placed nowhere stands at the panel's origin; the icon step follows.
        Click(rig, rig.Game.Ui(Menu + "button"));
        Assert.Equal("create_button_pos", rig.Cons.state);
        Click(rig, rig.Game.Ui("constructor/controls/create_button/chose_position/ready"));
        // No part is tapped, so the object and direction steps also have to let an empty target
        // list through.
        Click(rig, rig.Game.Ui("constructor/controls/create_button/chose_objects/ready"));
        Click(rig, rig.Game.Ui("constructor/controls/create_button/chose_objects_directions/ready"));
        Assert.True(rig.Cons.control_setup_create_chose_ico.ActiveInHierarchy);
        SceneObject[] icons = [.. rig.Cons.control_setup_create_icos_list.Children];
        // The panel holds one child for each entry of custom_buttons_icos, so the position of the
        // clicked child is the index that gets saved: child 3 gives ico_index 3, and later sprite
        // 3 in play.
        Assert.Equal(rig.Cons.custom_buttons_icos.Length, icons.Length);
        Click(rig, icons[3]);
        CustomButtonData button = Assert.Single(Records(rig));
        Assert.Equal((0f, 0f, 3), (button.pos_x, button.pos_y, button.ico_index));

        // A slider placed by a tap keeps that place, in the play screen's coordinates too.
        Click(rig, rig.Game.Ui(Menu + "vertical_slider"));
        Vector2 tap = new(300, 250);
        rig.Game.Host.Script.Click(rig.Game.Host.FrameNumber, tap);
        rig.Game.Host.Run(2);
        Click(rig, rig.Game.Ui("constructor/controls/create_button/chose_position/ready"));
        Click(rig, rig.Game.Ui("constructor/controls/create_button/chose_objects/ready"));
        Click(rig, rig.Game.Ui("constructor/controls/create_button/chose_objects_directions/ready"));
        Assert.False(rig.Cons.control_setup_create_chose_ico.ActiveInHierarchy);
        // New controls go to the end of the list, so the slider is entry 1, behind the push
        // button.
        CustomButtonData slider = Records(rig)[1];
        Assert.True(slider is { is_slider: true, slider_vertical: true, ico_index: 0 });

        Click(rig, rig.Game.Ui("constructor/controls/main/close"));
        rig.Play();
        custom_button shown = rig.Cons.creation_controls_root.GetComponentsInChildren<custom_button>().Single(b => b.button_data == slider);
        Vector2 centre = RectTransform.Of(shown.Owner).ScreenRect.Center;
        // The comparison is made on the screen, after the place has gone into the record and come
        // out again in the play panel. A gap of less than 2 passes.
        Assert.True(Vector2.Distance(tap, centre) < 2f, $"tapped at {tap}, shown at {centre}");
        custom_button pushed = rig.Cons.creation_controls_root.GetComponentsInChildren<custom_button>().Single(b => b.button_data == button);
        Assert.Equal(rig.Cons.custom_buttons_icos[3], pushed.ico!.Sprite);
    }

    [Fact]
    public void Editing_a_slider_hides_the_icon_entry_and_a_button_shows_it_again()
    {
        // The two controls stand at -200 and 200, well apart, so that a click on one does not land
        // on the other.
        var slider = new CustomButtonData { is_slider = true, pos_x = -200, targets = [] };
        var button = new CustomButtonData { pos_x = 200, targets = [] };
        using var rig = new MachineRig("hinge", slider, button);
        rig.Cons.is_pc_input = false;
        OpenSetup(rig);
        SceneObject icon = rig.Game.Ui("constructor/controls/edit_button/chose_editor/list/change_icos");

        Click(rig, rig.Game.Ui(Menu + "edit"));
        Click(rig, Shown(rig, slider).Owner);
        Assert.Same(slider, rig.Cons.temp_button!.button_data);
        // ActiveSelf looks at the entry's own switch, whatever the panels around it are doing.
        Assert.False(icon.ActiveSelf);
        Click(rig, rig.Game.Ui("constructor/controls/edit_button/chose_editor/close"));

        Click(rig, rig.Game.Ui(Menu + "edit"));
        // The panel is opened for the second time here. Two buttons, and not four, show that the
        // earlier ones do not pile up.
        Assert.Equal(2, rig.Cons.control_setup_edit_chose_button.GetComponentsInChildren<custom_button>().Count);
        Click(rig, Shown(rig, button).Owner);
        Assert.True(icon.ActiveSelf);
        Click(rig, icon);
        Click(rig, rig.Cons.control_setup_edit_icos_list.GetChild(5));
        Assert.Equal(5, button.ico_index);
    }

    /// <summary>
    /// Compares by reference, so two records with equal values are still told apart. Single throws
    /// unless exactly one button in the edit panel shows the record.
    /// </summary>
    private static custom_button Shown(MachineRig rig, CustomButtonData data) =>
        rig.Cons.control_setup_edit_chose_button.GetComponentsInChildren<custom_button>().Single(b => ReferenceEquals(b.button_data, data));

    [Fact]
    public void A_removed_control_is_gone_from_the_record_and_from_the_remove_panel()
    {
        using var rig = new MachineRig("hinge", MachineRig.KeyControl(KeyCode.K), MachineRig.KeyControl(KeyCode.J));
        OpenSetup(rig);
        Click(rig, rig.Game.Ui(Menu + "remove"));
        custom_button[] listed = [.. rig.Cons.control_setup_delete_key_list_root.GetComponentsInChildren<custom_button>()];
        Assert.Equal(["K", "J"], listed.Select(b => b.key_ico!.Value));
        // The click alone takes the control out of the record; ready is pressed only after that
        // has been checked.
        Click(rig, listed[0].Owner);
        Assert.Equal(KeyCode.J, Assert.Single(Records(rig)).keyboard_button);
        Click(rig, rig.Game.Ui("constructor/controls/remove_button/ready"));
        // Opening the panel again shows that its list follows the shortened record: one button is
        // left, for J.
        Click(rig, rig.Game.Ui(Menu + "remove"));
        Assert.Single(rig.Cons.control_setup_delete_key_list_root.GetComponentsInChildren<custom_button>());
    }

    [Fact]
    public void A_sense_of_zero_flips_to_plus_one()
    {
        // Zero needs a case of its own, because changing its sign gives zero again and the target
        // would stay without a direction.
        var data = MachineRig.KeyControl(KeyCode.K, direction: 0);
        using var rig = new MachineRig("hinge", data);
        OpenSetup(rig);
        Click(rig, rig.Game.Ui(Menu + "edit"));
        Click(rig, rig.Cons.control_setup_edit_keys_list_root.GetComponentInChildren<custom_button>()!.Owner);
        Click(rig, rig.Game.Ui("constructor/controls/edit_button/chose_editor/list/directions"));
        ClickPart(rig, MachineRig.Mover);
        Assert.Equal(1, data.targets![0].direction);
    }

    [Fact]
    public void With_keys_a_slider_is_placed_on_the_screen_and_its_place_can_be_edited()
    {
        using var rig = new MachineRig("hinge", MachineRig.KeyControl(KeyCode.K));
        OpenSetup(rig);
        Click(rig, rig.Game.Ui(Menu + "horizontal_slider"));
        // The rig takes keys here, but a slider is not bound to one, so it skips the key step and
        // starts with its position. Its keyboard_button stays None.
        Assert.Equal("create_button_pos", rig.Cons.state);
        Vector2 tap = new(900, 300);
        rig.Game.Host.Script.Click(rig.Game.Host.FrameNumber, tap);
        rig.Game.Host.Run(2);
        Click(rig, rig.Game.Ui("constructor/controls/create_button/chose_position/ready"));
        Click(rig, rig.Game.Ui("constructor/controls/create_button/chose_objects/ready"));
        Click(rig, rig.Game.Ui("constructor/controls/create_button/chose_objects_directions/ready"));
        CustomButtonData slider = Records(rig)[1];
        Assert.True(slider.is_slider);
        Assert.Equal(KeyCode.None, slider.keyboard_button);

        // In the edit panel the key buttons are listed; the slider stands where it was put.
        Click(rig, rig.Game.Ui(Menu + "edit"));
        custom_button shown = rig.Cons.control_setup_edit_chose_button.GetComponentsInChildren<custom_button>().Single(b => b.button_data == slider);
        // The slider hangs directly under the panel, where its own position counts, while key
        // controls are found under control_setup_edit_keys_list_root.
        Assert.Same(rig.Cons.control_setup_edit_chose_button, shown.Owner.Parent);
        Assert.True(Vector2.Distance(tap, RectTransform.Of(shown.Owner).ScreenRect.Center) < 2f);
        Click(rig, shown.Owner);
        Assert.True(rig.Game.Ui("constructor/controls/edit_button/chose_editor/list/change_pos").ActiveSelf);
    }
}

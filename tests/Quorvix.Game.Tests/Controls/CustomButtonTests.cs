/*
 * Tests custom_button against two parts whose CommandLog notes every Move and Stop as text. The
 * constructor builds a creation with both parts, Wired makes a record that aims at them with
 * opposite directions, and Button calls Init, which links the targets by id. Commands are then
 * given by Move, Stop or SliderMove, or by scripted keys, and the logs are compared in order.
 */
using Quorvix.Game.Controls;
using Quorvix.Game.Physics;
using Quorvix.Game.Records;
using Quorvix.Platform.Hosting;
using Quorvix.Platform.Input;
using Quorvix.Platform.Interface;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Tests.Controls;

public class CustomButtonTests
{
    private readonly HeadlessHost _host = new();
    private readonly CommandLog _left, _right;
    private readonly creation _creation;

    public CustomButtonTests()
    {
        Scene scene = _host.Scene;
        SceneObject root = scene.CreateObject("creation");
        scene.CreateObject("root_cube", root);
        _left = Part(root, "AAAAAAAAAA");
        _right = Part(root, "BBBBBBBBBB");
        _creation = root.AddComponent<creation>();
    }

    private static CommandLog Part(SceneObject root, string id)
    {
        SceneObject part = root.Scene!.CreateObject(id, root);
        part.AddComponent<obj_id>().id = id;
        return part.AddComponent<CommandLog>();
    }

    private custom_button Button(CustomButtonData data, string state = "move", bool is_pc = true)
    {
        SceneObject o = _host.Scene.CreateObject("button");
        o.AddComponent<RectTransform>();
        o.AddComponent<Image>();
        custom_button b = o.AddComponent<custom_button>();
        // Record and image have to be in place before Init, which links the record's targets and
        // shows or hides the image.
        b.button_data = data;
        b.img = o.GetComponent<Image>();
        b.Init(state, _creation, is_pc);
        return b;
    }

    private static CustomButtonData Wired(bool swith = false, KeyCode key = KeyCode.None) => new()
    {
        is_swith = swith,
        keyboard_button = key,
        targets = [new() { obj_id = "AAAAAAAAAA", direction = 1 }, new() { obj_id = "BBBBBBBBBB", direction = -1 }],
    };

    [Fact]
    public void Init_links_targets_by_block_id_and_keeps_the_link_of_a_missing_one()
    {
        var data = Wired();
        SceneObject elsewhere = _host.Scene.CreateObject("elsewhere");
        // No part has this id, so Init must leave the object that is already linked and not clear
        // it.
        data.targets!.Add(new CustomButtonTarget { obj_id = "ZZZZZZZZZZ", obj = elsewhere });
        Button(data);
        Assert.Same(_left.Owner, data.targets[0].obj);
        Assert.Same(_right.Owner, data.targets[1].obj);
        Assert.Same(elsewhere, data.targets[2].obj);
    }

    [Fact]
    public void Held_key_sends_move_every_frame_and_stop_once_on_release()
    {
        Button(Wired(key: KeyCode.Q));
        // Down at frame 1 and up at frame 4 gives a Move in frames 1, 2 and 3 and then one Stop;
        // the remaining frames add nothing. The right part gets 1 times its direction, -1.
        _host.Script.KeyDown(1, KeyCode.Q).KeyUp(4, KeyCode.Q);
        _host.Run(8);
        Assert.Equal(["Move 1", "Move 1", "Move 1", "Stop"], _left.Log);
        Assert.Equal(["Move -1", "Move -1", "Move -1", "Stop"], _right.Log);
    }

    [Fact]
    public void Switch_toggles_on_press_by_touch_and_by_key()
    {
        custom_button b = Button(Wired(swith: true, key: KeyCode.E));
        // For a switch the press toggles and the release is ignored, so it is still on after Stop.
        // The key press then turns it off, and five frames add no repeated Move.
        b.Move();
        b.Stop();
        Assert.True(b.button_data.is_on);
        Assert.Equal(custom_button.OnTint, b.img!.Color);
        _host.Script.KeyDown(1, KeyCode.E).KeyUp(3, KeyCode.E);
        _host.Run(5);
        Assert.False(b.button_data.is_on);
        Assert.Equal(["Move 1", "Stop"], _left.Log);
        Assert.Equal(custom_button.OffTint, b.img.Color);
    }

    [Fact]
    public void Slider_sends_scaled_moves_and_never_stop()
    {
        custom_button b = Button(Wired());
        b.button_data.is_slider = true;
        b.SliderMove(0.5f);
        // The middle of a slider is sent as a Move of zero, not as Stop. For the right part this
        // is 0 times -1, a negative zero, which the log writes as 0.
        b.SliderMove(0f);
        Assert.Equal(["Move 0.5", "Move 0"], _left.Log);
        Assert.Equal(["Move -0.5", "Move 0"], _right.Log);
    }

    [Fact]
    public void Outside_play_presses_and_keys_do_nothing()
    {
        custom_button b = Button(Wired(key: KeyCode.Q), state: "edit");
        b.Move();
        b.Stop();
        _host.Script.KeyDown(1, KeyCode.Q);
        _host.Run(3);
        Assert.Empty(_left.Log);
    }

    [Fact]
    public void Button_without_targets_only_changes_its_tint()
    {
        custom_button b = Button(new CustomButtonData());
        b.Move();
        Assert.Equal(custom_button.OnTint, b.img!.Color);
        b.Stop();
        Assert.Equal(custom_button.OffTint, b.img.Color);
        Assert.Empty(_left.Log);
    }

    [Fact]
    public void On_a_keyboard_a_playing_button_hides_its_image_and_key_label()
    {
        custom_button b = Button(Wired(key: KeyCode.Q));
        Assert.False(b.img!.Enabled);
        // Both buttons are set up for a keyboard and differ only in state, so it is play that
        // hides the image.
        custom_button laidOut = Button(Wired(key: KeyCode.Q), state: "edit");
        Assert.True(laidOut.img!.Enabled);
    }
}

/*
 * Checks which pointer gestures reach the editor's scene tools. The constructor swaps the handler
 * of each mode in dispatch_order for a recorder that calls ScenePointer and stores frame, mode and
 * position in _acted. A test sets the mode in Cons.state, scripts input for coming frames, runs
 * the host and then reads _acted or the editor's own fields. Input has to be scripted before the
 * Run that covers its frame, because the script is laid out by absolute frame number.
 */
using System.Numerics;
using Quorvix.Game.Editor;
using Quorvix.Platform.Hosting;
using Quorvix.Platform.Input;
using Quorvix.Platform.Interface;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Tests.Editor;

public sealed class PointerDispatchTests : IDisposable
{
    /// <summary>
    /// Both points have to lie clear of the building screen's interface, since taps on them are
    /// expected to reach the tools. They differ, so a recorded position tells which pointer caused
    /// it.
    /// </summary>
    private static readonly Vector2 Scene1 = new(900, 300);
    private static readonly Vector2 Scene2 = new(1000, 400);

    private readonly BuildingFixture _game = new();
    private readonly List<(long Frame, string Mode, Vector3 At)> _acted = [];

    public PointerDispatchTests()
    {
        // Replacing the handlers keeps the real tools from running, and the captured mode name
        // tells which one acted. ScenePointer hands over a position per accepted pointer, so one
        // frame can add two entries.
        foreach (string mode in constructor.dispatch_order)
            _game.Cons.mode_handlers[mode] = () => _game.Cons.ScenePointer(p => _acted.Add((_game.Host.FrameNumber, mode, p)));
        _game.OpenBuilding();
    }

    public void Dispose() => _game.Dispose();

    private InputScript Script => _game.Host.Script;
    /// <summary>
    /// Read anew at each use, so it moves on as the host runs. Tests that script several frames
    /// copy it into t first to keep a fixed origin.
    /// </summary>
    private long Now => _game.Host.FrameNumber;

    /// <summary>
    /// The number is how often a scene tool must act. A still touch that is cancelled counts like
    /// one that ends, while a second finger voids the gesture whichever finger is lifted first.
    /// </summary>
    public static TheoryData<string, int> TapCases => new()
    {
        { "still touch ends", 1 },
        { "touch moves before it ends", 0 },
        { "touch cancelled without moving", 1 },
        { "second finger down, lifted last", 0 },
        { "second finger down, lifted first", 0 },
        { "touch over the interface", 0 },
        { "mouse click and tap in one frame", 2 },
        { "mouse click over the interface", 0 },
    };

    [Theory]
    [MemberData(nameof(TapCases))]
    public void Scene_tools_act_on_taps_and_clicks_off_the_interface(string gesture, int expected)
    {
        _game.Cons.state = "building";
        long t = Now;
        Vector2 overUi = BuildingFixture.CentreOf(_game.Ui("constructor/building/objs_list"));
        switch (gesture)
        {
            case "still touch ends": Script.Tap(t, Scene1, holdFrames: 3); break;
            case "touch moves before it ends": Script.TouchDrag(t, Scene1, Scene1 + new Vector2(40, 0), frames: 3); break;
            case "touch cancelled without moving":
                Script.Touch(t, 0, TouchPhase.Began, Scene1).Touch(t + 2, 0, TouchPhase.Canceled, Scene1); break;
            case "second finger down, lifted last":
                Script.Touch(t, 0, TouchPhase.Began, Scene1).Touch(t + 1, 1, TouchPhase.Began, Scene2)
                    .Touch(t + 2, 0, TouchPhase.Ended, Scene1).Touch(t + 3, 1, TouchPhase.Ended, Scene2); break;
            case "second finger down, lifted first":
                Script.Touch(t, 0, TouchPhase.Began, Scene1).Touch(t + 1, 1, TouchPhase.Began, Scene2)
                    .Touch(t + 2, 1, TouchPhase.Ended, Scene2).Touch(t + 3, 0, TouchPhase.Ended, Scene1); break;
            case "touch over the interface": Script.Tap(t, overUi, holdFrames: 2); break;
            // The touch ends on t + 2, the frame the click is scripted for, so both pointers must
            // be served in one frame.
            case "mouse click and tap in one frame": Script.Touch(t, 0, TouchPhase.Began, Scene1).Touch(t + 2, 0, TouchPhase.Ended, Scene1).Click(t + 2, Scene2); break;
            case "mouse click over the interface": Script.Click(t, overUi); break;
        }
        // Six frames cover t to t + 5, beyond the last event spelled out above, at t + 3, so a
        // late or repeated action would be counted too.
        _game.Host.Run(6);

        Assert.Equal(expected, _acted.Count);
        if (gesture == "mouse click and tap in one frame")
        {
            Assert.Equal(_acted[0].Frame, _acted[1].Frame);
            // The mouse is served before the touch: Scene2 is the click, Scene1 the tap, although
            // the touch was scripted first.
            Assert.Equal(new Vector3(Scene2, 0), _acted[0].At);
            Assert.Equal(new Vector3(Scene1, 0), _acted[1].At);
        }
        else if (expected == 1) Assert.Equal(new Vector3(Scene1, 0), _acted[0].At);
    }

    [Fact]
    public void Two_fingers_leave_touch_moved_as_it_was()
    {
        _game.Cons.state = "building";
        long t = Now;
        Script.Touch(t, 0, TouchPhase.Began, Scene1).Touch(t + 1, 1, TouchPhase.Began, Scene2);
        _game.Host.Run(1);
        Assert.False(_game.Cons.touch_moved);
        // Run(1) used up frame t, so the second finger's Began and the moves of both fingers fall
        // together on t + 1.
        Script.Touch(t + 1, 0, TouchPhase.Moved, Scene1 + new Vector2(30, 0)).Touch(t + 1, 1, TouchPhase.Moved, Scene2 + new Vector2(30, 0));
        _game.Host.Run(2);
        Assert.False(_game.Cons.touch_moved);
    }

    /// <summary>
    /// Go hides the button and enters building mode during the click itself. If the interface were
    /// tested only after that, nothing would lie under the pointer and the building tool would act
    /// on the same press.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_button_that_hides_itself_and_changes_the_mode_does_not_also_act_on_the_scene(bool touch)
    {
        SceneObject button = _game.Scene.CreateObject("hide_and_build", _game.Cons.Owner);
        RectTransform rect = RectTransform.Of(button);
        rect.AnchoredPosition = new Vector2(300, -100);
        rect.SizeDelta = new Vector2(120, 60);
        button.AddComponent<Image>();
        button.AddComponent<Button>().OnClick = nameof(HideAndBuild.Go);
        button.AddComponent<HideAndBuild>();
        _game.Host.Run(1);
        Vector2 at = BuildingFixture.CentreOf(button);

        if (touch) Script.Tap(Now, at, holdFrames: 2);
        else Script.Click(Now, at, holdFrames: 2);
        _game.Host.Run(4);

        Assert.Equal("building", _game.Cons.state);
        Assert.False(button.ActiveSelf);
        Assert.Empty(_acted);
    }

    [Fact]
    public void In_wait_no_tool_sees_the_scene()
    {
        _game.Cons.state = "wait";
        Script.Tap(Now, Scene1).Click(Now + 3, Scene2);
        _game.Host.Run(6);
        Assert.Empty(_acted);
    }

    [Fact]
    public void A_mode_entered_by_an_earlier_tool_runs_in_the_same_frame_and_one_entered_by_a_later_tool_in_the_next()
    {
        var ran = new List<(long Frame, string Mode)>();
        _game.Cons.mode_handlers["create_new_creation"] = () => { ran.Add((Now, "create_new_creation")); _game.Cons.state = "building"; };
        // The count steers the run: after two entries the mode goes back to create_new_creation,
        // whose turn in this frame has passed, so it waits for t + 1. After four entries the mode
        // becomes wait, and the third frame adds nothing.
        _game.Cons.mode_handlers["building"] = () => { ran.Add((Now, "building")); _game.Cons.state = ran.Count < 3 ? "create_new_creation" : "wait"; };
        _game.Cons.state = "create_new_creation";
        long t = Now;
        _game.Host.Run(3);
        Assert.Equal([(t, "create_new_creation"), (t, "building"), (t + 1, "create_new_creation"), (t + 1, "building")], ran);
    }

    /// <summary>A button operation that, like the editor's screen changes, hides its own button and switches the mode.</summary>
    private sealed class HideAndBuild : Component
    {
        public void Go()
        {
            constructor cons = constructor.In(Scene);
            Owner.SetActive(false);
            cons.touch_moved = true;
            cons.state = "building";
        }
    }
}

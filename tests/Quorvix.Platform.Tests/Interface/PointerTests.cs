/*
 * Checks how mouse and finger input reaches interface elements: which element a point hits, which
 * button events follow and what tint results. Input is scripted against absolute frame numbers,
 * starting at the fixture's current frame, and takes effect only when Run advances the scene.
 * Tests therefore queue the script first, run part of it to inspect a held state, then run the
 * rest. Button events are collected as text lines so that their order is checked as well as their
 * number.
 */
using System.Numerics;
using Quorvix.Platform.Input;
using Quorvix.Platform.Interface;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Platform.Tests.Interface;

public class PointerTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so scripts, frame numbers and
    /// elements do not carry over between tests.
    /// </summary>
    private readonly UiFixture _ui = new();

    /// <summary>
    /// Subscribes to the three events and returns the list at once; the handlers keep filling it
    /// while later frames run. The name prefix tells buttons apart.
    /// </summary>
    private static List<string> Record(Button b, string name)
    {
        var log = new List<string>();
        b.Pressed += () => log.Add(name + " press");
        b.Released += () => log.Add(name + " release");
        b.Clicked += () => log.Add(name + " click");
        return log;
    }

    [Fact]
    public void TheTopMostRaycastTargetIsHit()
    {
        SceneObject back = _ui.Panel("back", 0, 0, 400, 400);
        SceneObject front = _ui.Panel("front", 100, 100, 100, 100);
        SceneObject label = _ui.Element("label", 120, 120, 50, 50, front);
        // The label lies over the front panel but is no raycast target, so the hit at (130, 130)
        // must pass through it to the panel.
        label.AddComponent<Text>().RaycastTarget = false;
        _ui.Run(1);

        Assert.Same(front, _ui.System.HitTest(new Vector2(130, 130)));
        Assert.Same(back, _ui.System.HitTest(new Vector2(50, 50)));
        Assert.Null(_ui.System.HitTest(new Vector2(500, 50)));

        // A later canvas with a higher sort order covers the first.
        SceneObject overlay = _ui.Scene.CreateObject("overlay");
        overlay.AddComponent<Canvas>().SortOrder = 5;
        _ui.Panel("shade", 0, 0, 1280, 720, overlay);
        // Raised above the overlay's 5, the first canvas wins although it was created earlier,
        // which shows that sort order outranks creation order. Back at 0 it is covered by the
        // shade.
        _ui.Canvas.SortOrder = 10;
        _ui.Run(1);
        Assert.Same(front, _ui.System.HitTest(new Vector2(130, 130)));
        _ui.Canvas.SortOrder = 0;
        _ui.Run(1);
        Assert.Equal("shade", _ui.System.HitTest(new Vector2(130, 130))?.Name);

        overlay.SetActive(false);
        front.SetActive(false);
        _ui.Run(1);
        Assert.Same(back, _ui.System.HitTest(new Vector2(130, 130)));
    }

    [Fact]
    public void TheInputModelAsksWhetherMouseAndFingersAreOverTheInterface()
    {
        // With simulation left on, a finger could also drive the mouse, and the mouse answers
        // could no longer be told from the finger answers.
        _ui.Scene.Input.SimulateMouseWithTouches = false;
        _ui.Panel("panel", 0, 0, 200, 200);
        var seen = new List<string>();
        _ui.Scene.CreateObject("probe").AddComponent<OverProbe>().Seen = seen;

        _ui.Script.MoveMouse(_ui.Frame, new Vector2(50, 50))
            .Touch(_ui.Frame, 3, TouchPhase.Began, new Vector2(600, 600))
            .Touch(_ui.Frame, 7, TouchPhase.Began, new Vector2(100, 100));
        // Finger 7 lifts in this frame yet must still count as over the panel, so code handling
        // the Ended phase gets a usable answer. Finger 9 never touches and stays False.
        _ui.Script.MoveMouse(_ui.Frame + 1, new Vector2(900, 50))
            .Touch(_ui.Frame + 1, 7, TouchPhase.Ended, new Vector2(150, 150));
        _ui.Run(2);

        Assert.Equal(["mouse:True 3:False 7:True 9:False", "mouse:False 3:False 7:True 9:False"], seen);
    }

    /// <summary>
    /// Asks from inside Update, where game code would ask, and adds one line per frame, so the list
    /// shows the answer for both frames.
    /// </summary>
    private sealed class OverProbe : Component
    {
        public List<string> Seen = [];

        protected override void Update()
        {
            InputState i = Scene.Input;
            Seen.Add($"mouse:{i.IsPointerOverInterface()} 3:{i.IsPointerOverInterface(3)} 7:{i.IsPointerOverInterface(7)} 9:{i.IsPointerOverInterface(9)}");
        }
    }

    [Fact]
    public void AClickIsAPressAndAReleaseOnTheSameButton()
    {
        Button a = _ui.Button("a", 0, 0);
        var log = Record(a, "a");
        // The button is held for three frames, so the first Run stops while it is still down and
        // the second covers the release.
        _ui.Script.Click(_ui.Frame, new Vector2(50, 20), holdFrames: 3);
        _ui.Run(2);
        Assert.Equal(["a press"], log);
        Assert.Equal(SelectionState.Pressed, a.State);
        _ui.Run(3);
        Assert.Equal(["a press", "a release", "a click"], log);
        // The pointer has not moved since the release, so the button falls back to Highlighted and
        // not to its normal state.
        Assert.Equal(SelectionState.Highlighted, a.State);
    }

    [Fact]
    public void PressOnOneButtonAndReleaseOnAnotherClicksNeither()
    {
        Button a = _ui.Button("a", 0, 0);
        Button b = _ui.Button("b", 200, 0);
        var log = Record(a, "a");
        var logB = Record(b, "b");
        // The release belongs to the button that took the press: a gets its release without a
        // click, and b, which saw no press, gets nothing.
        _ui.Script.PressMouse(_ui.Frame, 0, new Vector2(50, 20))
            .MoveMouse(_ui.Frame + 2, new Vector2(250, 20))
            .ReleaseMouse(_ui.Frame + 3, 0);
        _ui.Run(5);
        Assert.Equal(["a press", "a release"], log);
        Assert.Empty(logB);
    }

    /// <summary>
    /// With simulation on, one finger arrives both as a touch and as the mouse. Handling the two
    /// separately would log the press, release and click twice.
    /// </summary>
    [Fact]
    public void ATapIsOneClickEvenWhenTheFirstFingerAlsoActsAsTheMouse()
    {
        Assert.True(_ui.Scene.Input.SimulateMouseWithTouches);
        Button a = _ui.Button("a", 0, 0);
        var log = Record(a, "a");
        _ui.Script.Tap(_ui.Frame, new Vector2(50, 20), holdFrames: 2);
        _ui.Run(4);
        Assert.Equal(["a press", "a release", "a click"], log);
    }

    [Fact]
    public void TwoFingersHoldTwoButtonsAtOnce()
    {
        _ui.Scene.Input.SimulateMouseWithTouches = false;
        Button gas = _ui.Button("gas", 0, 0);
        Button left = _ui.Button("left", 200, 0);
        var log = Record(gas, "gas");
        var logLeft = Record(left, "left");
        // The fingers are tracked separately, so the second press does not let go of the first
        // button. Finger 1 ends normally and clicks; finger 0 is cancelled, which releases its
        // button without a click.
        _ui.Script.Touch(_ui.Frame, 0, TouchPhase.Began, new Vector2(50, 20))
            .Touch(_ui.Frame + 1, 1, TouchPhase.Began, new Vector2(250, 20))
            .Touch(_ui.Frame + 3, 1, TouchPhase.Ended, new Vector2(250, 20))
            .Touch(_ui.Frame + 4, 0, TouchPhase.Canceled, new Vector2(50, 20));
        _ui.Run(2);
        Assert.True(gas.IsPressed);
        Assert.True(left.IsPressed);
        _ui.Run(4);
        Assert.Equal(["gas press", "gas release"], log);
        Assert.Equal(["left press", "left release", "left click"], logLeft);
    }

    [Fact]
    public void AButtonThatIsNotInteractableDoesNothingButStillCoversTheScene()
    {
        Button a = _ui.Button("a", 0, 0);
        // Switching interaction off silences the events but keeps the button a raycast target, so
        // a click on it does not fall through to the scene behind.
        a.Interactable = false;
        var log = Record(a, "a");
        _ui.Script.Click(_ui.Frame, new Vector2(50, 20));
        _ui.Run(3);
        Assert.Empty(log);
        Assert.True(_ui.Scene.Input.IsPointerOverInterface());
        Assert.Equal(SelectionState.Disabled, a.State);
    }

    [Fact]
    public void StateColoursTintTheButtonImage()
    {
        Button a = _ui.Button("a", 0, 0);
        a.GetComponent<Image>()!.Color = new(1, 0, 0);
        a.HighlightedColor = new(0.5f, 0.5f, 0.5f);
        a.PressedColor = new(0.25f, 0.25f, 0.25f);
        // Collects the draw items afresh on each call, so the colour is the current one. Single
        // also fails if the button yields no item or more than one.
        UiDrawItem ItemOf() => _ui.System.CollectDrawItems().Single(i => i.Source.Owner == a.Owner);

        Assert.Equal(new Color(1, 0, 0), ItemOf().Color);
        _ui.Script.MoveMouse(_ui.Frame, new Vector2(10, 10));
        _ui.Run(1);
        // The state colour multiplies the image colour channel by channel: (1, 0, 0) × 0.5 = (0.5,
        // 0, 0).
        Assert.Equal(new Color(0.5f, 0, 0), ItemOf().Color);
        _ui.Script.PressMouse(_ui.Frame, 0, new Vector2(10, 10));
        _ui.Run(1);
        Assert.Equal(new Color(0.25f, 0, 0), ItemOf().Color);
        _ui.Script.MoveMouse(_ui.Frame, new Vector2(900, 10)); // held, but off the button
        _ui.Run(1);
        Assert.Equal(new Color(1, 0, 0), ItemOf().Color);
        // Being held and being tinted are separate: off the button the colour returns to normal,
        // but the press is kept, so moving back shows the pressed colour again.
        Assert.True(a.IsPressed);
        _ui.Script.MoveMouse(_ui.Frame, new Vector2(10, 10));
        _ui.Run(1);
        Assert.Equal(new Color(0.25f, 0, 0), ItemOf().Color);
        // The release and the move off happen in one frame, so the colour must end at normal and
        // not at highlighted.
        _ui.Script.ReleaseMouse(_ui.Frame, 0).MoveMouse(_ui.Frame, new Vector2(900, 10));
        _ui.Run(1);
        Assert.Equal(new Color(1, 0, 0), ItemOf().Color);
    }

    [Fact]
    public void AButtonHiddenWhilePressedIsNotClickedWhenThePointerComesUp()
    {
        Button a = _ui.Button("a", 0, 0);
        var log = Record(a, "a");
        // The button deactivates itself inside its own Pressed handler. Hiding drops the press
        // without a Released or Clicked event, and reactivating it must not bring the press back.
        a.Pressed += () => a.Owner.SetActive(false);
        _ui.Script.Click(_ui.Frame, new Vector2(50, 20), holdFrames: 2);
        _ui.Run(4);
        Assert.Equal(["a press"], log);
        a.Owner.SetActive(true);
        Assert.False(a.IsPressed);
    }
}

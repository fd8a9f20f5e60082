/*
 * Checks how widgets call operations named by strings, and how UiAnimation plays. A binding such
 * as "SelectObj:7" is looked up from the widget's object towards the interface root, where the
 * constructor puts a ControllerProbe that records each call. Tests script clicks and typing
 * through UiFixture, run some frames and compare the recorded calls. The animation tests count
 * frames of 1/60 s and inspect draw items, screen rectangles and hit tests.
 */
using System.Numerics;
using Quorvix.Platform.Interface;
using Quorvix.Platform.Logging;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Platform.Tests.Interface;

/// <summary>
/// Bindings pick a member by name or by number, so "OpenCategory:2" depends on wheels staying
/// third.
/// </summary>
public enum Category { categories, cubes, wheels }

/// <summary>A controller on the interface root, as the game has one, receiving widgets' operations.</summary>
public sealed class ControllerProbe : Component
{
    /// <summary>
    /// Tests compare the whole list, so an extra, repeated or misplaced call fails as well as a
    /// missing one.
    /// </summary>
    public List<string> Calls = [];

    public void OpenCategory(Category t) => Calls.Add($"OpenCategory {t}");
    public void OnCategory() => Calls.Add("OnCategory");
    public void SetAutosave(bool b) => Calls.Add($"SetAutosave {b}");
    public void SetStuffness(float s) => Calls.Add($"SetStuffness {s}");
    public void Rename(string s) => Calls.Add($"Rename {s}");
    public void SelectObj(int i) => Calls.Add($"SelectObj {i}");
    public void Scale(float f) => Calls.Add($"Scale {f}");
}

/// <summary>A component nearer the widget with one of the same operations, which takes it first.</summary>
public sealed class NearProbe : Component
{
    public List<string> Calls = [];

    public void SelectObj(int i) => Calls.Add($"near SelectObj {i}");
}

public class BindingAndAnimationTests
{
    private readonly UiFixture _ui = new();
    private readonly ControllerProbe _controller;

    /// <summary>
    /// Placed on the root so that any widget below it can reach it.
    /// </summary>
    public BindingAndAnimationTests() => _controller = _ui.Root.AddComponent<ControllerProbe>();

    /// <summary>
    /// The text after the first colon is the argument, converted to the type of the operation's
    /// parameter; later colons belong to the argument, so "Rename:a:b" passes "a:b".
    /// </summary>
    [Theory]
    [InlineData("OpenCategory:2", "OpenCategory wheels")]
    [InlineData("OpenCategory:cubes", "OpenCategory cubes")]
    [InlineData("SelectObj:7", "SelectObj 7")]
    [InlineData("Scale:0.25", "Scale 0.25")]
    [InlineData("Rename:a:b", "Rename a:b")]
    [InlineData("OnCategory", "OnCategory")]
    public void AButtonCallsTheNamedOperationOnTheInterfaceRoot(string binding, string expected)
    {
        SceneObject panel = _ui.Element("panel", 0, 0, 400, 400);
        Button b = _ui.Button("b", 10, 10, parent: panel);
        b.OnClick = binding;
        _ui.Script.Click(_ui.Frame, new Vector2(20, 20));
        // A click takes a press and a release in separate frames, so one frame would not be
        // enough.
        _ui.Run(3);
        Assert.Equal([expected], _controller.Calls);
    }

    [Fact]
    public void TheNearestReceiverTakesTheCallAndAMissingOneIsLoggedOnceNotThrown()
    {
        SceneObject panel = _ui.Element("panel", 0, 0, 400, 400);
        // The panel lies between the button and the root, so its SelectObj is found before the
        // controller's.
        NearProbe near = panel.AddComponent<NearProbe>();
        Button b = _ui.Button("b", 10, 10, parent: panel);
        // The three bindings of one click cover a call taken by the nearer component, an operation
        // nobody has, and an argument that cannot be converted to Category.
        b.OnPress = "SelectObj:1";
        b.OnRelease = "NoSuchOperationOfThisTest";
        b.OnClick = "OpenCategory:not-a-category";
        var log = new MemoryLogSink();
        // Log is shared by the whole process, so the sink is removed in the finally block even
        // when an assertion fails.
        Log.AddSink(log);
        try
        {
            _ui.Script.Click(_ui.Frame, new Vector2(20, 20));
            _ui.Run(3);
            // A second attempt at the missing operation returns false. The single warning expected
            // below shows that it is not logged again.
            Assert.False(OperationBinding.Invoke(b.Owner, "NoSuchOperationOfThisTest"));
        }
        finally
        {
            Log.RemoveSink(log);
        }
        Assert.Equal(["near SelectObj 1"], near.Calls);
        Assert.Empty(_controller.Calls);
        // Matching the quoted binding keeps unrelated warnings out of the count.
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("\"NoSuchOperationOfThisTest\""));
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("\"OpenCategory:not-a-category\""));
    }

    private sealed class Faulty : Component
    {
        public void Break() => throw new InvalidDataException("broken on purpose");
    }

    [Fact]
    public void A_failing_operation_surfaces_as_its_own_exception_from_a_binding_and_a_message()
    {
        SceneObject o = _ui.Element("faulty", 0, 0, 10, 10);
        Faulty f = o.AddComponent<Faulty>();
        // Assert.Throws accepts only the exact type, so an InvalidDataException wrapped in a
        // reflection exception would fail here.
        Assert.Throws<InvalidDataException>(() => OperationBinding.Invoke(o, "Break"));
        Assert.Throws<InvalidDataException>(() => Messages.SendTo(f, "Break"));
    }

    [Fact]
    public void WidgetValuesReachOperationsThatTakeThem()
    {
        Toggle t = _ui.Panel("autosave", 0, 0, 50, 50).AddComponent<Toggle>();
        // The binding has no argument of its own, so the operation receives the widget's new
        // value.
        t.OnValueChanged = "SetAutosave";
        // The slider spans x from 100 to 300, so a click at 150 is a quarter of the way and gives
        // 25 out of 100.
        Slider s = _ui.Panel("stuffness", 100, 0, 200, 20).AddComponent<Slider>();
        s.MaxValue = 100;
        s.OnValueChanged = "SetStuffness";
        InputField f = _ui.Panel("name", 400, 0, 200, 40).AddComponent<InputField>();
        f.OnEndEdit = "Rename";

        // Clicks are spaced so that each press and release ends before the next. The third click
        // focuses the field, which typing needs. The last one, on the toggle, also ends the edit,
        // so Rename is called before SetAutosave False.
        _ui.Script.Click(_ui.Frame, new Vector2(25, 25))
            .Click(_ui.Frame + 3, new Vector2(150, 10))
            .Click(_ui.Frame + 6, new Vector2(450, 10))
            .Type(_ui.Frame + 9, "car")
            .Click(_ui.Frame + 10, new Vector2(25, 25));
        _ui.Run(13);
        Assert.Equal(["SetAutosave True", "SetStuffness 25", "Rename car", "SetAutosave False"], _controller.Calls);
    }

    [Fact]
    public void TheOpenTriggerPlaysInUnscaledTimeAndCallsItsOperationAtTheEnd()
    {
        _ui.Scene.Time.TimeScale = 0f; // paused game: the interface still animates
        UiAnimation anim = _ui.Root.AddComponent<UiAnimation>();
        anim.Effects = UiEffect.Fade | UiEffect.Slide;
        anim.Duration = 0.25f;
        anim.SlideOffset = new Vector2(0, -100);
        anim.OnFinished = "OnCategory";
        // The animation sits on the root, but its fade and slide are measured on this child.
        SceneObject panel = _ui.Panel("panel", 0, 0, 100, 100);

        anim.SetTrigger("open");
        _ui.Run(1);
        Assert.True(anim.IsPlaying);
        // After one frame the fade has barely begun and the panel is still near its offset of
        // -100. The ranges are wide, so they do not fix the exact curve.
        UiDrawItem early = _ui.System.CollectDrawItems().Single();
        Assert.InRange(early.Color.A, 0.001f, 0.2f);
        Assert.True(early.Rect.Y < -50);

        _ui.Run(12); // 13 frames of 1/60 s: not yet 0.25 s
        Assert.Empty(_controller.Calls);
        // This makes 16 frames, about 0.267 s, which passes the duration of 0.25 s.
        _ui.Run(3);
        Assert.False(anim.IsPlaying);
        Assert.Equal(["OnCategory"], _controller.Calls);
        UiDrawItem done = _ui.System.CollectDrawItems().Single();
        Assert.Equal(1f, done.Color.A);
        Assert.Equal(new UiRect(0, 0, 100, 100), done.Rect);

        anim.SetTrigger("close"); // not this animation's trigger
        _ui.Run(20);
        Assert.Equal(["OnCategory"], _controller.Calls);
    }

    [Fact]
    public void TheBoolParameterShowsAndHidesAndAHiddenPanelIsNotHit()
    {
        SceneObject palette = _ui.Panel("palette", 100, 100, 200, 200);
        // With the pivot at its centre the 200 × 200 panel covers 0 to 200 on both axes, so the
        // point (100, 100) used for the hit tests is its middle.
        palette.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0.5f);
        UiAnimation anim = palette.AddComponent<UiAnimation>();
        anim.Effects = UiEffect.Fade | UiEffect.Show;
        anim.Shown = false;
        var finished = 0;
        anim.Finished += () => finished++;
        _ui.Run(1);
        Assert.Null(_ui.System.HitTest(new Vector2(100, 100)));

        // Reads the current state and flips it, as a toggle button would; with Shown false the
        // parameter starts as false.
        anim.SetBool("open", !anim.GetBool("open"));
        _ui.Run(20);
        Assert.Same(palette, _ui.System.HitTest(new Vector2(100, 100)));
        Assert.Equal(new UiRect(0, 0, 200, 200), palette.GetComponent<RectTransform>()!.ScreenRect);

        anim.SetBool("open", !anim.GetBool("open"));
        // Five frames stop the closing partway, so the width must lie strictly between hidden and
        // full.
        _ui.Run(5);
        UiRect shrinking = palette.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(shrinking.Width is > 0 and < 200);
        Assert.Equal(new Vector2(100, 100), shrinking.Center); // about its pivot
        _ui.Run(20);
        Assert.Null(_ui.System.HitTest(new Vector2(100, 100)));
        // Opening and closing each raise Finished once; starting hidden raises nothing.
        Assert.Equal(2, finished);

        // Another parameter is stored under its own name and leaves "open" as it was.
        anim.SetBool("speed", true);
        Assert.True(anim.GetBool("speed"));
        Assert.False(anim.GetBool("open"));
    }
}

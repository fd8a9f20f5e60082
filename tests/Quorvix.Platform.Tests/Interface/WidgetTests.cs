/*
 * Covers the interactive widgets: Slider, Toggle with ToggleGroup, and InputField. Private helpers
 * assemble a widget from fixture elements, the tests queue pointer, key and text input by frame,
 * and Run lets the interface system process it. Events are collected in lists, so the tests see
 * how often a widget notifies, in which order and with what value. The InputField tests also fix
 * the order of typing and focus changes within a single frame, which decides the field that
 * receives the text.
 */
using System.Numerics;
using Quorvix.Platform.Input;
using Quorvix.Platform.Interface;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Platform.Tests.Interface;

public class WidgetTests
{
    private readonly UiFixture _ui = new();

    /// <summary>A slider over x 100…300 (or y 100…300 when vertical) with a fill area and a handle.</summary>
    private Slider MakeSlider(SliderDirection direction = SliderDirection.LeftToRight)
    {
        bool vertical = direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        SceneObject o = vertical ? _ui.Panel("slider", 100, 100, 20, 200) : _ui.Panel("slider", 100, 100, 200, 20);
        Slider s = o.AddComponent<Slider>();
        s.Direction = direction;
        SceneObject area = _ui.Scene.CreateObject("fill_area", o);
        // The fill is measured against this area, so it is stretched over the whole slider; a
        // smaller area would shorten the full fill.
        area.AddComponent<RectTransform>().Stretch();
        SceneObject fill = _ui.Scene.CreateObject("fill", area);
        fill.AddComponent<Image>();
        // No RectTransform is added to the fill explicitly; this lookup relies on the Image having
        // brought one.
        s.FillRect = fill.GetComponent<RectTransform>()!;
        // With no extra size, the fill's rectangle comes from its anchors alone and follows the
        // value exactly.
        s.FillRect.SizeDelta = Vector2.Zero;
        return s;
    }

    [Fact]
    public void ASliderFollowsThePressAndDragWithinItsRange()
    {
        Slider s = MakeSlider();
        s.MinValue = -1;
        s.MaxValue = 1;
        var values = new List<float>();
        s.ValueChanged += values.Add;

        // The bar spans x 100…300 and the range is -1…1: x 250 is 0.75 of the way, giving 0.5, and
        // x 200 gives 0. The pointer leaves the bar at y 400 but the drag goes on, and x 900 is
        // clamped to 1. The move after the release changes nothing.
        _ui.Script.PressMouse(_ui.Frame, 0, new Vector2(250, 110))
            .MoveMouse(_ui.Frame + 1, new Vector2(200, 400))
            .MoveMouse(_ui.Frame + 2, new Vector2(900, 110))
            .ReleaseMouse(_ui.Frame + 3, 0)
            .MoveMouse(_ui.Frame + 4, new Vector2(100, 110));
        _ui.Run(1);
        Assert.True(s.IsDragging);
        _ui.Run(5);
        Assert.Equal([0.5f, 0f, 1f], values);
        Assert.False(s.IsDragging);
        Assert.Equal(new UiRect(100, 100, 200, 20), s.FillRect!.ScreenRect);
    }

    [Theory]
    [InlineData(SliderDirection.BottomToTop, 150f, 0.25f)]
    [InlineData(SliderDirection.TopToBottom, 150f, 0.75f)]
    public void AVerticalSliderRunsAlongItsHeight(SliderDirection direction, float pointerY, float expected)
    {
        Slider s = MakeSlider(direction);
        // y 150 lies a quarter of the way up 100…300. Measured from the top that is 0.75, so the
        // fill is 150 high and starts at 300 - 150 = 150.
        _ui.Script.Click(_ui.Frame, new Vector2(110, pointerY));
        _ui.Run(3);
        Assert.Equal(expected, s.Value, 4);
        UiRect fill = s.FillRect!.ScreenRect;
        Assert.Equal(200 * expected, fill.Height, 3);
        Assert.Equal(direction == SliderDirection.BottomToTop ? 100f : 300f - 200 * expected, fill.Y, 3);
    }

    [Fact]
    public void WholeNumbersRoundAndOnlyChangesNotify()
    {
        Slider s = MakeSlider();
        s.MaxValue = 10;
        s.WholeNumbers = true;
        var values = new List<float>();
        s.ValueChanged += values.Add;
        _ui.Script.PressMouse(_ui.Frame, 0, new Vector2(163, 110))   // 3.15 → 3
            .MoveMouse(_ui.Frame + 1, new Vector2(165, 110))         // 3.25 → 3, no change
            .MoveMouse(_ui.Frame + 2, new Vector2(171, 110))         // 3.55 → 4
            .ReleaseMouse(_ui.Frame + 3, 0);
        _ui.Run(5);
        Assert.Equal([3f, 4f], values);

        // SetValue clamps to the range and raises ValueChanged, as user input does. Assigning
        // Value changes the number without the event, so the 2 must not show up in the list.
        s.SetValue(42);
        Assert.Equal(10f, s.Value);
        s.Value = 2; // silent
        Assert.Equal([3f, 4f, 10f], values);
    }

    [Fact]
    public void AToggleFlipsOnClickAndAGroupKeepsOneOn()
    {
        SceneObject groupObject = _ui.Element("group", 0, 0, 600, 100);
        ToggleGroup group = groupObject.AddComponent<ToggleGroup>();
        var toggles = new List<Toggle>();
        for (int i = 0; i < 3; i++)
        {
            Toggle t = _ui.Panel($"t{i}", i * 200, 0, 100, 100, groupObject).AddComponent<Toggle>();
            SceneObject mark = _ui.Element("mark", i * 200 + 10, 10, 80, 80, t.Owner);
            // The Graphic is the mark that shows the state: it is drawn while the toggle is on,
            // which the draw item count below relies on.
            t.Graphic = mark.AddComponent<Image>();
            t.Group = group;
            toggles.Add(t);
        }
        // Set before the handlers are attached, so this starting state cannot appear in the
        // recorded changes.
        toggles[0].IsOn = true;
        var changes = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            // A for loop has one variable shared by all its lambdas, so without this copy the
            // handlers would report 3 as the index.
            int n = i;
            toggles[i].ValueChanged += on => changes.Add($"{n}:{on}");
        }
        _ui.Run(1);

        _ui.Script.Click(_ui.Frame, new Vector2(250, 50));
        _ui.Run(3);
        Assert.Equal(["0:False", "1:True"], changes); // the old one goes off before the new one reports
        _ui.Script.Click(_ui.Frame, new Vector2(250, 50));
        _ui.Run(3);
        Assert.True(toggles[1].IsOn); // the last one on stays on

        IReadOnlyList<UiDrawItem> items = _ui.System.CollectDrawItems();
        // Three marks exist, but only the one belonging to the toggle that is on may yield a draw
        // item.
        Assert.Equal(1, items.Count(i => i.Source.Owner.Name == "mark"));

        // With this allowed, clicking the toggle that is on turns it off and the group may be left
        // with none on.
        group.AllowSwitchOff = true;
        _ui.Script.Click(_ui.Frame, new Vector2(250, 50));
        _ui.Run(3);
        Assert.DoesNotContain(toggles, t => t.IsOn);
    }

    /// <summary>
    /// A limit of 0 means no limit. The text and placeholder are separate Text components that the
    /// field shows or hides according to its content.
    /// </summary>
    private InputField MakeField(int limit = 0, float y = 100)
    {
        InputField f = _ui.Panel("field", 100, y, 300, 40).AddComponent<InputField>();
        f.CharacterLimit = limit;
        f.TextComponent = _ui.Element("text", 105, y, 290, 40, f.Owner).AddComponent<Text>();
        f.TextComponent.FontSize = 20;
        f.Placeholder = _ui.Element("placeholder", 105, y, 290, 40, f.Owner).AddComponent<Text>();
        return f;
    }

    [Fact]
    public void AnInputFieldTakesTypingOnceClickedAndSubmitsOnEnter()
    {
        InputField f = MakeField(limit: 8);
        var log = new List<string>();
        f.ValueChanged += s => log.Add("change " + s);
        f.Submitted += s => log.Add("submit " + s);
        f.EditEnded += s => log.Add("end " + s);

        // The field has no focus yet, so this typing must be lost and not kept for when it gains
        // focus.
        _ui.Script.Type(_ui.Frame, "ignored");
        _ui.Run(1);
        Assert.Empty(log);

        _ui.Script.Click(_ui.Frame, new Vector2(390, 120));
        _ui.Run(2);
        Assert.True(f.IsFocused);
        // The tab is filtered out, and ValueChanged fires once per accepted character, not once
        // per frame.
        _ui.Script.Type(_ui.Frame, "Дом\tA");
        _ui.Run(1);
        Assert.Equal(["change Д", "change До", "change Дом", "change ДомA"], log);

        // Backspace leaves "Дом" and Home moves the caret to 0. Of "my house" only the first five
        // characters fit beside the three present, so they go in at the front and the caret ends
        // at 5.
        _ui.Script.KeyDown(_ui.Frame, KeyCode.Backspace).KeyUp(_ui.Frame + 1, KeyCode.Backspace)
            .KeyDown(_ui.Frame + 1, KeyCode.Home).KeyUp(_ui.Frame + 2, KeyCode.Home)
            .Type(_ui.Frame + 2, "my house");
        _ui.Run(3);
        Assert.Equal("my hoДом", f.Text); // the limit of 8 stops the rest
        Assert.Equal(5, f.CaretPosition);

        log.Clear();
        _ui.Script.KeyDown(_ui.Frame, KeyCode.Return).KeyUp(_ui.Frame + 1, KeyCode.Return);
        _ui.Run(2);
        // Submitted comes before EditEnded, and Enter also gives up the focus.
        Assert.Equal(["submit my hoДом", "end my hoДом"], log);
        Assert.False(f.IsFocused);
        Assert.Null(_ui.System.Focused);
    }

    [Fact]
    public void TypingInTheFrameOfTheClickGoesIn()
    {
        InputField f = MakeField();
        // Nothing has focus when the frame starts, so the press must be handled before the text
        // for "ab" to arrive.
        _ui.Script.Click(_ui.Frame, new Vector2(390, 120)).Type(_ui.Frame, "ab");
        _ui.Run(2);
        Assert.Equal("ab", f.Text);
    }

    [Fact]
    public void TypingInTheFrameOfAPressElsewhereStaysInTheFieldItWasTypedInto()
    {
        InputField name = MakeField();
        InputField other = MakeField(y: 200);
        Button ok = _ui.Button("ok", 500, 100, 100, 40);
        var seen = new List<string>();
        name.EditEnded += s => seen.Add("end " + s);
        ok.Clicked += () => seen.Add("ok " + name.Text);

        name.Focus();
        // Here a field already has focus, so the text goes to it before the press moves the focus
        // away. The edit also ends before the button's click, so a click handler reads the
        // finished text.
        _ui.Script.Type(_ui.Frame, "car").Click(_ui.Frame, new Vector2(550, 120));
        _ui.Run(2);
        Assert.Equal(["end car", "ok car"], seen);

        name.Focus();
        // The same rule between two fields: "s" completes "cars" in the first, while the second
        // gains focus and stays empty.
        _ui.Script.Type(_ui.Frame, "s").Click(_ui.Frame, new Vector2(390, 220));
        _ui.Run(2);
        Assert.Equal("cars", name.Text);
        Assert.True(other.IsFocused);
        Assert.Equal("", other.Text);
    }

    [Fact]
    public void HeldBackspaceRepeatsAfterADelay()
    {
        InputField f = MakeField();
        f.Text = new string('x', 40);
        f.Focus();
        // The key goes up in the 61st frame, just after the first 60 that the next three runs
        // cover.
        _ui.Script.KeyDown(_ui.Frame, KeyCode.Backspace).KeyUp(_ui.Frame + 60, KeyCode.Backspace);
        _ui.Run(1);
        Assert.Equal(39, f.Text.Length);
        _ui.Run(29); // 0.5 s at 60 frames a second: the delay
        // The first repeat is due right at this point, so both counts are accepted. The next half
        // second removes about 12.5 more, leaving 26 or 27, and the range allows for timing.
        Assert.InRange(f.Text.Length, 38, 39);
        _ui.Run(30); // then 25 a second
        Assert.InRange(f.Text.Length, 25, 28);
        _ui.Run(30);
        // The release falls in the first of these 30 frames, so the length taken here must not
        // change any more.
        int left = f.Text.Length;
        _ui.Run(10);
        Assert.Equal(left, f.Text.Length);
    }

    [Fact]
    public void EscapeRestoresAndAPressElsewhereEndsTheEdit()
    {
        InputField f = MakeField();
        f.Text = "old";
        var ends = new List<string>();
        f.EditEnded += ends.Add;
        _ui.Script.Click(_ui.Frame, new Vector2(390, 120));
        // Typing waits until the click is over and the field has focus; Escape follows a frame
        // later, when there is an edit to undo. EditEnded then reports the restored text, not
        // "older".
        _ui.Script.Type(_ui.Frame + 3, "er");
        _ui.Script.KeyDown(_ui.Frame + 4, KeyCode.Escape).KeyUp(_ui.Frame + 5, KeyCode.Escape);
        _ui.Run(6);
        Assert.Equal("old", f.Text);
        Assert.Equal(["old"], ends);

        _ui.Script.Click(_ui.Frame, new Vector2(390, 120));
        _ui.Script.Type(_ui.Frame + 3, "!");
        // A press that hits no element also ends the edit, but unlike Escape it keeps what was
        // typed.
        _ui.Script.Click(_ui.Frame + 4, new Vector2(900, 600)); // on the scene, not on the interface
        _ui.Run(7);
        Assert.Equal(["old", "old!"], ends);
        Assert.False(f.IsFocused);
    }

    [Fact]
    public void TheFieldShowsItsTextCaretAndPlaceholderToTheRenderer()
    {
        InputField f = MakeField();
        // The cast to a nullable makes SingleOrDefault return null when no item matches; for a
        // plain struct it would return an empty item that looks like a real one.
        UiDrawItem? ItemOf(string name) => _ui.System.CollectDrawItems().Where(i => i.Source.Owner.Name == name).Cast<UiDrawItem?>().SingleOrDefault();

        Assert.NotNull(ItemOf("placeholder"));
        f.Focus();
        _ui.Script.Type(_ui.Frame, "ab");
        _ui.Run(1);
        Assert.Null(ItemOf("placeholder"));
        UiDrawItem text = ItemOf("text")!.Value;
        Assert.Equal("ab", text.Text);
        Assert.Equal(2, text.Caret);
        // Forty more frames are about 0.67 s at 60 frames a second, which falls in the half where
        // the caret is off; -1 tells the renderer to draw none.
        _ui.Run(40); // the caret blinks off for half of each second
        Assert.Equal(-1, ItemOf("text")!.Value.Caret);
    }
}

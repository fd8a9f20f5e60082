/*
 * Exercises ScrollList with wheel, drag, direct scrolling, shrinking content and inertia. The
 * constructor builds the same list for each test and runs one frame, because the offsets depend on
 * the content height that the LayoutGroup computes. ScrollOffset is the distance the content has
 * moved up: 0 shows the top, and MaximumOffset is the content height less the viewport height, but
 * at least 0.
 */
using System.Numerics;
using Quorvix.Platform.Interface;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Platform.Tests.Interface;

public class ScrollListTests
{
    private readonly UiFixture _ui = new();
    private readonly ScrollList _list;
    private readonly List<Button> _entries = [];

    /// <summary>A 200-unit viewport at y 100…300 over a column of ten 50-unit entries (content 500 high).</summary>
    public ScrollListTests()
    {
        SceneObject viewport = _ui.Panel("saves_list", 100, 100, 300, 200);
        _list = viewport.AddComponent<ScrollList>();
        // Without inertia the offset stops with the input, so the tests can expect exact values;
        // the glide test turns it back on.
        _list.Inertia = false;
        SceneObject content = _ui.Scene.CreateObject("list", viewport);
        RectTransform rt = content.AddComponent<RectTransform>();
        // The content spans the viewport's width and hangs from its top edge, so the height fitted
        // by the LayoutGroup extends downwards and entry 0 stays at the top at offset 0.
        rt.AnchorMin = new(0, 1);
        rt.AnchorMax = new(1, 1);
        rt.Pivot = new(0.5f, 1);
        rt.SizeDelta = Vector2.Zero;
        content.AddComponent<LayoutGroup>();
        for (int i = 0; i < 10; i++)
        {
            SceneObject e = _ui.Panel($"entry{i}", 0, 0, 0, 50, content);
            _entries.Add(e.AddComponent<Button>());
        }
        _ui.Run(1);
    }

    [Fact]
    public void TheWheelScrollsWithinTheContent()
    {
        Assert.Equal(300f, _list.MaximumOffset, 3);
        _ui.Script.MoveMouse(_ui.Frame, new Vector2(200, 200)).Wheel(_ui.Frame, -2);
        _ui.Run(1);
        // Two notches down give 80, so a notch moves 40 units. Ten frames of three notches would
        // add 1200, but the offset stops at 500 - 200 = 300.
        Assert.Equal(80f, _list.ScrollOffset, 3);
        for (int i = 0; i < 10; i++) _ui.Script.Wheel(_ui.Frame + i, -3);
        _ui.Run(10);
        Assert.Equal(300f, _list.ScrollOffset, 3);
        _ui.Script.Wheel(_ui.Frame, 100);
        _ui.Run(1);
        Assert.Equal(0f, _list.ScrollOffset, 3);

        _ui.Script.MoveMouse(_ui.Frame, new Vector2(600, 200)).Wheel(_ui.Frame, -2); // not over the list
        _ui.Run(1);
        Assert.Equal(0f, _list.ScrollOffset, 3);
    }

    [Fact]
    public void DraggingMovesTheContentAndDoesNotClickTheEntryUnderThePointer()
    {
        int clicks = 0, releases = 0;
        _entries[1].Clicked += () => clicks++;
        _entries[1].Released += () => releases++;
        // Entry 1 covers y 200…250, so the drag starts on it. Moving up 100 scrolls by 100 and
        // turns the press into a drag: the entry is released once but not clicked.
        _ui.Script.Drag(_ui.Frame, new Vector2(200, 220), new Vector2(200, 320), frames: 5);
        _ui.Run(8);
        Assert.Equal(100f, _list.ScrollOffset, 3);
        Assert.Equal(0, clicks);
        Assert.Equal(1, releases);

        // From offset 100, a drag of 600 would reach 700, so this one has to stop at the maximum.
        _ui.Script.Drag(_ui.Frame, new Vector2(200, 120), new Vector2(200, 720), frames: 5);
        _ui.Run(8);
        Assert.Equal(300f, _list.ScrollOffset, 3);
    }

    [Fact]
    public void EntriesOutsideTheViewportAreNeitherHitNorDrawnOutsideIt()
    {
        // Entry 4 (200…250 below the content's top) is below the viewport until scrolled.
        Assert.Null(_ui.System.HitTest(new Vector2(200, 75)));
        Assert.Same(_entries[0].Owner, _ui.System.HitTest(new Vector2(200, 280)));
        // The entry still produces a draw item; cutting it off is left to the renderer through
        // Clip, which holds the viewport's rectangle.
        UiDrawItem hidden = _ui.System.CollectDrawItems().Single(i => i.Source.Owner == _entries[4].Owner);
        Assert.Equal(new UiRect(100, 100, 300, 200), hidden.Clip);

        _list.ScrollTo(200);
        _ui.Run(1);
        Assert.Same(_entries[4].Owner, _ui.System.HitTest(new Vector2(200, 280)));
    }

    [Fact]
    public void AListThatShrinksStaysInRange()
    {
        _list.ScrollTo(300);
        // Three entries make 150 units, less than the 200 of the viewport. The maximum must then
        // be 0, not -50, and the old offset of 300 must be pulled back.
        for (int i = 3; i < 10; i++) _entries[i].Owner.SetActive(false);
        _ui.Run(2);
        Assert.Equal(0f, _list.MaximumOffset, 3);
        Assert.Equal(0f, _list.ScrollOffset, 3);
    }

    [Fact]
    public void ReleasedAfterAFlickTheListGlidesOnAndStops()
    {
        _list.Inertia = true;
        // Moves 40 units over four frames, about 10 a frame, which gives the list speed to glide
        // with after the release.
        _ui.Script.Drag(_ui.Frame, new Vector2(200, 150), new Vector2(200, 190), frames: 4);
        _ui.Run(6);
        float released = _list.ScrollOffset;
        _ui.Run(10);
        float later = _list.ScrollOffset;
        Assert.True(later > released + 5, $"{released} → {later}");
        _ui.Run(300);
        float settled = _list.ScrollOffset;
        _ui.Run(10);
        Assert.Equal(settled, _list.ScrollOffset, 3);
        // The glide may only carry on in the direction of the flick and must end within the
        // content.
        Assert.InRange(settled, later, 300f);
    }
}

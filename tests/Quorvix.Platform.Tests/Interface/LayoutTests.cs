/*
 * Pins down how RectTransform geometry turns into screen pixels. The tests build a headless scene
 * through UiFixture, set anchors, pivot, position and size, and compare the resulting rectangles
 * with hand-computed numbers. Y grows upwards from the bottom-left corner, and positions and sizes
 * are in canvas units that the canvas scale multiplies into pixels. Most geometry is read straight
 * after it is set, but a new screen size and a LayoutGroup's work are read only after frames have
 * run.
 */
using System.Numerics;
using Quorvix.Platform.Interface;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Platform.Tests.Interface;

public class LayoutTests
{
    // Canvas authored for 1280×720, matching half width, half height; a 200×100 panel in it.
    [Theory]
    //           screen        anchorMin   anchorMax   pivot      position     size          expected screen rect (x, y, w, h)
    [InlineData(1280, 720,   0.5, 0.5,   0.5, 0.5,   0.5, 0.5,  0, 0,      200, 100,     540, 310, 200, 100)]
    [InlineData(2560, 1440,  0.5, 0.5,   0.5, 0.5,   0.5, 0.5,  0, 0,      200, 100,     1080, 620, 400, 200)]
    [InlineData(2560, 1440,  0, 0,       0, 0,       0, 0,      10, 20,    200, 100,     20, 40, 400, 200)]
    [InlineData(1280, 720,   1, 1,       1, 1,       1, 1,      -10, -10,  200, 100,     1070, 610, 200, 100)]
    [InlineData(1280, 720,   0, 0,       1, 0,       0.5, 0,    0, 5,      -40, 50,      20, 5, 1240, 50)]
    [InlineData(1280, 720,   0, 0,       1, 1,       0.5, 0.5,  0, 0,      0, 0,         0, 0, 1280, 720)]
    [InlineData(1920, 720,   0, 0,       1, 1,       0.5, 0.5,  0, 0,      -100, -100,   61.24, 61.24, 1797.53, 597.53)]
    [InlineData(640, 720,    0.5, 0,     0.5, 0,     0.5, 0,    0, 0,      200, 100,     249.29, 0, 141.42, 70.71)]
    public void ElementsFollowAnchorsPivotAndCanvasScale(
        int sw, int sh, float minX, float minY, float maxX, float maxY, float pivX, float pivY,
        float posX, float posY, float sizeX, float sizeY, float x, float y, float w, float h)
    {
        var ui = new UiFixture(sw, sh);
        RectTransform rt = ui.Scene.CreateObject("panel", ui.Root).AddComponent<RectTransform>();
        rt.AnchorMin = new(minX, minY);
        rt.AnchorMax = new(maxX, maxY);
        rt.Pivot = new(pivX, pivY);
        rt.AnchoredPosition = new(posX, posY);
        rt.SizeDelta = new(sizeX, sizeY);

        // With stretched anchors SizeDelta is added to the anchor span: 1280 - 40 = 1240 wide, and
        // the centred pivot leaves 20 on either side. At 1920×720 the scale is sqrt(1.5 × 1) =
        // 1.2247, so a SizeDelta of -100 takes 122.47 pixels off, 61.24 from each edge.
        UiRect r = rt.ScreenRect;
        Assert.Equal(x, r.X, 1);
        Assert.Equal(y, r.Y, 1);
        Assert.Equal(w, r.Width, 1);
        Assert.Equal(h, r.Height, 1);
    }

    /// <summary>
    /// The scale is widthRatio^(1 - match) × heightRatio^match against 1280×720. At 2560×720 the
    /// ratios are 2 and 1, so match 0 gives 2, match 1 gives 1 and match 0.5 gives sqrt(2).
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(2560, 1440, 0.5f, 2f)]
    [InlineData(2560, 720, 0f, 2f)]
    [InlineData(2560, 720, 1f, 1f)]
    [InlineData(2560, 720, 0.5f, 1.41421f)]
    public void CanvasScaleBlendsWidthAndHeightRatios(int sw, int sh, float match, float expected)
    {
        var ui = new UiFixture(sw, sh);
        ui.Canvas.MatchWidthOrHeight = match;
        Assert.Equal(expected, ui.Canvas.CurrentScale, 4);
        // The canvas's own rectangle is in canvas units, so its width is the screen width divided
        // by the scale: 2560 / 1.41421 is about 1810.2.
        Assert.Equal(sw / expected, ui.Canvas.RectTransform.Rect.Width, 1);
    }

    [Fact]
    public void ChildrenFollowWhenAParentMovesResizesOrTheWindowChanges()
    {
        var ui = new UiFixture();
        SceneObject parent = ui.Element("parent", 100, 100, 400, 200);
        RectTransform child = ui.Scene.CreateObject("child", parent).AddComponent<RectTransform>();
        // Both anchors and the pivot sit at top centre, so the child hangs from the middle of the
        // parent's top edge: x = 100 + 200 - 25 = 275, y = 100 + 200 - 20 = 280.
        child.AnchorMin = new(0.5f, 1f);
        child.AnchorMax = new(0.5f, 1f);
        child.Pivot = new(0.5f, 1f);
        child.SizeDelta = new(50, 20);
        Assert.Equal(new UiRect(275, 280, 50, 20), child.ScreenRect);

        RectTransform p = parent.GetComponent<RectTransform>()!;
        // No frame runs before the next read, so the child's rectangle must already reflect the
        // parent's new size: x = 100 + 100 - 25, y = 100 + 300 - 20.
        p.SizeDelta = new(200, 300);
        Assert.Equal(new UiRect(175, 380, 50, 20), child.ScreenRect);

        p.AnchoredPosition = new(0, 0);
        // Scale grows the parent from its pivot at the origin to 400×600 pixels and doubles the
        // child with it, to 100×40 hanging from (200, 600).
        parent.LocalScale = new Vector3(2, 2, 1);
        Assert.Equal(new UiRect(150, 560, 100, 40), child.ScreenRect);

        // The screen size reaches the canvas through a frame, so this change is scripted and needs
        // the Run. Both ratios become 2, which doubles the last rectangle.
        ui.Script.At(ui.Frame, f => { f.ScreenWidth = 2560; f.ScreenHeight = 1440; });
        ui.Run(1);
        Assert.Equal(new UiRect(300, 1120, 200, 80), child.ScreenRect);
    }

    [Fact]
    public void ScreenPointsConvertToPointsMeasuredFromThePivot()
    {
        var ui = new UiFixture(2560, 1440);
        RectTransform rt = ui.Element("palette", 100, 50, 200, 100).GetComponent<RectTransform>()!;
        // AnchoredPosition places the pivot, so changing the pivot shifts the rectangle around the
        // same point. It now covers 0…400 by 0…200 on screen.
        rt.Pivot = new(0.5f, 0.5f);
        // Canvas scale 2: pivot at ((100 + 0) * 2, (50 + 0) * 2) = (200, 100) on screen.
        Assert.True(rt.ScreenPointToLocalPoint(new Vector2(260, 80), out Vector2 local));
        // (260 - 200) / 2 = 30 and (80 - 100) / 2 = -10; the next line checks that the inverse
        // conversion returns the starting point.
        Assert.Equal(new Vector2(30, -10), local);
        Assert.Equal(new Vector2(260, 80), rt.LocalPointToScreenPoint(local));
        Assert.True(rt.Contains(new Vector2(0, 0)));
        Assert.False(rt.Contains(new Vector2(401, 100)));

        // A zero scale flattens the element, so no local point can be solved for. The conversion
        // reports false and leaves zero in the out value.
        rt.Owner.LocalScale = new Vector3(0, 1, 1);
        Assert.False(rt.ScreenPointToLocalPoint(new Vector2(260, 80), out local));
        Assert.Equal(Vector2.Zero, local);
    }

    [Fact]
    public void ALayoutGroupStacksActiveChildrenAndFitsItsHeight()
    {
        var ui = new UiFixture();
        SceneObject list = ui.Element("list", 0, 0, 300, 10);
        // With the pivot on the top edge, fitting the height moves only the bottom edge and the
        // top stays at 700.
        list.GetComponent<RectTransform>()!.Pivot = new(0, 1);
        list.GetComponent<RectTransform>()!.AnchoredPosition = new(0, 700);
        LayoutGroup group = list.AddComponent<LayoutGroup>();
        group.PaddingTop = 5;
        group.PaddingLeft = 10;
        group.PaddingRight = 10;
        group.Spacing = new(0, 4);
        var entries = new List<RectTransform>();
        for (int i = 0; i < 3; i++) entries.Add(ui.Element($"e{i}", 0, 0, 50, 30, list).GetComponent<RectTransform>()!);
        // An inactive entry takes neither a row nor a gap. Entry 0 starts at 700 - 5 - 30 = 665
        // and entry 2 follows directly at 665 - 4 - 30 = 631; their width is 300 - 10 - 10 = 280,
        // not the 50 they were given.
        entries[1].Owner.SetActive(false);

        ui.Run(1);
        Assert.Equal(new UiRect(10, 665, 280, 30), entries[0].ScreenRect);
        Assert.Equal(new UiRect(10, 631, 280, 30), entries[2].ScreenRect);
        Assert.Equal(5 + 30 + 4 + 30, list.GetComponent<RectTransform>()!.Height, 3);
    }
}

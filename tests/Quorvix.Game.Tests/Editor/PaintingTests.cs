/*
 * Drives the paint mode of the building scene through its real buttons, sliders and taps, then
 * compares what the user sees with what is recorded. The constructor sets up a current creation
 * with two extra blocks that the tests paint. A test enters paint mode with Open, picks a colour
 * through SetColor, the sliders or the palette, and taps a part, after which its material,
 * obj_info and stored block are checked. Closing paint mode empties the list of used colours, and
 * the next opening builds it again.
 */
using System.Numerics;
using Quorvix.Game.Editor;
using Quorvix.Game.Physics;
using Quorvix.Game.Records;
using Quorvix.Platform.Interface;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Tests.Editor;

public sealed class PaintingTests : IDisposable
{
    private readonly PlacementFixture _f = new();
    private readonly creation _cr;
    private readonly SceneObject _a, _b;

    public PaintingTests()
    {
        _cr = _f.NewCreation();
        // Side by side across the view, apart from the root block.
        Vector3 right = _f.Camera.Owner.Right * 1.6f;
        // Blocks are one unit wide, so 1.6 units between centres leaves a gap on either side of
        // the root block, and a tap on one cannot land on its neighbour.
        _a = Place(right);
        _b = Place(-right);
    }

    public void Dispose() => _f.Dispose();

    private constructor Cons => _f.Cons;

    /// <summary>
    /// With wa = 1 and the other rotation terms unset, the part is not turned; at is a position
    /// within the creation, whose own root block stands at its origin.
    /// </summary>
    private SceneObject Place(Vector3 at) =>
        Cons.CreateObject(_cr, new ConstructionBlock { trs = new TRS { xp = at.X, yp = at.Y, zp = at.Z, wa = 1, xs = 1, ys = 1, zs = 1 } })!;

    /// <summary>
    /// A block's origin lies in its bottom face, so its centre is half a unit up.
    /// </summary>
    private static Vector3 Middle(SceneObject part) => part.TransformPoint(new Vector3(0, 0.5f, 0));

    /// <summary>
    /// Returns the shared instance and not a colour, which lets tests tell whether two parts use
    /// one and the same material.
    /// </summary>
    private static Material Surface(SceneObject part) => part.Find("body")!.GetComponent<MeshRenderer>()!.SharedMaterial!;

    /// <summary>
    /// The record is found through the part's id; Single makes the test fail if the id is missing
    /// or stored twice.
    /// </summary>
    private ObjectColor? Record(SceneObject part) =>
        _cr.creation_data.blocks!.Single(b => b.id == part.GetComponent<obj_id>()!.id).color;

    private void Open()
    {
        // As on the building screen, which the wheel editor is opened from.
        Cons.constructor_gui.SetActive(true);
        Cons.OpenCarControlsEditor();
        // The newly shown editor gets a frame before its paint entry is clicked, so that the entry
        // has a place on the screen.
        _f.Game.Host.Run(1);
        _f.Game.Click(_f.Game.Ui("car_controls_setup/editor/chose_editor/list/paint"));
    }

    private void PaintWith(Color c, SceneObject part)
    {
        // The colour has to be chosen before the tap, because the tap applies whatever the current
        // paint colour is.
        Cons.SetColor(c);
        _f.ClickAt(Middle(part));
    }

    // New parts are painted in the standard colour, which is therefore the first used one.
    private List<Color> Swatches() => Cons.used_colors.Select(b => b.used_color).Skip(1).ToList();

    [Fact]
    public void The_wheel_editor_opens_painting_which_hides_the_anchors_and_closing_restores_both()
    {
        Open();
        Assert.Equal(("color_paint", false, true), (Cons.state, Cons.car_controls_root.ActiveSelf, Cons.color_paint_gui.ActiveSelf));
        Assert.All(_cr.Owner.GetComponentsInChildren<anhor>(includeInactive: true), a => Assert.False(a.Owner.ActiveSelf));

        Cons.CloseColorPaint();
        Assert.Equal(("wait", true, false), (Cons.state, Cons.car_controls_root.ActiveSelf, Cons.color_paint_gui.ActiveSelf));
        Assert.All(_cr.Owner.GetComponentsInChildren<anhor>(includeInactive: true), a => Assert.True(a.Owner.ActiveSelf));
    }

    [Fact]
    public void A_tap_paints_the_surface_the_part_and_its_record_and_nearly_equal_colours_share_one_material()
    {
        Open();
        var first = new Color(0.8f, 0.1f, 0.1f);
        // Each channel is 0.005 away from the first colour, close enough to reuse its material.
        // That material keeps the first colour, 0.8, while the part and its record keep the exact
        // 0.805.
        var second = new Color(0.805f, 0.105f, 0.095f);
        PaintWith(first, _a);
        PaintWith(second, _b);

        Assert.Same(Surface(_a), Surface(_b));
        Assert.Equal(first, Surface(_a).Color);
        Assert.Equal((first, second), (_a.GetComponent<obj_info>()!.obj_color, _b.GetComponent<obj_info>()!.obj_color));
        Assert.Equal((0.805f, 0.105f, 0.095f, 1f), (Record(_b)!.r, Record(_b)!.g, Record(_b)!.b, Record(_b)!.a));
        // The anchors stay as they were.
        Assert.All(_a.GetComponentsInChildren<anhor>(includeInactive: true),
            a => Assert.Equal(new Color(0.3f, 0.9f, 0.5f, 0.5f), a.Owner.GetComponent<MeshRenderer>()!.SharedMaterial!.Color));
        // The last material is still the first colour's, so the second tap added none.
        Assert.Equal(first, Cons.paint_materials[^1].Color);
    }

    [Fact]
    public void A_tap_on_another_creation_changes_nothing()
    {
        // Stands nearer to the camera than the current creation, 6 units against 8, and off to the
        // left, so the tap reaches it unobstructed.
        creation other = _f.NewCreation(ahead: 6f, aside: -2.5f, current: false);
        SceneObject foreign = Cons.CreateObject(other, new ConstructionBlock { trs = new TRS { yp = 1, wa = 1, xs = 1, ys = 1, zs = 1 } })!;
        _f.Game.Host.Run(1);
        Material before = Surface(foreign);
        Color colour = foreign.GetComponent<obj_info>()!.obj_color;
        int materials = Cons.paint_materials.Count;
        Open();
        PaintWith(Color.Red, foreign);
        Assert.Same(before, Surface(foreign));
        Assert.Equal(colour, foreign.GetComponent<obj_info>()!.obj_color);
        Assert.Equal(materials, Cons.paint_materials.Count);
    }

    private static Vector3 Vec(Color c) => new(c.R, c.G, c.B);

    [Fact]
    public void Used_colours_are_listed_once_each_in_the_order_first_used_and_rebuilt_at_every_opening()
    {
        Open();
        PaintWith(Color.Red, _a);
        PaintWith(Color.Green, _b);
        // This is nearly red, so it adds no swatch. Green stays listed although _b no longer wears
        // it, both now and after the list is rebuilt.
        PaintWith(new Color(1f, 0.004f, 0f), _b);
        Assert.Equal([Color.Red, Color.Green], Swatches());
        Assert.Equal(3, Cons.used_colors_list.Children.Count);

        Cons.CloseColorPaint();
        Assert.Empty(Cons.used_colors);
        // Blue is chosen but never painted with, so it must not turn up among the used colours.
        Cons.SetColor(Color.Blue);
        Open();
        Assert.Equal([Color.Red, Color.Green], Swatches());
        Assert.Equal(3, Cons.used_colors_list.Children.Count);

        // A swatch makes its colour the paint colour and moves the sliders to it.
        _f.Game.Host.Run(1); // the list lays its new swatches out
        // Index 0 is the standard colour and 1 is red, which makes 2 the green swatch.
        _f.Game.Click(Cons.used_colors[2].Owner);
        Assert.Equal(Color.Green, Cons.color_paint_color);
        Assert.Equal((0f, 1f, 0f), (Cons.color_paint_r_slider.Value, Cons.color_paint_g_slider.Value, Cons.color_paint_b_slider.Value));
    }

    [Fact]
    public void Sliders_set_one_channel_each_and_brightness_moves_all_three_without_limit()
    {
        Open();
        Cons.SetColor(new Color(0.5f, 0.5f, 0.5f));
        Cons.color_paint_r_slider.SetValue(0.9f);
        Cons.color_paint_b_slider.SetValue(0.1f);
        Assert.Equal(new Color(0.9f, 0.5f, 0.1f), Cons.color_paint_color);
        _f.Game.Host.Run(1); // the panel lays its buttons out
        for (int i = 0; i < 4; i++) _f.Game.Click(_f.Game.Ui("constructor/color_paint/pallete/brighter"));
        _f.Game.Click(_f.Game.Ui("constructor/color_paint/pallete/darker"));
        // A click shifts all channels by 0.1. Four up and one down add 0.3, taking 0.9, 0.5, 0.1
        // to 1.2, 0.8, 0.4; eight more down give 0.4, 0, -0.4. The sliders stay at the values they
        // had before the brightness clicks.
        Assert.Equal(new Vector3(1.2f, 0.8f, 0.4f), Vec(Cons.color_paint_color), new Vec3Comparer());
        for (int i = 0; i < 8; i++) _f.Game.Click(_f.Game.Ui("constructor/color_paint/pallete/darker"));
        Assert.Equal(new Vector3(0.4f, 0f, -0.4f), Vec(Cons.color_paint_color), new Vec3Comparer());
        Assert.Equal((0.9f, 0.5f, 0.1f), (Cons.color_paint_r_slider.Value, Cons.color_paint_g_slider.Value, Cons.color_paint_b_slider.Value));
    }

    [Fact]
    public void Pressing_the_palette_takes_the_colour_under_the_pointer()
    {
        Open();
        _f.Game.Host.Run(1);
        RectTransform palette = Cons.color_paint_pallete_rect;
        // Y counts upwards, so the case one pixel above rect.Y is the bottom of the grey strip,
        // its black end. The points lie one pixel inside the edges to be sure of hitting the
        // palette.
        UiRect rect = palette.ScreenRect;
        // Left edge, half way up: the first hue at full strength. Right edge, top: the white end of the grey strip.
        (Vector2 At, Vector3 Expected)[] cases =
        [
            (new Vector2(rect.X + 1, rect.Y + rect.Height / 2), new Vector3(1, 0, 0)),
            (new Vector2(rect.X + rect.Width - 1, rect.Y + rect.Height - 1), new Vector3(1, 1, 1)),
            (new Vector2(rect.X + rect.Width - 1, rect.Y + 1), new Vector3(0, 0, 0)),
        ];
        foreach ((Vector2 at, Vector3 expected) in cases)
        {
            _f.Game.Host.Script.Click(_f.Game.Host.FrameNumber, at);
            _f.Game.Host.Run(2);
            // One pixel in from an edge the colour is not quite the pure one, hence the wide
            // tolerance.
            Assert.Equal(expected, Vec(Cons.color_paint_color), new Vec3Comparer(0.03f));
            Assert.Equal(expected.X, Cons.color_paint_r_slider.Value, 0.03f);
        }
        // Picking paints nothing.
        Assert.Single(Cons.paint_materials);
    }

    private sealed class Vec3Comparer(float tolerance = 1e-4f) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal, so they must share a hash code; a constant
        /// ensures that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}

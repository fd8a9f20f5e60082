/*
 * Tests the gizmo that moves and turns the preview copies during correction. The constructor
 * selects one part and starts a move, so each test begins with the gizmo standing at a live copy.
 * Drags are scripted as mouse or touch input on projected handle positions, then frames are run to
 * the middle and past the end of the gesture. The checks cover snapping, the copies following the
 * gizmo, the camera holding still and the drag ending cleanly.
 */
using System.Numerics;
using Quorvix.Game.Editor;
using Quorvix.Game.Physics;
using Quorvix.Game.Records;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Tests.Editor;

public sealed class GizmoTests : IDisposable
{
    private readonly PlacementFixture _f = new();
    private readonly creation _cr;
    private readonly SceneObject _part;

    public GizmoTests()
    {
        _cr = _f.NewCreation();
        _part = Cons.CreateObject(_cr, new ConstructionBlock { trs = new TRS { xp = 1, yp = 1, wa = 1, xs = 1, ys = 1, zs = 1 } })!;
        _f.Game.Host.Run(2);
        Cons.constructor_gui.SetActive(true);
        // The mode is opened directly here, without going through the controls editor. The part
        // has to be selected before CorrectObjects, which makes the copy and the gizmo; the frames
        // after it let the handles become ready for a press.
        Cons.OpenCorrecting();
        Assert.True(Cons.Correction.Toggle(_part));
        Cons.CorrectObjects();
        _f.Game.Host.Run(2);
    }

    public void Dispose() => _f.Dispose();

    private constructor Cons => _f.Cons;
    private SceneObject Gizmo => Cons.correction_gizmo!;

    /// <summary>Drags with the mouse or a finger from a handle's middle towards its far end by <paramref name="pixels"/>, checking the camera holds still meanwhile.</summary>
    private void DragHandle(string path, Vector3 towards, float pixels, bool finger = false)
    {
        SceneObject handle = Gizmo.Find(path)!;
        Vector2 from = _f.ScreenOf(handle.Position);
        // The screen direction comes from projecting the handle and a point further along its
        // axis. The two must land on different pixels, or there is no direction to normalise.
        Vector2 way = Vector2.Normalize(_f.ScreenOf(handle.Position + towards) - from);
        long at = _f.Game.Host.FrameNumber;
        if (finger) _f.Game.Host.Script.TouchDrag(at, from, from + way * pixels, 20);
        else _f.Game.Host.Script.Drag(at, from, from + way * pixels, 20);
        // The gesture lasts 20 frames. After 10 it is under way, so the gizmo must report a move;
        // 14 more take it past the release, when the flag must be cleared. The camera is sampled
        // at the midpoint and compared at the end.
        _f.Game.Host.Run(10);
        Assert.True(Cons.gimo_move);
        Vector3 pivot = Cons.cam_control.cam_pos;
        Quaternion view = _f.Camera.Owner.Rotation;
        _f.Game.Host.Run(14);
        Assert.Equal((pivot, view), (Cons.cam_control.cam_pos, _f.Camera.Owner.Rotation));
        Assert.False(Cons.gimo_move);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Dragging_a_move_handle_slides_the_copies_along_its_axis_in_half_steps_and_holds_the_camera(bool finger)
    {
        Vector3 start = Gizmo.Position, copy = Cons.correcting_objects.Single().obj!.Position;
        DragHandle("move/x", Vector3.UnitX, 150, finger);
        Vector3 travel = Gizmo.Position - start;
        Assert.Equal((0f, 0f), (travel.Y, travel.Z));
        // How far 150 pixels reach depends on the view, so the travel is only bounded. At least 1
        // also rules out a handle that never moved, which would pass the snapping check.
        Assert.InRange(travel.X, 1f, 3f);
        // Doubling a half-step gives a whole number: 1.5 becomes 3 and leaves 0, while 1.3 becomes
        // 2.6 and leaves -0.4.
        Assert.Equal(0f, travel.X * 2 - MathF.Round(travel.X * 2), 4);
        Assert.Equal(copy + travel, Cons.correcting_objects.Single().obj!.Position);

        // Applied, the part stands where the gizmo took it.
        _f.Game.Host.Run(2);
        Cons.CorrectingEnd();
        _f.Game.Host.Run(1);
        // The applied part is the last living one in the list. It started at x = 1, so it must now
        // stand at 1 plus the travel.
        SceneObject moved = _cr.creation_objects.Last(p => !p.IsDestroyed);
        Assert.Equal(1 + travel.X, _cr.Owner.InverseTransformPoint(moved.Position).X, 4);
    }

    [Fact]
    public void A_finger_lifted_over_a_panel_button_still_ends_the_drag()
    {
        SceneObject handle = Gizmo.Find("move/x")!;
        Vector2 from = _f.ScreenOf(handle.Position);
        Vector2 button = BuildingFixture.CentreOf(_f.Game.Ui("constructor/correcting/manipulate/bar/move_x+"));
        long at = _f.Game.Host.FrameNumber;
        // One finger goes down on the handle, slides for ten frames to a panel button and lifts on
        // the eleventh. The release therefore happens over the interface, where it could be taken
        // for a button press and leave the drag hanging.
        _f.Game.Host.Script.Touch(at, 0, Quorvix.Platform.Input.TouchPhase.Began, from);
        for (int i = 1; i <= 10; i++) _f.Game.Host.Script.Touch(at + i, 0, Quorvix.Platform.Input.TouchPhase.Moved, Vector2.Lerp(from, button, i / 10f));
        _f.Game.Host.Script.Touch(at + 11, 0, Quorvix.Platform.Input.TouchPhase.Ended, button);
        _f.Game.Host.Run(6);
        Assert.True(Cons.gimo_move, "the drag did not start on the handle");
        while (_f.Game.Host.FrameNumber <= at + 11) _f.Game.Host.RunFrame();
        // Confirms the setup: if the finger were lifted elsewhere, the checks below would prove
        // nothing.
        Assert.True(_f.Scene.Input.IsPointerOverInterface(0), "the finger was not lifted over the button");
        _f.Game.Host.Run(2);
        Assert.Equal((ManipulatorState.wait, false), (Gizmo.GetComponent<manipulator>()!.state, Cons.gimo_move));
        Vector3 rest = Gizmo.Position;
        // Ten more frames without a finger show that the gizmo no longer follows the old drag.
        _f.Game.Host.Run(10);
        Assert.Equal(rest, Gizmo.Position);
    }

    [Fact]
    public void A_snapped_turn_goes_in_equal_steps_both_ways_and_a_press_beside_the_handles_does_nothing()
    {
        Cons.SetManipulaterRotation();
        _f.Game.Host.Run(1);
        SceneObject handle = Gizmo.Find("rotate/yr")!;
        DragHandle("rotate/yr", handle.Up, 200);
        // The pattern just names the dot product s. After a turn by an angle about y, the x part
        // of forward is the sine of that angle, so the arcsine gives the turn in degrees. The
        // clamp keeps a value rounded slightly past 1 from giving NaN.
        float turned = Vector3.Dot(Gizmo.Forward, Vector3.UnitX) is var s ? MathF.Asin(Math.Clamp(s, -1, 1)) * 180 / MathF.PI : 0;
        Assert.NotEqual(0f, turned, 1);
        // A whole number of turn steps leaves nothing after rounding. The check before it makes
        // sure the turn was not zero, which would pass here too.
        Assert.Equal(0f, turned / manipulator.TurnStep - MathF.Round(turned / manipulator.TurnStep), 2);
        Assert.Equal(Vector3.UnitY, Gizmo.Up, new Near());

        Quaternion before = Gizmo.Rotation;
        // Starts well to the side of the gizmo and drags 200 pixels, so a press that misses the
        // handles must neither turn it nor start a move.
        _f.Game.Host.Script.Drag(_f.Game.Host.FrameNumber, new Vector2(20, 360), new Vector2(220, 360), 10);
        _f.Game.Host.Run(14);
        Assert.Equal(before, Gizmo.Rotation);
        Assert.False(Cons.gimo_move);
    }

    /// <summary>
    /// Values halfway between two grid points go to the even multiple: 0.25 doubles to 0.5 and
    /// rounds to 0, 0.75 doubles to 1.5 and rounds to 2, giving 1, and 1.25 doubles to 2.5 and also
    /// gives 1. 1.3 is past halfway and gives 1.5.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0f)]
    [InlineData(0.75f, 1f)]
    [InlineData(-0.25f, 0f)]
    [InlineData(1.25f, 1f)]
    [InlineData(1.3f, 1.5f)]
    public void Snapping_puts_positions_on_the_half_unit_grid(float v, float snapped) =>
        Assert.Equal(new Vector3(snapped), manipulator.Snap(new Vector3(v)));

    [Fact]
    public void The_world_axes_mark_stays_at_its_screen_place_unturned()
    {
        SceneObject axes = Gizmo.Find("axes")!;
        // Turns the gizmo first, so an axes mark that simply followed its parent would fail the
        // rotation check.
        Cons.CorrectingRotatePreview(Vector3.UnitY, 90);
        _f.Game.Host.Run(2);
        axies_gizmos mark = axes.GetComponent<axies_gizmos>()!;
        Assert.Equal(Quaternion.Identity, axes.Rotation);
        // Whole hundreds of pixels: 1280 counts as 1200.
        Assert.Equal(mark.screen_procent.X * 12, _f.Camera.WorldToScreenPoint(axes.Position).X, 1);
    }

    private sealed class Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
        /// <summary>
        /// Nearness cannot be hashed consistently, so one constant keeps the rule that equal values
        /// share a hash.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}

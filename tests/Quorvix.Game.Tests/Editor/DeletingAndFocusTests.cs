/*
 * Covers two modes of the building screen: deleting parts, singly or all at once, and focusing the
 * camera pivot on a tapped point. Every test starts from a creation with its root block and one
 * part placed on top through the normal preview and confirm steps. The tests then switch modes,
 * tap in the world and check the state name, the visible panels, the scene objects and the saved
 * blocks together, since these have to change in step.
 */
using System.Numerics;
using Quorvix.Game.Editor;
using Quorvix.Game.Physics;
using Quorvix.Game.Records;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Tests.Editor;

public sealed class DeletingAndFocusTests : IDisposable
{
    private readonly PlacementFixture _f = new();
    private readonly creation _cr;
    private readonly SceneObject _part;

    public DeletingAndFocusTests()
    {
        _cr = _f.NewCreation();
        _f.ClickAt(PlacementFixture.AnchorOf(_cr.root_cube_inst!, Vector3.UnitY).Position);
        Cons.CreateObjectHelper();
        _f.Game.Host.Run(1);
        _part = _cr.creation_objects[^1];
    }

    public void Dispose() => _f.Dispose();

    private constructor Cons => _f.Cons;

    /// <summary>
    /// A part's origin is on its bottom face, so the centre of a one-unit body is half a unit up.
    /// </summary>
    private static Vector3 Middle(SceneObject part) => part.TransformPoint(new Vector3(0, 0.5f, 0));

    [Fact]
    public void A_tap_in_deleting_removes_the_part_and_its_record_but_never_the_root_block()
    {
        Cons.GoToDeleteMode();
        Assert.Equal(("deleting", false, true), (Cons.state, Cons.building_gui.ActiveSelf, Cons.delete_gui.ActiveSelf));

        // The root block is tapped first, while deleting is active, and must survive; the same
        // kind of tap on the part then works, which shows the first one was refused and not
        // missed.
        _f.ClickAt(Middle(_cr.root_cube_inst!));
        Assert.False(_cr.root_cube_inst!.IsDestroyed);
        _f.ClickAt(Middle(_part));
        Assert.True(_part.IsDestroyed);
        Assert.Empty(_cr.creation_data.blocks!);
        // The part must leave the creation's list as well as the scene, so the root block is all
        // that remains.
        Assert.Equal([_cr.root_cube_inst], _cr.creation_objects);

        Cons.CloseDeleteMode();
        Assert.Equal(("building", true, false), (Cons.state, Cons.building_gui.ActiveSelf, Cons.delete_gui.ActiveSelf));
    }

    [Fact]
    public void A_tap_on_a_part_of_another_creation_deletes_nothing()
    {
        // Not being current is what protects this creation: _cr stays the one under edit, and a
        // tap on the other's part must leave both the object and its record.
        creation other = _f.NewCreation(ahead: 6f, aside: -2.5f, current: false);
        SceneObject foreign = Cons.CreateObject(other, new ConstructionBlock { trs = new TRS { yp = 1, wa = 1, xs = 1, ys = 1, zs = 1 } })!;
        _f.Game.Host.Run(1);
        Cons.GoToDeleteMode();
        _f.ClickAt(Middle(foreign));
        Assert.False(foreign.IsDestroyed);
        Assert.Single(other.creation_data.blocks!);
    }

    [Fact]
    public void Delete_all_asks_first_and_cancelling_deletes_nothing()
    {
        Cons.GoToDeleteMode();
        Cons.DeleteAll();
        Assert.Equal(("wait", false, true), (Cons.state, Cons.delete_gui.ActiveSelf, Cons.delete_all_window.ActiveSelf));
        // While the question is open the state is "wait", so a tap on a part must not reach the
        // deleting code.
        _f.ClickAt(Middle(_part));
        Assert.False(_part.IsDestroyed);

        Cons.DeleteAllCansel();
        _f.Game.Host.Run(1);
        Assert.Equal(("deleting", true, false), (Cons.state, Cons.delete_gui.ActiveSelf, Cons.delete_all_window.ActiveSelf));
        Assert.False(_part.IsDestroyed);
        Assert.Single(_cr.creation_data.blocks!);

        // Asked a second time and confirmed, it removes the part and its record, keeps the root
        // block and returns to deleting, not to building.
        Cons.DeleteAll();
        Cons.DeleteAllOk();
        _f.Game.Host.Run(1);
        Assert.True(_part.IsDestroyed);
        Assert.False(_cr.root_cube_inst!.IsDestroyed);
        Assert.Empty(_cr.creation_data.blocks!);
        Assert.Equal("deleting", Cons.state);
    }

    [Fact]
    public void Focus_moves_the_pivot_to_the_tapped_point_ignores_the_sky_and_resets_to_the_creation_object()
    {
        Cons.OpenFocusGUI();
        Assert.Equal(("focus", false, true), (Cons.state, Cons.building_gui.ActiveSelf, Cons.focus_gui.ActiveSelf));
        Vector3 at = Middle(_part);
        _f.ClickAt(at);
        // The pivot goes to where the ray met the part's surface.
        Vector3 local = Vector3.Abs(_part.InverseTransformPoint(Cons.cam_control.cam_pos) - new Vector3(0, 0.5f, 0));
        // The largest distance from the centre along any axis tells whether the point is on a
        // face: a hit in the middle of the top gives 0.5, the centre itself would give 0. The
        // range leaves room for a collider slightly smaller than the body.
        Assert.True(MathF.Max(local.X, MathF.Max(local.Y, local.Z)) is > 0.45f and < 0.51f, $"pivot at {local} from the part's centre");

        Vector3 before = Cons.cam_control.cam_pos;
        SceneObject camera = _f.Camera.Owner;
        // A point far ahead and well above the view direction, where there is nothing to hit. The
        // pivot must keep exactly its old value.
        _f.ClickAt(camera.Position + camera.Forward * 50f + camera.Up * 40f);
        Assert.Equal(before, Cons.cam_control.cam_pos);

        // The creation's own object, not its root block, is the home of the pivot.
        _cr.root_cube_inst!.LocalPosition = new Vector3(0, 0, 3);
        // The root block has just been moved 3 units away, so the two possible homes differ and
        // the next check can tell which one was used.
        Cons.ResetFocus();
        Assert.Equal(_cr.Owner.Position, Cons.cam_control.cam_pos);

        Cons.CloseFocusGUI();
        Assert.Equal(("building", true, false), (Cons.state, Cons.building_gui.ActiveSelf, Cons.focus_gui.ActiveSelf));
    }
}

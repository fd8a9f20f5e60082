/*
 * Exercises correction mode: parts of a creation are selected, then mirrored, duplicated, moved or
 * turned as preview copies, and the result is applied or cancelled. The constructor puts two
 * parts, _a and _b, into a fresh creation, and the tests check the scene objects and the saved
 * records against them. A test opens the mode with Open, selects parts, starts an operation, and
 * finishes through Apply or a cancel button. Frames must run between these steps, because panel
 * layout, colliders and destruction take effect as the host advances. Positions are compared in
 * the creation's own space.
 */
using System.Numerics;
using Quorvix.Game.Editor;
using Quorvix.Game.Physics;
using Quorvix.Game.Records;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Tests.Editor;

/// <summary>
/// xUnit builds a new instance for each test case, so every case starts with its own scene and two
/// unmoved parts, and Dispose tears that scene down afterwards.
/// </summary>
public sealed class CorrectionTests : IDisposable
{
    private readonly PlacementFixture _f = new();
    private readonly creation _cr;
    private readonly SceneObject _a, _b;

    /// <summary>
    /// The two parts differ in x and z but share y = 1, so a mirror or turn that mixes up axes
    /// gives a wrong position for at least one of them. The two frames let the new parts settle
    /// into the scene before a test taps them.
    /// </summary>
    public CorrectionTests()
    {
        _cr = _f.NewCreation();
        _a = Place(new Vector3(1, 1, 0));
        _b = Place(new Vector3(2, 1, 1));
        _f.Game.Host.Run(2);
    }

    public void Dispose() => _f.Dispose();

    private constructor Cons => _f.Cons;

    /// <summary>
    /// A rotation of (0, 0, 0, 1) is the identity and the scales are one, so the part stands
    /// unturned at the given point of the creation.
    /// </summary>
    private SceneObject Place(Vector3 at) =>
        Cons.CreateObject(_cr, new ConstructionBlock { trs = new TRS { xp = at.X, yp = at.Y, zp = at.Z, wa = 1, xs = 1, ys = 1, zs = 1 } })!;

    /// <summary>
    /// Undoes the placement of the creation in the world, so expected values can be written in the
    /// same coordinates that Place takes.
    /// </summary>
    private Vector3 Local(SceneObject part) => _cr.Owner.InverseTransformPoint(part.Position);

    private static string Id(SceneObject part) => part.GetComponent<obj_id>()!.id!;

    /// <summary>
    /// Destroyed parts can still be in the list, and the root block is in it too; both are dropped
    /// so that counts cover living, added parts. ToList takes a snapshot that later changes to the
    /// creation do not alter.
    /// </summary>
    private List<SceneObject> Parts() => _cr.creation_objects.Where(c => !c.IsDestroyed && c != _cr.root_cube_inst).ToList();

    /// <summary>
    /// Enters correction through the controls editor, as a player would. The constructor interface
    /// has to be active first, and the frame after opening the editor comes before the click on its
    /// button. Tests call this again for a second round once the first has ended.
    /// </summary>
    private void Open()
    {
        Cons.constructor_gui.SetActive(true);
        Cons.OpenCarControlsEditor();
        _f.Game.Host.Run(1);
        _f.Game.Click(_f.Game.Ui("car_controls_setup/editor/chose_editor/list/correct"));
        _f.Game.Host.Run(1); // the panel's bar lays its buttons out
    }

    private void SelectBoth()
    {
        Select(_a);
        Select(_b);
    }

    // The top face's middle: nothing stands above these parts, so the tap reaches them.
    private void Tap(SceneObject part) => _f.ClickAt(part.TransformPoint(new Vector3(0, 0.98f, 0)));

    /// <summary>
    /// Toggle also deselects, so this must be called once per part and round. Asserting the result
    /// makes a refused part fail here instead of as a wrong count later.
    /// </summary>
    private void Select(SceneObject part) => Assert.True(Cons.Correction.Toggle(part));

    /// <summary>
    /// Ends the operation through the overlap check. It does not assert success: when the copies
    /// overlap something, the question window opens and the state stays "correction_move", so
    /// callers check what they expect.
    /// </summary>
    private void Apply()
    {
        _f.Game.Host.Run(3); // the copies' colliders reach the physics world at the next step
        Cons.CorrectingEnd();
        _f.Game.Host.Run(2);
    }

    [Fact]
    public void Taps_toggle_parts_of_the_current_creation_only_and_cancelling_the_selection_changes_nothing()
    {
        // The second creation is made with current: false, so _cr stays the one being corrected
        // and the foreign part is a valid object that must still be refused.
        creation other = _f.NewCreation(ahead: 6f, aside: -3f, current: false);
        SceneObject foreign = Cons.CreateObject(other, new ConstructionBlock { trs = new TRS { yp = 1, wa = 1, xs = 1, ys = 1, zs = 1 } })!;
        _f.Game.Host.Run(2);
        // The material is remembered before the selection recolours the part, so the later checks
        // can compare the very same instance instead of a lookalike.
        Material look = _a.Find("body")!.GetComponent<MeshRenderer>()!.SharedMaterial!;
        Open();
        Assert.Equal(("correcting_select_obj", false, true), (Cons.state, Cons.car_controls_root.ActiveSelf, Cons.correcting_select_objs.ActiveSelf));

        Tap(_a);
        Tap(_b);
        Tap(foreign);
        // The foreign part was tapped last and is missing, and the two accepted parts are listed
        // in the order they were tapped.
        Assert.Equal([_a, _b], Cons.correcting_objects.Select(e => e.obj));
        Assert.Same(Cons.allow_preview_material, _a.Find("body")!.GetComponent<MeshRenderer>()!.SharedMaterial);

        // A second tap takes the part out of the selection and must give it back its own material,
        // while _b stays selected.
        Tap(_a);
        Assert.Equal([_b], Cons.correcting_objects.Select(e => e.obj));
        Assert.Same(look, _a.Find("body")!.GetComponent<MeshRenderer>()!.SharedMaterial);

        _f.Game.Click(_f.Game.Ui("constructor/correcting/select_objects/bar/cancel"));
        Assert.Equal(("wait", true, false), (Cons.state, Cons.car_controls_root.ActiveSelf, Cons.correcting_gui.ActiveSelf));
        Assert.Same(look, _b.Find("body")!.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.Equal(2, Parts().Count);
        Assert.Null(Cons.correction_gizmo);
    }

    // The selection's body boxes span x 0.5..2.5, y 1..2, z -0.5..1.5 in the creation; parts stand on their bottom face.
    public static TheoryData<string, Vector3, Vector3, Vector3, Vector3> Mirrors => new()
    {
        { "CorrectReflectXPluse", new(4, 1, 0), new(3, 1, 1), Vector3.UnitZ, Vector3.UnitY },
        { "CorrectReflectXMinuse", new(0, 1, 0), new(-1, 1, 1), Vector3.UnitZ, Vector3.UnitY },
        { "CorrectReflectYPluse", new(1, 3, 0), new(2, 3, 1), Vector3.UnitZ, -Vector3.UnitY },
        { "CorrectReflectYMinuse", new(1, 1, 0), new(2, 1, 1), Vector3.UnitZ, -Vector3.UnitY },
        { "CorrectReflectZPluse", new(1, 1, 3), new(2, 1, 2), -Vector3.UnitZ, Vector3.UnitY },
        { "CorrectReflectZMinuse", new(1, 1, -1), new(2, 1, -2), -Vector3.UnitZ, Vector3.UnitY },
    };

    /// <summary>
    /// Each coordinate on the mirrored axis becomes twice the face minus itself. For x+ the face is
    /// at 2.5, so x = 1 goes to 4 and x = 2 to 3; for z- it is at -0.5, so z = 0 goes to -1 and z =
    /// 1 to -2. An x mirror leaves forward and up as they were, a y mirror turns up over and a z
    /// mirror turns forward round.
    /// </summary>
    [Theory]
    [MemberData(nameof(Mirrors))]
    public void Mirroring_adds_real_parts_at_the_mirrored_poses_with_new_ids_and_keeps_the_originals(
        string side, Vector3 a, Vector3 b, Vector3 forward, Vector3 up)
    {
        (string, string) ids = (Id(_a), Id(_b));
        Open();
        SelectBoth();
        _f.Game.Click(_f.Game.Ui("constructor/correcting/select_objects/bar/mirror"));
        // The mirror button makes no copies yet; the state waits until a side is picked from the
        // next bar, which gets one frame before it is clicked.
        Assert.Equal("wait", Cons.state);
        _f.Game.Host.Run(1);
        _f.Game.Click(_f.Game.Ui("constructor/correcting/reflect/bar/" + side switch
        {
            "CorrectReflectXPluse" => "x+", "CorrectReflectXMinuse" => "x-", "CorrectReflectYPluse" => "y+",
            "CorrectReflectYMinuse" => "y-", "CorrectReflectZPluse" => "z+", _ => "z-",
        }));
        Assert.Equal("correction_move", Cons.state);
        Apply();

        Assert.Equal("wait", Cons.state);
        // Removing the two originals leaves the copies. Zip then pairs them with the expected
        // poses by position, so the copies must be listed in the order their originals were
        // selected.
        List<SceneObject> made = Parts().Except([_a, _b]).ToList();
        Assert.Equal(2, made.Count);
        foreach ((SceneObject part, Vector3 at) in made.Zip([a, b]))
        {
            Assert.True(Vector3.Distance(at, Local(part)) < 1e-4f, $"{side}: {Local(part)} instead of {at}");
            Assert.True(Vector3.Distance(forward, part.Forward) < 1e-4f && Vector3.Distance(up, part.Up) < 1e-4f, $"{side}: turned {part.Rotation}");
        }
        // Ids must be unique across originals and copies, and the saved blocks must hold exactly
        // the ids in the scene. Both sides are sorted because the order of the records does not
        // matter here.
        var all = Parts().Select(Id).ToList();
        Assert.Equal(all.Count, all.Distinct().Count());
        Assert.Equal(all.Order(), _cr.creation_data.blocks!.Select(x => x.id!).Order());
        Assert.Equal(ids, (Id(_a), Id(_b)));
        Assert.Equal((new Vector3(1, 1, 0), new Vector3(2, 1, 1)), (Local(_a), Local(_b)));
        Assert.NotSame(Cons.allow_preview_material, _a.Find("body")!.GetComponent<MeshRenderer>()!.SharedMaterial);
    }

    [Fact]
    public void A_shifted_duplicate_keeps_the_original_and_an_unshifted_one_asks_before_sitting_inside_it()
    {
        Open();
        Select(_a);
        Cons.CorrectDuplicateObjects();
        Apply();
        SceneObject copy = Parts().Except([_a, _b]).Single();
        // The default shift is one unit on each axis: (1, 1, 0) becomes (2, 2, 1). That puts the
        // copy right on top of _b, whose body ends at y = 2, and sharing a face is not treated as
        // an overlap.
        Assert.Equal(new Vector3(2, 2, 1), Local(copy));
        Assert.Equal(new Vector3(1, 1, 0), Local(_a));
        Assert.NotEqual(Id(_a), Id(copy));

        Open();
        Select(_b);
        // Without the shift the copy sits exactly inside _b, which the overlap check has to catch.
        Cons.SetDuplicateShifting(false);
        Cons.CorrectDuplicateObjects();
        Apply();
        // Refused: shown in the refusing colour, with the question, and nothing made yet.
        Assert.True(Cons.correcting_overlap_window.ActiveSelf);
        Assert.Equal("correction_move", Cons.state);
        Assert.All(Cons.correcting_objects.Single().obj!.GetComponentsInChildren<MeshRenderer>(),
            r => Assert.Same(Cons.disallow_preview_material, r.SharedMaterial));
        // These are _a, _b and the first round's copy; the refused copy is still a preview and is
        // not counted.
        Assert.Equal(3, Parts().Count);

        // Going back to moving closes the question but leaves the copy where it was, so ending
        // again asks again. This time the window's own apply button accepts the overlap and the
        // fourth part is made.
        Cons.CorrectingKeepMoving();
        Assert.False(Cons.correcting_overlap_window.ActiveSelf);
        Cons.CorrectingEnd();
        _f.Game.Click(_f.Game.Ui("constructor/correcting/overlap/window/apply"));
        _f.Game.Host.Run(1);
        Assert.Equal(4, Parts().Count);
        Assert.Equal("wait", Cons.state);
    }

    [Fact]
    public void A_held_arrow_moves_the_copies_in_half_steps_and_the_moved_parts_keep_their_ids_and_controls()
    {
        // The button drives _a with direction -1, a value that would show if the link were rebuilt
        // with a different sense.
        var control = new CustomButtonData { targets = [new CustomButtonTarget { obj_id = Id(_a), direction = -1 }] };
        _cr.creation_data.custom_buttons!.Add(control);
        string id = Id(_a);
        Open();
        Select(_a);
        Cons.CorrectObjects();
        _f.Game.Host.Run(2);
        // Moving replaces the original with a preview copy, so its target leaves the control for
        // the time being. Applying has to put back both the target and its direction.
        Assert.True(_a.IsDestroyed);
        Assert.Empty(control.targets!);

        SceneObject arrow = _f.Game.Ui("constructor/correcting/manipulate/bar/move_x+");
        _f.Game.Host.Run(1);
        // Held for about 0.8 s at one unit a second: the travel rounds to one unit.
        long at = _f.Game.Host.FrameNumber;
        _f.Game.Host.Script.Click(at, BuildingFixture.CentreOf(arrow), holdFrames: 48);
        // 52 frames outlast the 48 of the hold, so the arrow has been released and the speed is
        // back to zero. A travel of 0.8 is nearer to 1 than to 0.5, which takes x from 1 to 2.
        _f.Game.Host.Run(52);
        Assert.Equal(0f, Cons.correction_speed_multipler);
        Vector3 copy = _cr.Owner.InverseTransformPoint(Cons.correcting_objects.Single().obj!.Position);
        Assert.Equal(new Vector3(2, 1, 0), copy);

        Apply();
        // The old object is gone, so the moved part is looked up by the id it must have kept.
        SceneObject moved = Parts().Single(p => Id(p) == id);
        Assert.Equal(new Vector3(2, 1, 0), Local(moved));
        Assert.Equal([id], control.targets!.Select(t => t.obj_id));
        Assert.Equal(-1, control.targets![0].direction);
    }

    [Fact]
    public void Cancelling_a_move_puts_the_parts_back_with_their_controls_and_an_empty_selection_applies_nothing()
    {
        var control = new CustomButtonData { targets = [new CustomButtonTarget { obj_id = Id(_b), direction = 1 }] };
        _cr.creation_data.custom_buttons!.Add(control);
        string id = Id(_b);
        Open();
        Select(_b);
        Cons.CorrectObjects();
        // A turn is made before cancelling, so there is a pending change to throw away.
        Cons.CorrectingRotatePreview(Vector3.UnitY, 90);
        _f.Game.Host.Run(2);
        _f.Game.Click(_f.Game.Ui("constructor/correcting/manipulate/bar/cancel"));
        _f.Game.Host.Run(1);
        SceneObject back = Parts().Single(p => Id(p) == id);
        Assert.Equal(new Vector3(2, 1, 1), Local(back));
        Assert.Equal([id], control.targets!.Select(t => t.obj_id));
        Assert.Null(Cons.correction_gizmo);

        int blocks = _cr.creation_data.blocks!.Count;
        Open();
        // Nothing is selected in this round. There is no middle to compute, so the gizmo has to
        // fall at the world origin, and applying must neither fail nor add a record.
        Cons.CorrectObjects();
        Assert.Equal(Vector3.Zero, Cons.correction_gizmo!.Position);
        Apply();
        Assert.Equal((blocks, 2, "wait"), (_cr.creation_data.blocks!.Count, Parts().Count, Cons.state));
    }

    [Fact]
    public void A_turn_button_swings_the_copies_about_the_middle_of_the_selection()
    {
        Open();
        SelectBoth();
        Cons.CorrectObjects();
        _f.Game.Host.Run(1);
        _f.Game.Click(_f.Game.Ui("constructor/correcting/manipulate/turns/turn_y+"));
        Apply();
        // About the middle (1.5, 1, 0.5) a quarter turn takes the first part from (−0.5, 0, −0.5) to (−0.5, 0, 0.5), the second from (0.5, 0, 0.5) to (0.5, 0, −0.5).
        List<SceneObject> moved = Parts();
        // Two parts in total means the originals were replaced and not joined by copies.
        Assert.Equal(2, moved.Count);
        // Adding the middle back to the turned offsets gives (1, 1, 1) and (2, 1, 0). Contains
        // leaves the order of the parts open, and the small tolerance absorbs rounding in the
        // rotation.
        Assert.Contains(moved, p => Vector3.Distance(Local(p), new Vector3(1, 1, 1)) < 1e-4f);
        Assert.Contains(moved, p => Vector3.Distance(Local(p), new Vector3(2, 1, 0)) < 1e-4f);
    }

}

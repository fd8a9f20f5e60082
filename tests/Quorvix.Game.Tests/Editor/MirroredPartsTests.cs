using System.Numerics;
using Quorvix.Game.Physics;
using Quorvix.Game.Records;
using Quorvix.Game.Tests.Play;
using Quorvix.Platform.Input;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.Physics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Tests.Editor;

/// <summary>Wheels and jointed parts of the game's own catalogue mirrored in correction mode.</summary>
public sealed class MirroredPartsTests : IDisposable
{
    private const string Wheel = "wheelL0000", Hinge = "hinge00000", Spring = "spring0000";

    private readonly BuildingFixture _game = new();
    private readonly creation _cr;

    public MirroredPartsTests()
    {
        _cr = _game.OpenBuilding();
        _game.Cons.cam_control.angle_vector = new Vector3(60f, 0f, 0f);
    }

    public void Dispose() => _game.Dispose();

    private SceneObject Part(string id) => CarRig.PartOf(_cr, id);

    private List<SceneObject> Made(params string[] originals) =>
        [.. _cr.creation_objects.Where(p => !p.IsDestroyed && p.GetComponent<obj_id>() is { } o && !originals.Contains(o.id) && p != _cr.root_cube_inst)];

    private static Vector3 Reflect(Vector3 v, Vector3 dir) => v - 2 * Vector3.Dot(v, dir) * dir;

    private static Vector3 MirrorPoint(Vector3 p, Vector3 r, Vector3 dir) => p + 2 * Vector3.Abs(dir) * (r - p);

    private static Vector3 Axle(SceneObject part) => part.GetComponentInChildren<WheelColliderSource>()!.Owner.Parent!.Forward;

    private void Build(ConstructionSave record)
    {
        _game.Cons.CreateCreation(_cr, record);
        _game.Host.Run(3);
    }

    private void MirrorAndApply(Vector3 dir, params string[] ids)
    {
        _game.Cons.OpenCarControlsEditor();
        _game.Cons.OpenCorrecting();
        foreach (string id in ids) Assert.True(_game.Cons.Correction.Toggle(Part(id)));
        _game.Cons.Correction.AskMirrorSide();
        _game.Cons.Correction.Mirror(dir);
        _game.Host.Run(3);
        // A copy mirrored across its own face may touch its original; that is no reason to keep it.
        _game.Cons.CorrectingEndAnyway();
        _game.Host.Run(2);
    }

    // A left-hand wheel (axle along −X) that is driven and steered, with its senses as the player set them.
    public static TheoryData<string, int, int> WheelMirrors => new()
    {
        // Mirrored to the other side it spins the other way to push forward, and steers alike.
        { "x+", -1, -1 }, { "x-", -1, -1 },
        // Under or above itself nothing changes.
        { "y+", 1, -1 }, { "y-", 1, -1 },
        // Mirrored to the other end of the creation it still pushes forward, and steers the other way to turn alike.
        { "z+", 1, 1 }, { "z-", 1, 1 },
    };

    [Theory]
    [MemberData(nameof(WheelMirrors))]
    public void A_mirrored_wheel_gets_its_own_record_with_the_role_and_the_senses_that_follow_the_mirror(string side, int direction, int steering)
    {
        Vector3 dir = Direction(side);
        Build(new ConstructionSave
        {
            name = "wheel", springs = [], custom_buttons = [],
            blocks = [CarRig.Block("wheel_medium", Wheel, new(-0.5f, 0.5f, 0), Rotations.Euler(0, 0, 90))],
            wheels = [new ConstructionWheel(Wheel) { type = WheelType.stergnlead, direction = 1, sterring_dir = -1 }],
        });
        Vector3 axle = Axle(Part(Wheel));
        Assert.True(Vector3.Dot(axle, -Vector3.UnitX) > 0.99f, $"axle {axle}");

        MirrorAndApply(dir, Wheel);

        SceneObject copy = Assert.Single(Made(Wheel));
        string id = copy.GetComponent<obj_id>()!.id!;
        Assert.NotEqual(Wheel, id);
        Assert.True(Vector3.Distance(Reflect(axle, Vector3.Abs(dir)), Axle(copy)) < 1e-3f, $"{side}: axle {Axle(copy)}");
        ConstructionWheel made = Assert.Single(_cr.creation_data.wheels!, w => w.id == id);
        Assert.Equal((WheelType.stergnlead, direction, steering), (made.type, made.direction, made.sterring_dir));
        ConstructionWheel original = Assert.Single(_cr.creation_data.wheels!, w => w.id == Wheel);
        Assert.Equal((WheelType.stergnlead, 1, -1), (original.type, original.direction, original.sterring_dir));
    }

    public static TheoryData<string> Sides => ["x+", "x-", "y+", "y-", "z+", "z-"];

    [Theory]
    [MemberData(nameof(Sides))]
    public void A_mirrored_hinge_and_spring_turn_about_mirrored_axes_and_the_spring_keeps_its_settings(string side)
    {
        Vector3 dir = Direction(side);
        // Turned a little on the top faces, so that no mirror leaves their axes where they were.
        Build(new ConstructionSave
        {
            name = "joints", wheels = [], custom_buttons = [],
            blocks = [CarRig.Block("hinge", Hinge, new(0, 1, 0), Rotations.Euler(0, 30, 0)), CarRig.Block("suspension", Spring, new(0, 1.4f, 1), Rotations.Euler(0, -30, 0))],
            springs = [new SpringsDatas { id = Spring, stuff = 1234, dump = 56 }],
        });
        _game.Cons.OpenCarControlsEditor();
        _game.Cons.OpenCorrecting();
        foreach (string part in (string[])[Hinge, Spring]) _game.Cons.Correction.Toggle(Part(part));
        Vector3 r = _game.Cons.Correction.MirrorPoint(dir);
        _game.Cons.Correction.Cancel(false);
        var before = new[] { Hinge, Spring }.Select(p => Part(p).GetComponentInChildren<joint>()!)
            .Select(j => (name: j.Owner.Parent!.Name, at: j.Owner.Position, axis: j.Owner.TransformDirection(j.joint_params.axis), arm: j.Owner.Up)).ToList();

        MirrorAndApply(dir, Hinge, Spring);

        List<SceneObject> made = Made(Hinge, Spring);
        Assert.Equal(2, made.Count);
        foreach (var (name, at, axis, arm) in before)
        {
            joint j = made.Single(p => p.Name == name).GetComponentInChildren<joint>()!;
            Vector3 axisNow = j.Owner.TransformDirection(j.joint_params.axis);
            Assert.True(Vector3.Distance(MirrorPoint(at, r, dir), j.Owner.Position) < 1e-3f, $"{side} {name}: pivot {j.Owner.Position}");
            // An axis is a line: it may point either way along the mirrored one.
            Assert.True(MathF.Abs(Vector3.Dot(Reflect(axis, Vector3.Abs(dir)), axisNow)) > 0.999f, $"{side} {name}: axis {axisNow}, original {axis}");
            Assert.True(Vector3.Distance(Reflect(arm, Vector3.Abs(dir)), j.Owner.Up) < 1e-3f, $"{side} {name}: arm {j.Owner.Up}");
        }
        string springCopy = made.Single(p => p.Name == "suspension").GetComponent<obj_id>()!.id!;
        SpringsDatas spring = Assert.Single(_cr.creation_data.springs!, s => s.id == springCopy);
        Assert.Equal((1234f, 56f), (spring.stuff, spring.dump));
        Assert.Single(_cr.creation_data.springs!, s => s.id == Spring);
    }

    [Fact]
    public void One_side_of_a_car_mirrored_to_the_other_drives_straight_ahead()
    {
        // The left half: a block ahead of the root block and one behind, each with a left wheel;
        // the front wheel drives and steers, the back one drives.
        Build(new ConstructionSave
        {
            name = "half car", springs = [], custom_buttons = [],
            blocks =
            [
                CarRig.Block("cube", "cubeFront0", new(0, 0, 1)), CarRig.Block("cube", "cubeBack00", new(0, 0, -1)),
                CarRig.Block("wheel_medium", "wheelFL000", new(-0.5f, 0.5f, 1), Rotations.Euler(0, 0, 90)),
                CarRig.Block("wheel_medium", "wheelBL000", new(-0.5f, 0.5f, -1), Rotations.Euler(0, 0, 90)),
            ],
            wheels = [new ConstructionWheel("wheelFL000") { type = WheelType.stergnlead }, new ConstructionWheel("wheelBL000") { type = WheelType.lead }],
        });

        // Select all takes every block but the root, which cannot be corrected; the selection's
        // right-hand face is the blocks' own, so the copies stand beside them.
        _game.Cons.OpenCarControlsEditor();
        _game.Cons.OpenCorrecting();
        _game.Cons.CorrectSelectAll();
        Assert.Equal(4, _game.Cons.correcting_objects.Count);
        _game.Cons.CorrectingReflect();
        _game.Cons.CorrectReflectXPluse();
        _game.Host.Run(3);
        _game.Cons.CorrectingEnd();
        _game.Host.Run(2);
        Assert.False(_game.Cons.Correction.AskingOverlap, "the mirrored half asked about overlaps");
        Assert.Equal(4, _cr.creation_data.wheels!.Count);
        _game.Cons.CloseCarControlsEditor();

        // Roles were there before the mirror, so play starts at once.
        _game.Click(_game.Ui("constructor/building/play"));
        _game.Host.RunSeconds(1.5f);
        Assert.True(_cr.inited, "play did not start");
        RigidBody body = _cr.root_cube_inst!.GetComponentInParent<RigidBody>()!;
        Vector3 start = body.Position, heading = body.Owner.Forward;
        _game.Host.Script.KeyDown(_game.Host.FrameNumber, KeyCode.W);
        _game.Host.RunSeconds(8f);
        Vector3 travelled = body.Position - start;
        Assert.True(travelled.Z > 15f, $"travelled {travelled}");
        Assert.True(MathF.Abs(travelled.X) < 0.15f * travelled.Z, $"travelled {travelled}");
        Assert.True(Vector3.Dot(heading, body.Owner.Forward) > 0.97f, $"turned from {heading} to {body.Owner.Forward}");
    }

    private static Vector3 Direction(string side) => side switch
    {
        "x+" => Vector3.UnitX, "x-" => -Vector3.UnitX, "y+" => Vector3.UnitY,
        "y-" => -Vector3.UnitY, "z+" => Vector3.UnitZ, _ => -Vector3.UnitZ,
    };
}

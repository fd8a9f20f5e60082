using System.Numerics;
using Quorvix.Game.Controls;
using Quorvix.Game.Editor;
using Quorvix.Game.Physics;
using Quorvix.Game.Records;
using Quorvix.Platform.Input;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.Physics;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Tests.Controls;

/// <summary>
/// The game with the world's creation rebuilt from records into a machine on a fixed base: the
/// root block, a moving part on top of it and an arm of two blocks on the moving part.
/// </summary>
public sealed class MachineRig : IDisposable
{
    public const string Mover = "moverA0000", ArmLow = "armLow0000", ArmHigh = "armHigh000";

    public BuildingFixture Game { get; } = new();
    public creation Machine { get; }
    public constructor Cons => Game.Cons;

    /// <summary>Builds the machine of <paramref name="moving"/> (a part template name) with the given controls and leaves the building screen open on it.</summary>
    public MachineRig(string moving, params CustomButtonData[] controls) : this(moving, [], controls) { }

    /// <summary>The machine with more blocks beside it, given by their records.</summary>
    public MachineRig(string moving, ConstructionBlock[] extra, params CustomButtonData[] controls)
    {
        Machine = Game.OpenBuilding();
        var record = new ConstructionSave
        {
            name = "machine", is_static = true, wheels = [], springs = [], custom_buttons = [.. controls],
            blocks = [Block(moving, Mover, new(0, 1, 0)), Block("cube", ArmLow, new(0, 2, 0)), Block("cube", ArmHigh, new(0, 3, 0)), .. extra],
        };
        Cons.CreateCreation(Machine, record);
        Cons.cam_control.angle_vector = new Vector3(20f, 90f, 0f);
        Game.Host.Run(3);
    }

    public static ConstructionBlock Block(string name, string id, Vector3 at) => new()
    {
        name = name, id = id, color = new ObjectColor(0.8f, 0.8f, 0.8f),
        trs = new TRS { xp = at.X, yp = at.Y, zp = at.Z, wa = 1, xs = 1, ys = 1, zs = 1 },
    };

    public static CustomButtonData KeyControl(KeyCode key, int direction = 1, bool swith = false) => new()
    {
        keyboard_button = key, is_swith = swith, targets = [new CustomButtonTarget { obj_id = Mover, direction = direction }],
    };

    public SceneObject Part(string id) => Game.Scene.FindObjectsOfType<obj_id>().Single(o => o.id == id).Owner;

    /// <summary>Presses play as a player does; the world has no wheels, so the warning is answered with "play anyway".</summary>
    public void Play()
    {
        Game.Click(Game.Ui("constructor/building/play"));
        if (Cons.wheels_alert.ActiveSelf) Game.Click(Game.Ui("wheels_alert/window/continue"));
        Game.Host.RunSeconds(0.5f);
        Assert.True(Machine.inited, "the machine was not assembled");
    }

    /// <summary>The body carrying the arm once the machine is assembled.</summary>
    public RigidBody Arm => Part(ArmHigh).GetComponentInParent<RigidBody>()!;

    /// <summary>How far the arm leans from straight up, in degrees.</summary>
    public float ArmLean
    {
        get
        {
            Vector3 up = Vector3.Normalize(Part(ArmHigh).Position - Part(ArmLow).Position);
            return MathF.Acos(Math.Clamp(up.Y, -1f, 1f)) * 180f / MathF.PI;
        }
    }

    public void Hold(KeyCode key) => Game.Host.Script.KeyDown(Game.Host.FrameNumber, key);

    public void Release(KeyCode key) => Game.Host.Script.KeyUp(Game.Host.FrameNumber, key);

    public void Dispose() => Game.Dispose();
}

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

namespace Quorvix.Game.Tests.Play;

/// <summary>
/// The game with the world's creation rebuilt from records into a car: a row of three blocks
/// along +Z with a medium wheel on each side of the front and back blocks. The car faces +Z.
/// </summary>
public sealed class CarRig : IDisposable
{
    public const string FrontLeft = "wheelFL000", FrontRight = "wheelFR000", BackLeft = "wheelBL000", BackRight = "wheelBR000";

    public BuildingFixture Game { get; } = new();
    public creation Car { get; private set; } = null!;
    public constructor Cons => Game.Cons;

    /// <summary>
    /// Builds the car, at <paramref name="at"/> when given, with the wheel roles the wizard gives
    /// when <paramref name="roles"/>, and leaves the building screen open on it.
    /// </summary>
    public CarRig(bool wheels = true, Vector3? at = null, bool roles = false)
    {
        if (at is { } place) Game.Scene.FindObjectOfType<creation>()!.Owner.Position = place;
        Car = Game.OpenBuilding();
        Cons.CreateCreation(Car, Record(wheels, roles));
        // Looking down from above, as a player turns the view to tell the wheels apart.
        Cons.cam_control.angle_vector = new Vector3(78f, 0f, 0f);
        Game.Host.Run(3);
    }

    /// <summary>The car's record; with <paramref name="roles"/>, all wheels drive, right-hand senses flipped, front wheels steer.</summary>
    public static ConstructionSave Record(bool wheels, bool roles = false)
    {
        var blocks = new List<ConstructionBlock> { Block("cube", "cubeFront0", new(0, 0, 1)), Block("cube", "cubeBack00", new(0, 0, -1)) };
        var records = new List<ConstructionWheel>();
        if (wheels)
            foreach ((string id, float x, float z) in (ReadOnlySpan<(string, float, float)>)[(FrontLeft, -1, 1), (FrontRight, 1, 1), (BackLeft, -1, -1), (BackRight, 1, -1)])
            {
                // The side anchors of a cube point their up axis out of the face.
                blocks.Add(Block("wheel_medium", id, new(0.5f * x, 0.5f, z), Rotations.Euler(0, 0, -90 * x)));
                records.Add(roles
                    ? new ConstructionWheel(id) { type = z > 0 ? WheelType.stergnlead : WheelType.lead, direction = x < 0 ? 1 : -1 }
                    : new ConstructionWheel(id));
            }
        return new ConstructionSave { name = "car", blocks = blocks, wheels = records, springs = [], custom_buttons = [] };
    }

    public static ConstructionBlock Block(string name, string id, Vector3 at, Quaternion? rotation = null)
    {
        Quaternion q = rotation ?? Quaternion.Identity;
        return new ConstructionBlock
        {
            name = name, id = id, color = new ObjectColor(0.8f, 0.8f, 0.8f),
            trs = new TRS { xp = at.X, yp = at.Y, zp = at.Z, xa = q.X, ya = q.Y, za = q.Z, wa = q.W, xs = 1, ys = 1, zs = 1 },
        };
    }

    /// <summary>The car's part with that block id (another creation may have one too).</summary>
    public SceneObject Part(string id) => PartOf(Car, id);

    public static SceneObject PartOf(creation cr, string id) => cr.Owner.GetComponentsInChildren<obj_id>().Single(o => o.id == id).Owner;

    /// <summary>A second creation in the world, made as the new-creation screen makes one, rebuilt from <paramref name="record"/>.</summary>
    public creation AddCreation(Vector3 at, ConstructionSave record)
    {
        SceneObject made = Game.Scene.Instantiate(Cons.new_creation_template!, at, Quaternion.Identity);
        made.SetActive(true);
        creation cr = made.GetComponent<creation>()!;
        Cons.GiveRootCube(cr);
        if (cr.root_cube_inst is null) cr.ClearCreation(true);
        Cons.CreateButtonForCreation(cr);
        Cons.CreateCreation(cr, record);
        Game.Host.Run(2);
        return cr;
    }

    public ConstructionWheel Wheel(string id) => Car.creation_data.wheels!.Single(w => w.id == id);

    /// <summary>Clicks the scene where a part is seen.</summary>
    public void ClickOn(SceneObject target)
    {
        Vector3 s = Camera.Main(Game.Scene)!.WorldToScreenPoint(target.Position);
        Game.Host.Script.Click(Game.Host.FrameNumber, new Vector2(s.X, s.Y));
        Game.Host.Run(2);
    }

    public void ClickOnWheel(string id) => ClickOn(Part(id).GetComponentInChildren<WheelColliderSource>()!.Owner);

    /// <summary>The wizard as a player goes through it: all wheels drive, right-hand senses flipped, front wheels steer.</summary>
    public void RunWizard()
    {
        Game.Click(Game.Ui("constructor/building/play"));
        foreach (string wheel in (string[])[FrontLeft, FrontRight, BackLeft, BackRight]) ClickOnWheel(wheel);
        Game.Click(Game.Ui("car_controls_setup/setup/motor_wheel_chose/ready"));
        ClickOn(Part(BackRight).GetComponentInChildren<indicator>()!.Owner);
        ClickOn(Part(FrontRight).GetComponentInChildren<indicator>()!.Owner);
        Game.Click(Game.Ui("car_controls_setup/setup/direction_wheel_chose/ready"));
        ClickOnWheel(FrontLeft);
        ClickOnWheel(FrontRight);
        Game.Click(Game.Ui("car_controls_setup/setup/stering_wheel_chose/ready"));
        Game.Host.RunSeconds(0.3f);
    }

    /// <summary>The body that carries the root block once the car is assembled.</summary>
    public RigidBody Body => Car.root_cube_inst!.GetComponentInParent<RigidBody>()!;

    public void Hold(KeyCode key) => Game.Host.Script.KeyDown(Game.Host.FrameNumber, key);

    public void Release(KeyCode key) => Game.Host.Script.KeyUp(Game.Host.FrameNumber, key);

    public void Dispose() => Game.Dispose();
}


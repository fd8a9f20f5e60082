using System.Numerics;
using Quorvix.Game.Editor;
using Quorvix.Game.Physics;
using Quorvix.Game.Records;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.Physics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Tests.Physics;

/// <summary>
/// A creation built part by part in code, the way the part templates are laid out: each part's
/// pivot is the centre of the face it sits on, anchors are thin boxes straddling its faces.
/// </summary>
internal sealed class PartKit
{
    public readonly Scene Scene;
    public readonly creation Creation;
    private readonly string _idPrefix;
    private int _ids;

    public PartKit(bool isStatic = false, Vector3 at = default, Scene? scene = null, string idPrefix = "A", Quaternion? turn = null)
    {
        Scene = scene ?? new Scene();
        _idPrefix = idPrefix;
        _ = PhysicsSystem.Of(Scene);
        SceneObject root = Scene.CreateObject("creation");
        root.SetPositionAndRotation(at, turn ?? Quaternion.Identity);
        Cube(Vector3.Zero, root, name: "root_cube", register: false).GetComponent<obj_info>()!.deletable = false;
        Creation = root.AddComponent<creation>();
        Creation.creation_data.is_static = isStatic;
    }

    public SceneObject Root => Creation.root_cube_inst!;

    /// <summary>A unit block whose bottom face centre is at <paramref name="at"/>, local to the creation.</summary>
    public SceneObject Cube(Vector3 at, float mass = 1f, Quaternion? up = null) => Cube(at, Creation.Owner, "cube", register: true, mass, up);

    private SceneObject Cube(Vector3 at, SceneObject parent, string name, bool register, float mass = 1f, Quaternion? up = null)
    {
        SceneObject part = Part(name, parent, at, up ?? Quaternion.Identity, register);
        part.AddComponent<object_nebrhods>().mass = mass;
        Box(part, new Vector3(0, 0.5f, 0), Vector3.One);
        FaceAnchors(part, Vector3.One, new Vector3(0, 0.5f, 0), bottom: true);
        return part;
    }

    /// <summary>
    /// A jointed part on the face at <paramref name="at"/> facing <paramref name="up"/>: a 0.4 thick
    /// base on the part object and a 0.6 thick moving half on its child, whose joint sits at the
    /// seam.
    /// </summary>
    public joint Jointed(Vector3 at, JointType type, Quaternion? up = null)
    {
        SceneObject part = Part("hinge", Creation.Owner, at, up ?? Quaternion.Identity, register: true);
        Box(part, new Vector3(0, 0.2f, 0), new Vector3(1, 0.4f, 1));
        SceneObject moving = Scene.CreateObject("joint", part);
        moving.LocalPosition = new Vector3(0, 0.4f, 0);
        joint j = moving.AddComponent<joint>();
        j.type = type;
        Box(moving, new Vector3(0, 0.3f, 0), new Vector3(1, 0.6f, 1));
        FaceAnchors(moving, new Vector3(1, 0.6f, 1), new Vector3(0, 0.3f, 0), bottom: false);
        return j;
    }

    private SceneObject Part(string name, SceneObject parent, Vector3 at, Quaternion rotation, bool register)
    {
        SceneObject part = Scene.CreateObject(name, parent);
        part.LocalPosition = at;
        part.LocalRotation = rotation;
        part.AddComponent<obj_info>();
        if (!register) return part;
        part.AddComponent<obj_id>().id = $"{_idPrefix}{_ids++:D9}";
        Creation.creation_objects.Add(part);
        return part;
    }

    private static void Box(SceneObject o, Vector3 center, Vector3 size)
    {
        BoxCollider box = o.AddComponent<BoxCollider>();
        box.Center = center;
        box.Size = size;
    }

    private void FaceAnchors(SceneObject o, Vector3 size, Vector3 center, bool bottom)
    {
        Vector3 h = size / 2;
        Anchor(o, center + new Vector3(0, h.Y, 0), Quaternion.Identity);
        if (bottom) Anchor(o, center - new Vector3(0, h.Y, 0), Rotations.Euler(180, 0, 0));
        Anchor(o, center + new Vector3(h.X, 0, 0), Rotations.Euler(0, 0, -90));
        Anchor(o, center - new Vector3(h.X, 0, 0), Rotations.Euler(0, 0, 90));
        Anchor(o, center + new Vector3(0, 0, h.Z), Rotations.Euler(90, 0, 0));
        Anchor(o, center - new Vector3(0, 0, h.Z), Rotations.Euler(-90, 0, 0));
    }

    private void Anchor(SceneObject o, Vector3 at, Quaternion rotation)
    {
        SceneObject a = Scene.CreateObject("anhor", o);
        a.Layer = anhor.Layer;
        a.LocalPosition = at;
        a.LocalRotation = rotation;
        a.LocalScale = new Vector3(0.34f, 0.1f, 0.34f);
        a.AddComponent<anhor>();
        // The pick collider lies just inside the face, so ghosts on neighbouring faces never meet it.
        a.AddComponent<BoxCollider>().Center = new Vector3(0, -0.5f, 0);
    }

    /// <summary>Every body of the creation with the objects it carries.</summary>
    public List<RigidBody> Bodies() => Creation.Owner.GetComponentsInChildren<RigidBody>();

    public List<ConfigurableJoint> Joints() => Creation.Owner.GetComponentsInChildren<ConfigurableJoint>();

    /// <summary>The body that carries a part: the nearest above it.</summary>
    public static RigidBody? BodyOf(SceneObject part) => part.GetComponentInParent<RigidBody>();
}

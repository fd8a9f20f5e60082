/*
 * Builds the transform gizmo's object tree in code and wires it to its manipulator. Make creates
 * the root and its named children, then walks the Axes table to add one move handle and one turn
 * handle per axis, each with a mesh, a matching collider and an anhor_axis that tells
 * manipulator.GetAxis what was grabbed. The same table then colours the bars of the axes mark, so
 * handle and mark agree. The caller gets the root back and chooses the layer used for picking.
 */
using System.Numerics;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.Physics;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Editor;

/// <summary>Makes the transform gizmo: three move handles, three turn handles (hidden until switched to), the "conteiner" and the world-axes mark.</summary>
public static class GizmoBuilder
{
    /// <summary>
    /// Scales manipulator.MoveGizmo: 100 pixels straight along a handle give 100 * 0.25 * 0.05 =
    /// 1.25 units.
    /// </summary>
    public const float MoveSensitivity = 0.05f;
    public const float HandleLength = 1.6f, HandleThickness = 0.14f, TurnRadius = 1.4f;

    /// <summary>
    /// One row per axis drives both handles and the mark's bar; a row's two enum values must name
    /// the same axis as its vector.
    /// </summary>
    private static readonly (MonipulatorAxis Move, MonipulatorAxis Turn, Vector3 Axis, Color Colour)[] Axes =
    [
        (MonipulatorAxis.x, MonipulatorAxis.xr, Vector3.UnitX, new Color(0.92f, 0.25f, 0.22f)),
        (MonipulatorAxis.y, MonipulatorAxis.yr, Vector3.UnitY, new Color(0.35f, 0.85f, 0.3f)),
        (MonipulatorAxis.z, MonipulatorAxis.zr, Vector3.UnitZ, new Color(0.25f, 0.5f, 0.95f)),
    ];

    public static SceneObject Make(Scene scene, constructor cons, int handleLayer)
    {
        SceneObject root = scene.CreateObject("gizmo");
        SceneObject move = Child(scene, root, "move");
        SceneObject rotate = Child(scene, root, "rotate");
        Child(scene, root, "conteiner");
        foreach ((MonipulatorAxis moveAxis, MonipulatorAxis turnAxis, Vector3 axis, Color colour) in Axes)
        {
            // Shared by the axis's move and turn handles, so a colour change on it shows on both.
            var material = new Material("gizmo_" + moveAxis, colour);
            // A move handle's forward runs along its axis, a turn handle's up.
            Handle(scene, move, moveAxis, axis * (HandleLength / 2 + 0.3f), Rotations.LookRotation(axis, Perpendicular(axis)),
                new Vector3(HandleThickness, HandleThickness, HandleLength), material, handleLayer);
            Handle(scene, rotate, turnAxis, Perpendicular(axis) * TurnRadius, Rotations.LookRotation(Perpendicular(axis), axis),
                new Vector3(0.5f, 0.12f, 0.5f), material, handleLayer);
        }
        // Starts with the move handles alone showing; manipulator.SwitchMode swaps the two groups.
        rotate.SetActive(false);
        var m = root.AddComponent<manipulator>();
        m.cons = cons;
        // About the pointer's own pace at a building distance.
        m.move_sens = MoveSensitivity;
        // Must be the layer the handles' colliders were given above, or the picking ray would miss
        // them.
        m.up_layer = LayerMask.Of(handleLayer);
        m.move_gizmos = move;
        m.rotate_gizmos = rotate;
        m.conteiner = root.Find("conteiner");
        SceneObject axes = Child(scene, root, "axes");
        axes.AddComponent<axies_gizmos>();
        foreach ((_, _, Vector3 axis, Color colour) in Axes)
        {
            SceneObject bar = Child(scene, axes, "axis");
            // The bar is 0.3 long and centred at 0.15, so it runs from the origin outwards.
            bar.LocalPosition = axis * 0.15f;
            bar.LocalRotation = Rotations.LookRotation(axis, Perpendicular(axis));
            bar.LocalScale = new Vector3(0.03f, 0.03f, 0.3f);
            bar.AddComponent<MeshRenderer>().Mesh = Primitives.Box();
            bar.GetComponent<MeshRenderer>()!.SharedMaterial = new Material("axis", colour);
        }
        return root;
    }

    /// <summary>
    /// LookRotation needs two directions that are not parallel. Y serves for X and Z, and Y itself
    /// gets Z.
    /// </summary>
    private static Vector3 Perpendicular(Vector3 axis) => axis == Vector3.UnitY ? Vector3.UnitZ : Vector3.UnitY;

    private static SceneObject Child(Scene scene, SceneObject parent, string name)
    {
        SceneObject o = scene.CreateObject(name);
        o.SetParent(parent, keepWorldPose: false);
        return o;
    }

    /// <summary>
    /// The size goes to both mesh and collider, so the pickable box is the visible one. A move
    /// handle is 1.6 long and centred at 1.6 / 2 + 0.3 = 1.1, so it spans 0.3 to 1.9 along its
    /// axis.
    /// </summary>
    private static void Handle(Scene scene, SceneObject parent, MonipulatorAxis axis, Vector3 at, Quaternion rotation, Vector3 size, Material material, int layer)
    {
        SceneObject h = Child(scene, parent, axis.ToString());
        h.LocalPosition = at;
        h.LocalRotation = rotation;
        h.Layer = layer;
        var r = h.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Box(size.X, size.Y, size.Z);
        r.SharedMaterial = material;
        h.AddComponent<BoxCollider>().Size = size;
        h.AddComponent<anhor_axis>().axis = axis;
    }
}

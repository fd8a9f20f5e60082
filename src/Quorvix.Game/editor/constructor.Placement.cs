/*
 * Exposes part placement on the constructor object: the preview, its state and the create or
 * cancel calls all go to the one PlacementTool, while the two preview materials are stored here.
 */
using System.Numerics;
using Quorvix.Game.Physics;
using Quorvix.Game.Records;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Editor;

/// <summary>Placing parts; the logic is the <see cref="Tools.PlacementTool"/>'s.</summary>
public sealed partial class constructor
{
    // Scene values of the preview.
    public Material? allow_preview_material;
    public Material? disallow_preview_material;

    /// <summary>
    /// Reads and writes reach the tool's own Preview, so assigning here changes what the tool works
    /// with.
    /// </summary>
    public SceneObject? object_preview { get => Placement.Preview; set => Placement.Preview = value; }

    public bool can_build => Placement.CanBuild;

    public void RotatePreview(Vector3 angles) => Placement.RotatePreview(angles);

    public void AllowCreateObject(bool a) => Placement.AllowCreateObject(a);

    public void CreateObjectHelper() => Placement.Confirm();

    public void CanselCreateObject() => Placement.Cancel();

    public SceneObject? CreateObject(creation cr, ConstructionBlock? block) => Placement.CreateObject(cr, block);
}

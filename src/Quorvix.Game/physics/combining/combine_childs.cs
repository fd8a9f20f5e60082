using System.Numerics;
using Quorvix.Game.Records;
using Quorvix.Platform.Physics;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Physics;

/// <summary>
/// On start, merges the visible meshes under its object into one "CombMesh" per material and hides
/// the originals, so a body of many parts draws with a few meshes.
/// </summary>
public sealed class combine_childs : Component
{
    public const string CombinedName = "CombMesh";

    protected override void Start() => Combine();

    public List<CombineMeshConteiner> Combine()
    {
        List<MeshRenderer> renderers = Combinable();
        var containers = new List<CombineMeshConteiner>();
        foreach (MeshRenderer r in renderers)
        {
            Material material = r.SharedMaterial ?? Material.Default;
            CombineMeshConteiner? box = containers.Find(c => c.material == material);
            if (box is null) containers.Add(box = new CombineMeshConteiner { material = material });
            box.objs.Add(r.Owner);
        }
        // Placed relative to this object, so the merged copy stands exactly where the parts stood.
        Matrix4x4 toHere = Owner.WorldToLocal;
        foreach (CombineMeshConteiner box in containers)
        {
            var entries = new List<(Mesh, Matrix4x4)>(box.objs.Count);
            foreach (SceneObject o in box.objs)
            {
                MeshRenderer r = o.GetComponent<MeshRenderer>()!;
                entries.Add((r.Mesh!, o == Owner ? Matrix4x4.Identity : o.LocalToWorld * toHere));
                r.Enabled = false;
            }
            SceneObject merged = Scene.CreateObject(CombinedName, Owner);
            merged.Layer = Owner.Layer;
            merged.LocalPosition = Vector3.Zero;
            merged.LocalRotation = Quaternion.Identity;
            merged.LocalScale = Vector3.One;
            MeshRenderer drawn = merged.AddComponent<MeshRenderer>();
            drawn.Mesh = MeshMerger.Merge(CombinedName, entries);
            drawn.SharedMaterial = box.material;
        }
        return containers;
    }

    /// <summary>
    /// The visible renderers this object's body carries, depth first: not anchor boxes, not
    /// stretching or spinning pieces, and not those of another body further down.
    /// </summary>
    private List<MeshRenderer> Combinable()
    {
        RigidBody? body = Owner.GetComponentInParent<RigidBody>();
        var moving = new HashSet<SceneObject>();
        foreach (IMovingMesh m in Owner.GetComponentsInChildren<IMovingMesh>())
            if (m.MovingMesh is { } o) moving.Add(o);
        var found = new List<MeshRenderer>();
        foreach (MeshRenderer r in Owner.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.IsVisible || r.Owner.Name == CombinedName || r.Owner.GetComponent<anhor>() is not null) continue;
            if (r.Owner.GetComponentInParent<RigidBody>() != body || UnderAny(r.Owner, moving)) continue;
            found.Add(r);
        }
        return found;
    }

    private bool UnderAny(SceneObject o, HashSet<SceneObject> roots)
    {
        for (SceneObject? at = o; at is not null && at != Owner.Parent; at = at.Parent)
            if (roots.Contains(at)) return true;
        return false;
    }
}

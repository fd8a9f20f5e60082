using System.Numerics;
using Quorvix.Game.Records;
using Quorvix.Platform.Physics;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Physics;

/// <summary>
/// On start, merges the visible meshes under its object into one "CombMesh" per material and hides
/// the originals, so a body of many parts draws with a few meshes. A part that breaks off or is
/// destroyed is merged out again, so the body never draws a part it no longer has; a part given
/// another material (a hit effect, a paint) or hidden is merged anew, so the body draws it as it is now.
/// </summary>
public sealed class combine_childs : Component
{
    public const string CombinedName = "CombMesh";

    // Each merged renderer with the material it was merged under.
    private readonly List<(MeshRenderer Renderer, Material? Material)> _sources = [];
    private readonly List<SceneObject> _merged = [];

    protected override void Start() => Combine();

    protected override void LateUpdate()
    {
        if (_sources.Exists(Changed)) Recombine();
    }

    private bool Changed((MeshRenderer Renderer, Material? Material) source) =>
        Lost(source.Renderer) || source.Renderer.SharedMaterial != source.Material || !source.Renderer.Owner.ActiveInHierarchy;

    /// <summary>Destroyed, going at the end of this frame, or moved off this object.</summary>
    private bool Lost(MeshRenderer r)
    {
        if (r.IsDestroyed) return true;
        for (SceneObject? at = r.Owner; at is not null; at = at.Parent)
        {
            if (at.IsDestroyRequested) return true;
            if (at == Owner) return false;
        }
        return true;
    }

    /// <summary>Merges again from the parts still here.</summary>
    private void Recombine()
    {
        foreach (SceneObject m in _merged) Scene.Destroy(m);
        _merged.Clear();
        // Shown again: the parts still here are merged once more, one broken off draws on its own.
        foreach ((MeshRenderer r, _) in _sources)
            if (!r.IsDestroyed) r.Enabled = true;
        _sources.Clear();
        Combine();
    }

    public List<CombineMeshConteiner> Combine()
    {
        List<MeshRenderer> renderers = Combinable();
        foreach (MeshRenderer r in renderers) _sources.Add((r, r.SharedMaterial));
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
        var placed = new List<(Mesh Mesh, Matrix4x4 Place, bool Solid)>(renderers.Count);
        foreach (CombineMeshConteiner box in containers)
            foreach (SceneObject o in box.objs)
                placed.Add((o.GetComponent<MeshRenderer>()!.Mesh!, o == Owner ? Matrix4x4.Identity : o.LocalToWorld * toHere, box.material is not { IsTransparent: true }));
        // Faces pressed against another part's (across materials too) are never seen.
        HashSet<int>?[] hidden = HiddenFaces.Find(placed);
        int next = 0;
        foreach (CombineMeshConteiner box in containers)
        {
            var entries = new List<(Mesh, Matrix4x4)>(box.objs.Count);
            var skipped = new List<HashSet<int>?>(box.objs.Count);
            foreach (SceneObject o in box.objs)
            {
                entries.Add((placed[next].Mesh, placed[next].Place));
                skipped.Add(hidden[next++]);
                o.GetComponent<MeshRenderer>()!.Enabled = false;
            }
            SceneObject merged = Scene.CreateObject(CombinedName, Owner);
            _merged.Add(merged);
            merged.Layer = Owner.Layer;
            merged.LocalPosition = Vector3.Zero;
            merged.LocalRotation = Quaternion.Identity;
            merged.LocalScale = Vector3.One;
            MeshRenderer drawn = merged.AddComponent<MeshRenderer>();
            drawn.Mesh = MeshMerger.Merge(CombinedName, entries, skipped);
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
            if (!r.IsVisible || r.Owner.Name == CombinedName || Lost(r) || r.Owner.GetComponent<anhor>() is not null) continue;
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

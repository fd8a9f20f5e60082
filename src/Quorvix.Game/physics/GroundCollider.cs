using Quorvix.Platform.Physics;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Physics;

/// <summary>Gives fixed ground the collision shape of the mesh it is drawn with, so hills are felt where they are seen.</summary>
public sealed class GroundCollider : Component
{
    protected override void Awake()
    {
        if (GetComponent<MeshRenderer>()?.Mesh is not { } mesh) return;
        MeshCollider collider = Owner.AddComponent<MeshCollider>();
        collider.Vertices = mesh.Vertices;
        collider.Triangles = mesh.Triangles;
    }
}

using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Physics;

/// <summary>The objects whose meshes are merged under one material.</summary>
public sealed class CombineMeshConteiner
{
    public Material? material;
    public List<SceneObject> objs = [];
}

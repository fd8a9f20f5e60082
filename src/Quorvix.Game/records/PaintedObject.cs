using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Records;

/// <summary>Runtime-only: an object under a temporary highlight and the material to give back to it. Never written to a file.</summary>
[Serializable]
public sealed class PaintedObject
{
    public SceneObject? obj;
    public Material? original_material;
    /// <summary>The object's layer before the highlight moved it to the pick layer.</summary>
    public int original_layer;
}

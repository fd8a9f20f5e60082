using Quorvix.Platform.SceneGraph;

namespace Quorvix.Platform.Rendering;

/// <summary>
/// Draws <see cref="Mesh"/> at its object's pose. <see cref="SharedMaterial"/> may be shared by
/// many renderers; <see cref="Material"/> is this renderer's own copy, made on first access, so
/// changing it never shows on any other renderer.
/// </summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh;
    public Material? SharedMaterial;

    /// <summary>The renderer's own material (copied from the shared one the first time it is asked for).</summary>
    public Material Material
    {
        get
        {
            if (SharedMaterial?.OwnerRenderer != this)
                SharedMaterial = new Material(SharedMaterial ?? Rendering.Material.Default) { OwnerRenderer = this };
            return SharedMaterial;
        }
        set => SharedMaterial = value;
    }

    /// <summary>The object's layer; cameras draw only the layers in their culling mask.</summary>
    public int Layer => Owner.Layer;

    /// <summary>Whether a camera would draw it now: active, enabled, with a mesh.</summary>
    public bool IsVisible => IsActiveAndEnabled && Mesh is not null;

    protected override void Awake()
    {
        // A copied object arrives holding its original's own material; take a copy so edits stay apart.
        if (SharedMaterial?.OwnerRenderer is { } other && other != this)
            SharedMaterial = new Material(SharedMaterial) { OwnerRenderer = this };
    }
}

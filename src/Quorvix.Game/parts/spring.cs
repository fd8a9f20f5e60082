using System.Numerics;
using Quorvix.Game.Physics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Parts;

/// <summary>
/// The coil of a spring part: it sits on the base and stretches along its own z every frame in
/// proportion to how far the moving rod (the first joint under the base) is from the base.
/// </summary>
public sealed class spring : Component, IMovingMesh
{
    /// <summary>Closer than this the rod counts as starting at the base: there is no length to scale by.</summary>
    public const float MinimumLength = 1e-3f;

    public SceneObject? root_obj;
    public SceneObject? shtock_obj;
    public Vector3 scale;
    public float scale_multipler;

    /// <summary>The coil stretches every frame, so it keeps its own renderer.</summary>
    public SceneObject? MovingMesh => Owner;

    protected override void Awake()
    {
        scale = Owner.LocalScale;
        root_obj = Owner.Parent;
        shtock_obj = root_obj?.GetComponentInChildren<joint>(includeInactive: true)?.Owner;
        float length = Length();
        // A rod that starts at the base leaves the coil at its template length.
        scale_multipler = length > MinimumLength ? scale.Z / length : 0f;
    }

    private float Length() => root_obj is null || shtock_obj is null ? 0f : Vector3.Distance(root_obj.Position, shtock_obj.Position);

    protected override void LateUpdate()
    {
        if (root_obj is null || shtock_obj is null || root_obj.IsDestroyed || shtock_obj.IsDestroyed || scale_multipler == 0f) return;
        scale.Z = Length() * scale_multipler;
        Owner.LocalScale = scale;
    }
}

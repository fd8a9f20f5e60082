using System.Numerics;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Presentation;

/// <summary>
/// Capture scene camera: keeps its direction and moves so the part that <see cref="make_ico"/>
/// shows fills the picture, whatever its size.
/// </summary>
public sealed class icon_camera : Component
{
    /// <summary>Fraction of the picture's height the part's bounding sphere spans.</summary>
    public float fill = 0.86f;

    protected override void LateUpdate()
    {
        if (Scene.FindObjectOfType<make_ico>()?.cur is not { } part || GetComponent<Camera>() is not { } camera) return;
        (Vector3 min, Vector3 max) = Bounds(part);
        Vector3 centre = (min + max) / 2f;
        float radius = Vector3.Distance(min, max) / 2f;
        float distance = radius / MathF.Sin(camera.FieldOfView * MathF.PI / 360f * fill);
        Owner.Position = centre - Owner.Forward * distance;
    }

    private static (Vector3 Min, Vector3 Max) Bounds(SceneObject part)
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (MeshRenderer r in part.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.Mesh is null) continue;
            (Vector3 lo, Vector3 hi) = r.Mesh.Bounds;
            for (int i = 0; i < 8; i++)
            {
                Vector3 corner = new((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
                Vector3 world = r.Owner.TransformPoint(corner);
                min = Vector3.Min(min, world);
                max = Vector3.Max(max, world);
            }
        }
        return min.X <= max.X ? (min, max) : (Vector3.Zero, Vector3.Zero);
    }
}

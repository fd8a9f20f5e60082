using Quorvix.Platform.Mathematics;
using System.Numerics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Platform.Rendering;

/// <summary>A polyline of constant width drawn as a flat band turned towards the camera.</summary>
public sealed class LineRenderer : Component
{
    public Vector3[] Positions = [];
    public float Width = 0.1f;
    public Color Color = Color.White;
    /// <summary>Positions are world points; otherwise they are local to the object.</summary>
    public bool UseWorldSpace = true;

    public void SetPositions(params Vector3[] positions) => Positions = positions;

    /// <summary>The points in world space.</summary>
    public IEnumerable<Vector3> WorldPositions() =>
        UseWorldSpace ? Positions : Positions.Select(Owner.TransformPoint);
}

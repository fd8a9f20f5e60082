using System.Numerics;

namespace Quorvix.Desktop.Rendering;

/// <summary>
/// The one place where the model's conventions meet OpenGL's. The model uses row-vector matrices,
/// a left-handed world and clip depth 0..1; raylib wants column-vector matrices and GL clip depth
/// −1..1. Triangles stay clockwise from the front on screen, so GL's "front" (counter-clockwise)
/// faces are the ones culled.
/// </summary>
internal static class GlSpace
{
    /// <summary>Clip depth 0..1 to −1..1: z' = 2z − w.</summary>
    public static readonly Matrix4x4 DepthToGl = new(
        1, 0, 0, 0,
        0, 1, 0, 0,
        0, 0, 2, 0,
        0, 0, -1, 1);

    /// <summary>A model matrix as raylib takes it.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 model) => Matrix4x4.Transpose(model);

    public static Matrix4x4 Projection(in Matrix4x4 modelProjection) => Matrix4x4.Transpose(modelProjection * DepthToGl);

    public const int CullFront = 0;
    public const int CullBack = 1;
}

using System.Numerics;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.Rendering;

namespace Quorvix.Game.Physics;

/// <summary>Merges meshes, each placed by its own matrix, into one mesh with a single list of triangles.</summary>
public static class MeshMerger
{
    public static Mesh Merge(string name, IReadOnlyList<(Mesh Mesh, Matrix4x4 Place)> entries)
    {
        int vertexCount = 0, indexCount = 0;
        bool colored = false;
        foreach (var (mesh, _) in entries)
        {
            vertexCount += mesh.Vertices.Length;
            indexCount += mesh.Triangles.Length;
            colored |= mesh.Colors is not null;
        }
        var vertices = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var uv = new Vector2[vertexCount];
        Color[]? colors = colored ? new Color[vertexCount] : null;
        var triangles = new int[indexCount];
        int v0 = 0, t0 = 0;
        foreach (var (mesh, place) in entries)
        {
            // Normals follow the inverse transpose so scaled parts keep their shading.
            Matrix4x4 normalPlace = Matrix4x4.Invert(place, out Matrix4x4 inv) ? Matrix4x4.Transpose(inv) : place;
            Vector3[] src = mesh.Vertices;
            for (int i = 0; i < src.Length; i++)
            {
                vertices[v0 + i] = Vector3.Transform(src[i], place);
                Vector3 n = i < mesh.Normals.Length ? Vector3.TransformNormal(mesh.Normals[i], normalPlace) : Vector3.UnitY;
                normals[v0 + i] = n == Vector3.Zero ? Vector3.UnitY : Vector3.Normalize(n);
                uv[v0 + i] = i < mesh.Uv.Length ? mesh.Uv[i] : default;
                if (colors is not null) colors[v0 + i] = mesh.Colors is { } c && i < c.Length ? c[i] : Color.White;
            }
            // A mirroring matrix turns the faces inside out; swap two corners to keep them facing out.
            bool mirrored = place.GetDeterminant() < 0;
            int[] tris = mesh.Triangles;
            for (int t = 0; t < tris.Length; t += 3)
            {
                triangles[t0 + t] = v0 + tris[t];
                triangles[t0 + t + 1] = v0 + tris[mirrored ? t + 2 : t + 1];
                triangles[t0 + t + 2] = v0 + tris[mirrored ? t + 1 : t + 2];
            }
            v0 += src.Length;
            t0 += tris.Length;
        }
        return Mesh.FromVertexData(name, vertices, triangles, normals, uv, colors);
    }
}

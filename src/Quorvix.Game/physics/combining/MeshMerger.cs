using System.Numerics;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.Rendering;

namespace Quorvix.Game.Physics;

/// <summary>Merges meshes, each placed by its own matrix, into one mesh with a single list of triangles.</summary>
public static class MeshMerger
{
    /// <param name="hidden">Per entry, the starts of triangles to leave out (see <see cref="HiddenFaces"/>); vertices only they used go too.</param>
    public static Mesh Merge(string name, IReadOnlyList<(Mesh Mesh, Matrix4x4 Place)> entries, IReadOnlyList<HashSet<int>?>? hidden = null)
    {
        int vertexCount = 0, indexCount = 0;
        bool colored = false;
        var used = new bool[entries.Count][];
        for (int e = 0; e < entries.Count; e++)
        {
            Mesh mesh = entries[e].Mesh;
            HashSet<int>? skip = hidden?[e];
            bool[] keep = used[e] = new bool[mesh.Vertices.Length];
            int[] tris = mesh.Triangles;
            for (int t = 0; t < tris.Length; t += 3)
            {
                if (skip is not null && skip.Contains(t)) continue;
                keep[tris[t]] = keep[tris[t + 1]] = keep[tris[t + 2]] = true;
                indexCount += 3;
            }
            foreach (bool k in keep) if (k) vertexCount++;
            colored |= mesh.Colors is not null;
        }
        var vertices = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var uv = new Vector2[vertexCount];
        Color[]? colors = colored ? new Color[vertexCount] : null;
        var triangles = new int[indexCount];
        int v0 = 0, t0 = 0;
        for (int e = 0; e < entries.Count; e++)
        {
            (Mesh mesh, Matrix4x4 place) = entries[e];
            HashSet<int>? skip = hidden?[e];
            bool[] keep = used[e];
            // Normals follow the inverse transpose so scaled parts keep their shading.
            Matrix4x4 normalPlace = Matrix4x4.Invert(place, out Matrix4x4 inv) ? Matrix4x4.Transpose(inv) : place;
            Vector3[] src = mesh.Vertices;
            var at = new int[src.Length];
            for (int i = 0; i < src.Length; i++)
            {
                if (!keep[i]) continue;
                at[i] = v0;
                vertices[v0] = Vector3.Transform(src[i], place);
                Vector3 n = i < mesh.Normals.Length ? Vector3.TransformNormal(mesh.Normals[i], normalPlace) : Vector3.UnitY;
                normals[v0] = n == Vector3.Zero ? Vector3.UnitY : Vector3.Normalize(n);
                uv[v0] = i < mesh.Uv.Length ? mesh.Uv[i] : default;
                if (colors is not null) colors[v0] = mesh.Colors is { } c && i < c.Length ? c[i] : Color.White;
                v0++;
            }
            // A mirroring matrix turns the faces inside out; swap two corners to keep them facing out.
            bool mirrored = place.GetDeterminant() < 0;
            int[] tris = mesh.Triangles;
            for (int t = 0; t < tris.Length; t += 3)
            {
                if (skip is not null && skip.Contains(t)) continue;
                triangles[t0] = at[tris[t]];
                triangles[t0 + 1] = at[tris[mirrored ? t + 2 : t + 1]];
                triangles[t0 + 2] = at[tris[mirrored ? t + 1 : t + 2]];
                t0 += 3;
            }
        }
        return Mesh.FromVertexData(name, vertices, triangles, normals, uv, colors);
    }
}

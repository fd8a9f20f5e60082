using System.Numerics;
using Quorvix.Platform.Rendering;

namespace Quorvix.Desktop.Rendering;

/// <summary>
/// A mesh laid out as a square grid of heights (vertex i·side + j at row i, column j; each triangle
/// within one cell), as the terrain is. Such a mesh is cut along grid lines, and each piece also has
/// a version at half the resolution whose border keeps every vertex, so it meets a full-resolution
/// neighbour without cracks.
/// </summary>
internal sealed class HeightGrid
{
    private readonly Mesh _mesh;
    private readonly int _side;
    private readonly List<int>[] _byCell;

    private HeightGrid(Mesh mesh, int side, List<int>[] byCell)
    {
        _mesh = mesh;
        _side = side;
        _byCell = byCell;
    }

    /// <summary>Cells along each side.</summary>
    public int Cells => _side - 1;

    /// <summary>Distance between neighbouring rows, in the mesh's units.</summary>
    public float Spacing => (_mesh.Vertices[^1].X - _mesh.Vertices[0].X) / Cells;

    /// <summary>The grid behind <paramref name="mesh"/>, or null when its vertices and triangles are not laid out as one.</summary>
    public static HeightGrid? Of(Mesh mesh)
    {
        Vector3[] v = mesh.Vertices;
        int side = (int)MathF.Round(MathF.Sqrt(v.Length));
        if (side < 3 || side * side != v.Length) return null;
        for (int i = 0; i < side; i++)
            for (int j = 0; j < side; j++)
            {
                Vector3 p = v[i * side + j];
                if (p.X != v[i * side].X || p.Z != v[j].Z) return null;
                if (i > 0 && p.X <= v[(i - 1) * side + j].X) return null;
                if (j > 0 && p.Z <= v[i * side + j - 1].Z) return null;
            }
        int cells = side - 1;
        var byCell = new List<int>[cells * cells];
        int[] t = mesh.Triangles;
        for (int k = 0; k < t.Length; k += 3)
        {
            int a = t[k], b = t[k + 1], c = t[k + 2];
            int i = Math.Min(a / side, Math.Min(b / side, c / side)), j = Math.Min(a % side, Math.Min(b % side, c % side));
            if (i >= cells || j >= cells) return null;
            foreach (int x in (ReadOnlySpan<int>)[a, b, c])
                if (x / side - i > 1 || x % side - j > 1) return null;
            (byCell[i * cells + j] ??= []).AddRange([a, b, c]);
        }
        return new HeightGrid(mesh, side, byCell);
    }

    /// <summary>The mesh's own triangles in cells [i0, i1) × [j0, j1).</summary>
    public List<int> Triangles(int i0, int i1, int j0, int j1)
    {
        var result = new List<int>();
        for (int i = i0; i < i1; i++)
            for (int j = j0; j < j1; j++)
                if (_byCell[i * Cells + j] is { } cell) result.AddRange(cell);
        return result;
    }

    /// <summary>
    /// Cells [i0, i1) × [j0, j1) (even counts) as cells twice as wide, faced up; along the border the
    /// vertices between coarse corners stay in, as the corners of extra triangles.
    /// </summary>
    public List<int> Coarse(int i0, int i1, int j0, int j1)
    {
        var result = new List<int>();
        for (int i = i0; i < i1; i += 2)
            for (int j = j0; j < j1; j += 2)
            {
                int p00 = At(i, j), p01 = At(i, j + 2), p11 = At(i + 2, j + 2), p10 = At(i + 2, j);
                // Each half has two outer sides meeting at its middle corner; a side on the border is split at its midpoint.
                Half(result, p00, p01, p11, i == i0 ? At(i, j + 1) : -1, j + 2 == j1 ? At(i + 1, j + 2) : -1);
                Half(result, p11, p10, p00, i + 2 == i1 ? At(i + 2, j + 1) : -1, j == j0 ? At(i + 1, j) : -1);
            }
        return result;
    }

    private int At(int i, int j) => i * _side + j;

    /// <summary>Triangle x y z with the midpoint m1 of side xy and m2 of side yz where they are given (≥ 0).</summary>
    private void Half(List<int> result, int x, int y, int z, int m1, int m2)
    {
        if (m1 >= 0 && m2 >= 0)
        {
            Upward(result, m1, y, m2);
            Upward(result, m1, m2, z);
            Upward(result, m1, z, x);
        }
        else if (m1 >= 0)
        {
            Upward(result, x, m1, z);
            Upward(result, m1, y, z);
        }
        else if (m2 >= 0)
        {
            Upward(result, x, y, m2);
            Upward(result, x, m2, z);
        }
        else Upward(result, x, y, z);
    }

    private void Upward(List<int> result, int a, int b, int c)
    {
        Vector3[] v = _mesh.Vertices;
        if (Mesh.FaceNormal(v[a], v[b], v[c]).Y >= 0) result.AddRange([a, b, c]);
        else result.AddRange([a, c, b]);
    }
}

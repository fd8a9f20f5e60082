using System.Numerics;
using System.Runtime.CompilerServices;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.Rendering;

namespace Quorvix.Desktop.Rendering;

/// <summary>
/// A mesh as the renderer culls it: its bounding sphere, and a mesh that spreads far across the
/// ground (the terrain) cut into square pieces, so what is behind the camera or outside the sun's
/// shadow box is not sent through the rasteriser at all. A grid of heights is cut along its grid
/// lines and each piece gets a coarser version for far away. Worked out once per mesh version.
/// </summary>
internal static class MeshPieces
{
    /// <summary>Side of a piece in the mesh's own units.</summary>
    public const float PieceSize = 64f;

    /// <summary>Meshes with fewer triangles stay whole: cutting them would only add draws.</summary>
    public const int LeastTrianglesToCut = 4096;

    private const int MostPiecesPerSide = 16;

    /// <summary>Pieces whose nearest point lies farther than this from the eye draw their coarse version.</summary>
    public const float CoarseBeyond = 150f;

    /// <summary>A piece and its sphere; <paramref name="Coarse"/>, where there is one, covers the same ground with fewer triangles.</summary>
    public readonly record struct Piece(Mesh Mesh, Vector3 Centre, float Radius, Mesh? Coarse = null)
    {
        /// <summary>The version to draw for an eye at <paramref name="distance"/> from the piece's centre, in the piece's own units.</summary>
        public Mesh For(float distance) => Coarse is not null && distance - Radius > CoarseBeyond ? Coarse : Mesh;
    }

    private sealed class Entry(int version, Piece[] pieces)
    {
        public int Version { get; } = version;
        public Piece[] Pieces { get; } = pieces;
    }

    private static readonly ConditionalWeakTable<Mesh, Entry> Cache = new();

    public static Piece[] Of(Mesh mesh)
    {
        if (Cache.TryGetValue(mesh, out Entry? entry) && entry.Version == mesh.Version) return entry.Pieces;
        entry = new Entry(mesh.Version, Cut(mesh));
        Cache.AddOrUpdate(mesh, entry);
        return entry.Pieces;
    }

    private static Piece[] Cut(Mesh mesh)
    {
        var (min, max) = mesh.Bounds;
        Vector3 size = max - min;
        int nx = Math.Min(MostPiecesPerSide, (int)MathF.Ceiling(size.X / PieceSize));
        int nz = Math.Min(MostPiecesPerSide, (int)MathF.Ceiling(size.Z / PieceSize));
        if (mesh.TriangleCount < LeastTrianglesToCut || nx * nz < 2) return [Whole(mesh, min, max)];
        if (HeightGrid.Of(mesh) is { } grid) return CutGrid(mesh, grid);

        Vector3[] v = mesh.Vertices;
        int[] t = mesh.Triangles;
        var triangles = new List<int>[nx * nz];
        for (int i = 0; i < triangles.Length; i++) triangles[i] = [];
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 c = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            int x = Math.Clamp((int)((c.X - min.X) / size.X * nx), 0, nx - 1);
            int z = Math.Clamp((int)((c.Z - min.Z) / size.Z * nz), 0, nz - 1);
            triangles[z * nx + x].AddRange([t[i], t[i + 1], t[i + 2]]);
        }
        var remap = new int[v.Length];
        var pieces = new List<Piece>(triangles.Length);
        for (int p = 0; p < triangles.Length; p++)
            if (triangles[p].Count > 0) pieces.Add(Extract(mesh, $"{mesh.Name} #{p}", triangles[p], remap));
        return [.. pieces];
    }

    /// <summary>Square pieces along grid lines, each of an even number of cells, so each has a coarse version.</summary>
    private static Piece[] CutGrid(Mesh mesh, HeightGrid grid)
    {
        int step = 2 * Math.Max(1, (int)MathF.Ceiling(PieceSize / grid.Spacing / 2f));
        var remap = new int[mesh.Vertices.Length];
        var pieces = new List<Piece>();
        for (int i = 0; i < grid.Cells; i += step)
            for (int j = 0; j < grid.Cells; j += step)
            {
                int i1 = Math.Min(i + step, grid.Cells), j1 = Math.Min(j + step, grid.Cells);
                List<int> fine = grid.Triangles(i, i1, j, j1);
                if (fine.Count == 0) continue;
                Piece piece = Extract(mesh, $"{mesh.Name} #{pieces.Count}", fine, remap);
                // An odd count of cells has no whole coarse cell at its end; such a piece stays fine.
                if ((i1 - i) % 2 == 0 && (j1 - j) % 2 == 0)
                    piece = piece with { Coarse = Extract(mesh, $"{mesh.Name} #{pieces.Count} coarse", grid.Coarse(i, i1, j, j1), remap).Mesh };
                pieces.Add(piece);
            }
        return [.. pieces];
    }

    private static Piece Whole(Mesh mesh, Vector3 min, Vector3 max) => new(mesh, (min + max) / 2f, (max - min).Length() / 2f);

    /// <summary>The given triangles with only the vertices they use, renumbered.</summary>
    private static Piece Extract(Mesh source, string name, List<int> triangles, int[] remap)
    {
        Array.Fill(remap, -1);
        var used = new List<int>();
        var indices = new int[triangles.Count];
        for (int i = 0; i < indices.Length; i++)
        {
            int old = triangles[i];
            if (remap[old] < 0)
            {
                remap[old] = used.Count;
                used.Add(old);
            }
            indices[i] = remap[old];
        }
        Vector3[] positions = [.. used.Select(i => source.Vertices[i])];
        Vector3[]? normals = source.Normals.Length == source.Vertices.Length ? [.. used.Select(i => source.Normals[i])] : null;
        Vector2[]? uv = source.Uv.Length == source.Vertices.Length ? [.. used.Select(i => source.Uv[i])] : null;
        Color[]? colors = source.Colors is { } c && c.Length == source.Vertices.Length ? [.. used.Select(i => c[i])] : null;
        Mesh piece = Mesh.FromVertexData(name, positions, indices, normals, uv, colors);
        var (min, max) = piece.Bounds;
        return Whole(piece, min, max);
    }
}

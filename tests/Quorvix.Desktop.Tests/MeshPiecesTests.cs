/*
 * Checks how MeshPieces.Of cuts a mesh: a wide terrain grid into pieces with a coarse version
 * each, a wide mesh without grid order into pieces without one, and a small mesh not at all.
 * Triangles turns meshes into a count of corner triples, so a source mesh and its pieces can be
 * compared whatever the order of their triangles. The crack test looks at edges instead, because
 * coarse pieces hold other triangles than the full ones.
 */
using System.Numerics;
using Quorvix.Desktop.Rendering;
using Quorvix.Game.Presentation;
using Quorvix.Platform.Rendering;

namespace Quorvix.Desktop.Tests;

public class MeshPiecesTests
{
    /// <summary>
    /// The key keeps the corner order of the index list: (a, b, c) and (b, c, a) count as different
    /// triangles, so a piece must keep the starting corner as well as the winding.
    /// </summary>
    private static Dictionary<(Vector3, Vector3, Vector3), int> Triangles(IEnumerable<Mesh> meshes)
    {
        var count = new Dictionary<(Vector3, Vector3, Vector3), int>();
        foreach (Mesh m in meshes)
            for (int i = 0; i < m.Triangles.Length; i += 3)
            {
                var t = (m.Vertices[m.Triangles[i]], m.Vertices[m.Triangles[i + 1]], m.Vertices[m.Triangles[i + 2]]);
                count[t] = count.GetValueOrDefault(t) + 1;
            }
        return count;
    }

    [Fact]
    public void A_wide_terrain_is_cut_into_pieces_that_hold_each_of_its_triangles_once()
    {
        Mesh terrain = Shapes.Terrain(700, 140, 16, 80);
        MeshPieces.Piece[] pieces = MeshPieces.Of(terrain);

        Assert.True(pieces.Length >= 25, $"{pieces.Length} pieces");
        // Same triangles, same corners in the same winding, nothing lost or doubled.
        Assert.Equal(Triangles([terrain]), Triangles(pieces.Select(p => p.Mesh)));
        foreach (MeshPieces.Piece p in pieces)
        {
            // The sphere holds the piece, and the piece keeps its normals and texture coordinates.
            Assert.All(p.Mesh.Vertices, v => Assert.True(Vector3.Distance(v, p.Centre) <= p.Radius + 1e-3f));
            Assert.Equal(p.Mesh.Vertices.Length, p.Mesh.Normals.Length);
            int first = Array.IndexOf(terrain.Vertices, p.Mesh.Vertices[0]);
            Assert.Equal(terrain.Normals[first], p.Mesh.Normals[0]);
            Assert.Equal(terrain.Uv[first], p.Mesh.Uv[0]);
            Assert.True(p.Radius < MeshPieces.PieceSize * 1.5f, $"a piece of radius {p.Radius}");
        }
        Assert.Same(pieces, MeshPieces.Of(terrain)); // worked out once
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Coarse_and_full_pieces_side_by_side_leave_no_crack(bool coarseOnEven)
    {
        Mesh terrain = Shapes.Terrain(700, 140, 16, 80, new Shapes.Basin(new Vector2(0, -55), 30, 5));
        MeshPieces.Piece[] pieces = MeshPieces.Of(terrain);
        Assert.All(pieces, p => Assert.NotNull(p.Coarse));
        // A checkerboard of coarse and full pieces: every edge inside the terrain is shared by exactly two
        // triangles wound against each other. A T-junction on a border would leave an edge with one triangle.
        var drawn = pieces.Select((p, i) => (i % 2 == 0) == coarseOnEven ? p.Coarse! : p.Mesh).ToList();
        // Edges are keyed with their direction: two neighbours with the same winding run along a
        // shared edge opposite ways, giving (a, b) and (b, a) one count each.
        var edges = new Dictionary<(Vector3 From, Vector3 To), int>();
        float area = 0;
        foreach (Mesh m in drawn)
            for (int i = 0; i < m.Triangles.Length; i += 3)
            {
                Vector3 a = m.Vertices[m.Triangles[i]], b = m.Vertices[m.Triangles[i + 1]], c = m.Vertices[m.Triangles[i + 2]];
                Vector3 normal = Mesh.FaceNormal(a, b, c);
                Assert.True(normal.Y > 0, $"a triangle at {a} faces down or is flat");
                // The normal's length is twice the triangle's area, so half its Y is the area seen
                // from above; the sum must come to 490000, give or take 49.
                area += normal.Y / 2;
                foreach (var e in new[] { (a, b), (b, c), (c, a) }) edges[e] = edges.GetValueOrDefault(e) + 1;
            }
        foreach (var ((from, to), count) in edges)
        {
            Assert.Equal(1, count);
            // The terrain is 700 wide about the origin, so its rim lies at 350; an edge may go
            // without a partner only when both its ends are out there.
            bool rim = MathF.Abs(from.X) > 349.9f && MathF.Abs(to.X) > 349.9f || MathF.Abs(from.Z) > 349.9f && MathF.Abs(to.Z) > 349.9f;
            Assert.True(rim || edges.ContainsKey((to, from)), $"the edge {from} → {to} inside the terrain has one side only");
        }
        Assert.Equal(700f * 700f, area, 700f * 700f * 1e-4f); // the same ground, covered once
        int full = pieces.Sum(p => p.Mesh.TriangleCount), coarse = pieces.Sum(p => p.Coarse!.TriangleCount);
        Assert.True(coarse * 3 < full, $"{coarse} coarse triangles against {full}");
    }

    [Fact]
    public void A_wide_mesh_not_laid_out_as_a_grid_is_cut_by_triangle_and_has_no_coarse_version()
    {
        Mesh grid = Shapes.Terrain(700, 140, 16, 80);
        // The same surface with its vertices in another order is no longer a grid of rows and columns.
        int n = grid.Vertices.Length;
        // 7919 is prime, so multiplying by it modulo n reaches every index once unless n is a
        // multiple of 7919. With n = 10, order[1] is 9 and place[9] is then 1, which leads old
        // triangle indices to the new positions. The product is a long because it passes int's
        // range from i = 271182 on.
        int[] order = [.. Enumerable.Range(0, n).Select(i => (int)((long)i * 7919 % n))];
        var place = new int[n];
        for (int i = 0; i < n; i++) place[order[i]] = i;
        Mesh shuffled = Mesh.FromVertexData("shuffled", [.. order.Select(i => grid.Vertices[i])], [.. grid.Triangles.Select(i => place[i])],
            [.. order.Select(i => grid.Normals[i])], [.. order.Select(i => grid.Uv[i])]);

        MeshPieces.Piece[] pieces = MeshPieces.Of(shuffled);
        Assert.True(pieces.Length >= 25, $"{pieces.Length} pieces");
        Assert.All(pieces, p => Assert.Null(p.Coarse));
        Assert.Equal(Triangles([shuffled]), Triangles(pieces.Select(p => p.Mesh)));
    }

    [Fact]
    public void A_small_mesh_stays_whole_and_an_edit_is_seen()
    {
        Mesh box = Primitives.Box(2, 4, 2);
        MeshPieces.Piece whole = Assert.Single(MeshPieces.Of(box));
        Assert.Same(box, whole.Mesh);
        Assert.Equal(Vector3.Zero, whole.Centre);
        // Half sizes 1, 2 and 1 put the corners at sqrt(1 + 4 + 1) from the centre.
        Assert.Equal(MathF.Sqrt(6), whole.Radius, 4);

        // Assigning new vertices must outdate the result of the first call; otherwise the centre
        // would still be zero.
        box.Vertices = [.. box.Vertices.Select(v => v + new Vector3(10, 0, 0))];
        Assert.Equal(new Vector3(10, 0, 0), Assert.Single(MeshPieces.Of(box)).Centre);
    }
}

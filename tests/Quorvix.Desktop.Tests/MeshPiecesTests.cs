using System.Numerics;
using Quorvix.Desktop.Rendering;
using Quorvix.Game.Presentation;
using Quorvix.Platform.Rendering;

namespace Quorvix.Desktop.Tests;

public class MeshPiecesTests
{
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

    [Fact]
    public void A_small_mesh_stays_whole_and_an_edit_is_seen()
    {
        Mesh box = Primitives.Box(2, 4, 2);
        MeshPieces.Piece whole = Assert.Single(MeshPieces.Of(box));
        Assert.Same(box, whole.Mesh);
        Assert.Equal(Vector3.Zero, whole.Centre);
        Assert.Equal(MathF.Sqrt(6), whole.Radius, 4);

        box.Vertices = [.. box.Vertices.Select(v => v + new Vector3(10, 0, 0))];
        Assert.Equal(new Vector3(10, 0, 0), Assert.Single(MeshPieces.Of(box)).Centre);
    }
}

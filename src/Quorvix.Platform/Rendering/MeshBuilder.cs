using System.Numerics;

namespace Quorvix.Platform.Rendering;

/// <summary>
/// Collects vertices and triangles for the primitives. Each triangle is wound so its front faces
/// the given normal, so generators only have to say which way a face looks.
/// </summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uv = [];
    private readonly List<int> _triangles = [];

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _vertices.Add(position);
        _normals.Add(Vector3.Normalize(normal));
        _uv.Add(uv);
        return _vertices.Count - 1;
    }

    /// <summary>Adds a triangle of existing vertices facing <paramref name="facing"/>.</summary>
    public void AddTriangle(int a, int b, int c, Vector3 facing)
    {
        var front = Mesh.FaceNormal(_vertices[a], _vertices[b], _vertices[c]);
        if (front.LengthSquared() < 1e-12f) return; // collapsed at a pole
        if (Vector3.Dot(front, facing) >= 0) _triangles.AddRange([a, b, c]);
        else _triangles.AddRange([a, c, b]);
    }

    /// <summary>Adds a flat quad of four corners in order around its edge.</summary>
    public void AddQuad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal)
    {
        var a = AddVertex(p0, normal, new Vector2(0, 0));
        var b = AddVertex(p1, normal, new Vector2(1, 0));
        var c = AddVertex(p2, normal, new Vector2(1, 1));
        var d = AddVertex(p3, normal, new Vector2(0, 1));
        AddTriangle(a, b, c, normal);
        AddTriangle(a, c, d, normal);
    }

    public void AddFlatTriangle(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 normal)
    {
        var a = AddVertex(p0, normal, new Vector2(0, 0));
        var b = AddVertex(p1, normal, new Vector2(1, 0));
        var c = AddVertex(p2, normal, new Vector2(0, 1));
        AddTriangle(a, b, c, normal);
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name) { Vertices = [.. _vertices] };
        mesh.Normals = [.. _normals];
        mesh.Uv = [.. _uv];
        mesh.Triangles = [.. _triangles];
        return mesh;
    }
}

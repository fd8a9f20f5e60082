using System.Numerics;
using Quorvix.Platform.Rendering;

namespace Quorvix.Game.Presentation;

/// <summary>Part and world shapes beyond the platform's primitives, centred like them.</summary>
public static class Shapes
{
    /// <summary>
    /// A cube's corner cut off diagonally: full bottom, back (−Z) and right (+X) faces meeting at the
    /// top back right corner, closed by one slanted face.
    /// </summary>
    public static Mesh CornerWedge(float sizeX, float sizeY, float sizeZ)
    {
        var (x, y, z) = (sizeX / 2, sizeY / 2, sizeZ / 2);
        Vector3 corner = new(x, -y, -z), left = new(-x, -y, -z), front = new(x, -y, z), top = new(x, y, -z);
        var faces = new Faceted();
        faces.Add(corner, left, front, -Vector3.UnitY);
        faces.Add(corner, left, top, -Vector3.UnitZ);
        faces.Add(corner, front, top, Vector3.UnitX);
        faces.Add(left, front, top, Vector3.Normalize(new Vector3(-1f / sizeX, 1f / sizeY, 1f / sizeZ)));
        return faces.Build("CornerWedge");
    }

    /// <summary>
    /// A flat arrow pointing along +Z, <paramref name="length"/> long and <paramref name="width"/>
    /// wide at its head, <paramref name="thickness"/> thick along Y: a shaft half as wide, and a
    /// head taking the front 45 % of the length.
    /// </summary>
    public static Mesh Arrow(float length, float width, float thickness)
    {
        float z0 = -length / 2, z1 = length / 2, neck = z1 - 0.45f * length, shaft = width / 4, head = width / 2, y = thickness / 2;
        // The outline, counter-clockwise seen from above: shaft, then head.
        Vector2[] outline = [new(-shaft, z0), new(shaft, z0), new(shaft, neck), new(head, neck), new(0, z1), new(-head, neck), new(-shaft, neck)];
        var faces = new Faceted();
        foreach (float side in (ReadOnlySpan<float>)[y, -y])
        {
            Vector3 P(Vector2 p) => new(p.X, side, p.Y);
            Vector3 n = side > 0 ? Vector3.UnitY : -Vector3.UnitY;
            faces.Add(P(outline[0]), P(outline[1]), P(outline[2]), n);
            faces.Add(P(outline[0]), P(outline[2]), P(outline[6]), n);
            faces.Add(P(outline[3]), P(outline[4]), P(outline[5]), n);
        }
        for (int i = 0; i < outline.Length; i++)
        {
            Vector2 a = outline[i], b = outline[(i + 1) % outline.Length];
            Vector2 edge = b - a;
            // The outline runs counter-clockwise, so each edge's outside is to its right.
            Vector3 n = Vector3.Normalize(new Vector3(edge.Y, 0, -edge.X));
            Vector3 a0 = new(a.X, -y, a.Y), a1 = new(a.X, y, a.Y), b0 = new(b.X, -y, b.Y), b1 = new(b.X, y, b.Y);
            faces.Add(a0, b0, b1, n);
            faces.Add(a0, b1, a1, n);
        }
        return faces.Build("Arrow");
    }

    /// <summary>Eight flat faces, points up and down: the crystal.</summary>
    public static Mesh Octahedron(float radius)
    {
        Vector3 up = new(0, radius, 0);
        Vector3[] ring = [new(radius, 0, 0), new(0, 0, radius), new(-radius, 0, 0), new(0, 0, -radius)];
        var faces = new Faceted();
        for (int i = 0; i < 4; i++)
        {
            Vector3 a = ring[i], c = ring[(i + 1) % 4];
            faces.Add(a, c, up, Vector3.Normalize(a + c + up));
            faces.Add(a, c, -up, Vector3.Normalize(a + c - up));
        }
        return faces.Build("Octahedron");
    }

    /// <summary>
    /// Ground <paramref name="size"/> wide with soft hills up to <paramref name="height"/>, level
    /// within <paramref name="flat"/> of the centre so there is flat ground to build on.
    /// </summary>
    /// <summary>A round hollow in the ground: full depth inside a third of its radius, easing to nothing at its rim.</summary>
    public readonly record struct Basin(Vector2 Center, float Radius, float Depth)
    {
        public float Dip(float x, float z)
        {
            float t = Math.Clamp((Radius - Vector2.Distance(new Vector2(x, z), Center)) / (Radius * 0.65f), 0f, 1f);
            return Depth * t * t * (3f - 2f * t);
        }
    }

    public static Mesh Terrain(float size, int cells, float height, float flat, Basin? basin = null)
    {
        int side = cells + 1;
        var positions = new Vector3[side * side];
        var uv = new Vector2[positions.Length];
        for (int i = 0; i < side; i++)
            for (int j = 0; j < side; j++)
            {
                float px = (i / (float)cells - 0.5f) * size, pz = (j / (float)cells - 0.5f) * size;
                float rise = Math.Clamp((MathF.Sqrt(px * px + pz * pz) - flat) / (size * 0.2f), 0f, 1f);
                float hills = 0.55f * MathF.Sin(px * 0.045f + 1.3f) * MathF.Cos(pz * 0.038f - 0.4f)
                    + 0.3f * MathF.Sin(px * 0.11f - pz * 0.07f) + 0.15f * MathF.Cos(px * 0.21f + pz * 0.17f);
                float dip = basin?.Dip(px, pz) ?? 0f;
                positions[i * side + j] = new Vector3(px, height * rise * rise * (0.5f + 0.5f * hills) - dip, pz);
                uv[i * side + j] = new Vector2(px, pz) / 8f;
            }
        var triangles = new List<int>(cells * cells * 6);
        for (int i = 0; i < cells; i++)
            for (int j = 0; j < cells; j++)
            {
                int a = i * side + j, c = a + side;
                Upward(positions, triangles, a, a + 1, c + 1);
                Upward(positions, triangles, a, c + 1, c);
            }
        return Mesh.FromVertexData("Terrain", positions, [.. triangles], uv: uv);
    }

    private static void Upward(Vector3[] p, List<int> triangles, int a, int b, int c)
    {
        if (Mesh.FaceNormal(p[a], p[b], p[c]).Y >= 0) triangles.AddRange([a, b, c]);
        else triangles.AddRange([a, c, b]);
    }

    /// <summary>Flat-shaded triangles, each wound to face its given normal.</summary>
    private sealed class Faceted
    {
        private readonly List<Vector3> _positions = [];
        private readonly List<Vector3> _normals = [];

        public void Add(Vector3 a, Vector3 b, Vector3 c, Vector3 normal)
        {
            if (Vector3.Dot(Mesh.FaceNormal(a, b, c), normal) < 0) (b, c) = (c, b);
            _positions.AddRange([a, b, c]);
            _normals.AddRange([normal, normal, normal]);
        }

        public Mesh Build(string name) =>
            Mesh.FromVertexData(name, [.. _positions], [.. Enumerable.Range(0, _positions.Count)], [.. _normals], new Vector2[_positions.Count]);
    }
}

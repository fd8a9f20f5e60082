/*
 * Builds ready-to-draw meshes by computing vertices, normals and texture coordinates from a few
 * sizes and counts. Each public method fills a fresh MeshBuilder and returns what Build copies out
 * of it, so calls share no state. Flat-sided shapes add separate quads and triangles; round ones
 * describe a half outline that Lathe turns around the Y axis, and Cylinder closes its ends with
 * Cap. MeshBuilder picks the winding by comparing each triangle with a facing vector, so callers
 * may list corners either way round, but the facing they pass must point outwards.
 */
using System.Numerics;

namespace Quorvix.Platform.Rendering;

/// <summary>
/// Procedural meshes centred on the origin. Round shapes stand on the Y axis; the unit shapes fit
/// a 1×1×1 cube (the capsule is twice as tall, as capsules usually are).
/// </summary>
public static class Primitives
{
    public static Mesh Box(float sizeX = 1f, float sizeY = 1f, float sizeZ = 1f)
    {
        var h = new Vector3(sizeX, sizeY, sizeZ) / 2;
        var b = new MeshBuilder();
        foreach (var axis in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ })
            foreach (var sign in new[] { 1f, -1f })
            {
                var n = axis * sign;
                var (u, v) = FaceAxes(n);
                // Multiplying by the half sizes component by component keeps only the face's own
                // axis. Box(2, 4, 6) has h = (1, 2, 3), so its +X face is centred at (1, 0, 0)
                // with du = (0, 0, 3) and dv = (0, 2, 0).
                var c = n * h;
                var du = u * h;
                var dv = v * h;
                b.AddQuad(c - du - dv, c + du - dv, c + du + dv, c - du + dv, n);
            }
        return b.Build("Box");
    }

    public static Mesh Sphere(float radius = 0.5f, int segments = 32, int rings = 16)
    {
        var profile = new List<ProfilePoint>();
        for (var i = 0; i <= rings; i++)
        {
            var a = MathF.PI * i / rings - MathF.PI / 2; // bottom pole to top pole
            var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // On a sphere the outward normal is also the direction from the centre, so scaling it
            // by the radius gives the position.
            profile.Add(new ProfilePoint(n * radius, n, (float)i / rings));
        }
        var b = new MeshBuilder();
        Lathe(b, profile, segments);
        return b.Build("Sphere");
    }

    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 32)
    {
        var y = height / 2;
        var b = new MeshBuilder();
        // Both points have a purely outward normal, so the side shades as round without tilting.
        // The caps add their own rim vertices with vertical normals, which keeps the edge sharp.
        Lathe(b, [new(new(radius, -y), Vector2.UnitX, 0f), new(new(radius, y), Vector2.UnitX, 1f)], segments);
        Cap(b, radius, y, segments, 1f);
        Cap(b, radius, -y, segments, -1f);
        return b.Build("Cylinder");
    }

    /// <summary>A cylinder of <paramref name="height"/> overall with hemispherical ends.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 32, int capRings = 8)
    {
        // Half the length of the straight part. A height below twice the radius gives 0, and the
        // result is then a sphere 2 × radius tall.
        var half = Math.Max(height / 2 - radius, 0f);
        var profile = new List<ProfilePoint>();
        for (var end = 0; end < 2; end++)
            for (var i = 0; i <= capRings; i++)
            {
                // End 0 sweeps −90° to 0° and end 1 sweeps 0° to 90°. The equator therefore occurs
                // twice, at −half and +half, and the band Lathe makes between those two rows is
                // the straight side; with half at 0 that band has no area and AddTriangle drops
                // it.
                var a = MathF.PI / 2 * ((float)i / capRings + end) - MathF.PI / 2;
                var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
                var p = n * radius + new Vector2(0, end == 0 ? -half : half);
                profile.Add(new ProfilePoint(p, n, (p.Y + height / 2) / height));
            }
        var b = new MeshBuilder();
        Lathe(b, profile, segments);
        return b.Build("Capsule");
    }

    /// <summary>
    /// A ramp in the unit cube: full bottom and back (−Z) faces, a slope rising from the bottom
    /// front edge to the top back edge, and triangular sides.
    /// </summary>
    public static Mesh Wedge(float sizeX = 1f, float sizeY = 1f, float sizeZ = 1f)
    {
        var (x, y, z) = (sizeX / 2, sizeY / 2, sizeZ / 2);
        var b = new MeshBuilder();
        b.AddQuad(new(-x, -y, -z), new(x, -y, -z), new(x, -y, z), new(-x, -y, z), -Vector3.UnitY);
        b.AddQuad(new(-x, -y, -z), new(x, -y, -z), new(x, y, -z), new(-x, y, -z), -Vector3.UnitZ);
        // The slope runs along (0, sizeY, −sizeZ), so swapping the two sizes gives a
        // perpendicular: sizeY·sizeZ − sizeZ·sizeY = 0.
        var slope = Vector3.Normalize(new Vector3(0, sizeZ, sizeY));
        b.AddQuad(new(-x, -y, z), new(x, -y, z), new(x, y, -z), new(-x, y, -z), slope);
        b.AddFlatTriangle(new(x, -y, -z), new(x, -y, z), new(x, y, -z), Vector3.UnitX);
        b.AddFlatTriangle(new(-x, -y, -z), new(-x, -y, z), new(-x, y, -z), -Vector3.UnitX);
        return b.Build("Wedge");
    }

    /// <summary>A flat rectangle in the XZ plane facing +Y, split into a grid of cells.</summary>
    public static Mesh Plane(float sizeX = 10f, float sizeZ = 10f, int cells = 10)
    {
        var b = new MeshBuilder();
        // Neighbouring cells share grid vertices, which number one more than the cells each way:
        // 10 cells need 11 × 11 = 121 vertices for 200 triangles.
        var index = new int[cells + 1, cells + 1];
        for (var i = 0; i <= cells; i++)
            for (var j = 0; j <= cells; j++)
            {
                var u = (float)i / cells;
                var v = (float)j / cells;
                index[i, j] = b.AddVertex(new((u - 0.5f) * sizeX, 0, (v - 0.5f) * sizeZ), Vector3.UnitY, new(u, v));
            }
        for (var i = 0; i < cells; i++)
            for (var j = 0; j < cells; j++)
            {
                b.AddTriangle(index[i, j], index[i + 1, j], index[i + 1, j + 1], Vector3.UnitY);
                b.AddTriangle(index[i, j], index[i + 1, j + 1], index[i, j + 1], Vector3.UnitY);
            }
        return b.Build("Plane");
    }

    private static (Vector3 U, Vector3 V) FaceAxes(Vector3 n)
    {
        // The helper axis must not be parallel to n, or the cross product would be zero and could
        // not be normalised. Side faces get Y, so their texture's V runs upwards.
        var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
        return (Vector3.Normalize(Vector3.Cross(n, u)), u);
    }

    /// <param name="Position">(distance from the Y axis, height)</param>
    /// <param name="Normal">(outward, up) component of the surface normal</param>
    private readonly record struct ProfilePoint(Vector2 Position, Vector2 Normal, float V);

    /// <summary>Sweeps a profile around the Y axis.</summary>
    private static void Lathe(MeshBuilder b, IReadOnlyList<ProfilePoint> profile, int segments)
    {
        // The extra column repeats the first one's positions with U = 1 instead of 0. Sharing them
        // would squeeze the whole texture backwards into the last segment.
        var index = new int[profile.Count, segments + 1];
        for (var i = 0; i < profile.Count; i++)
            for (var s = 0; s <= segments; s++)
            {
                var a = 2 * MathF.PI * s / segments;
                var (sin, cos) = MathF.SinCos(a);
                var p = profile[i];
                index[i, s] = b.AddVertex(
                    new Vector3(cos * p.Position.X, p.Position.Y, sin * p.Position.X),
                    new Vector3(cos * p.Normal.X, p.Normal.Y, sin * p.Normal.X),
                    new Vector2((float)s / segments, p.V));
            }
        for (var i = 0; i + 1 < profile.Count; i++)
            for (var s = 0; s < segments; s++)
            {
                // Facing is taken at the middle of the segment, from the mean of the two rows'
                // normals, so it represents the whole patch rather than one corner.
                var mid = 2 * MathF.PI * (s + 0.5f) / segments;
                var n = (profile[i].Normal + profile[i + 1].Normal) / 2;
                var facing = new Vector3(MathF.Cos(mid) * n.X, n.Y, MathF.Sin(mid) * n.X);
                // Where a row sits on the axis, as at a sphere's pole, its vertices coincide; one
                // triangle of each pair collapses and is skipped, leaving a fan.
                b.AddTriangle(index[i, s], index[i, s + 1], index[i + 1, s + 1], facing);
                b.AddTriangle(index[i, s], index[i + 1, s + 1], index[i + 1, s], facing);
            }
    }

    private static void Cap(MeshBuilder b, float radius, float y, int segments, float up)
    {
        var n = new Vector3(0, up, 0);
        var centre = b.AddVertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        var ring = new int[segments + 1];
        for (var s = 0; s <= segments; s++)
        {
            var (sin, cos) = MathF.SinCos(2 * MathF.PI * s / segments);
            // Maps the cap to a circle filling the texture square: the rim point at angle 0 gets
            // (1, 0.5), around a centre at (0.5, 0.5).
            ring[s] = b.AddVertex(new Vector3(cos * radius, y, sin * radius), n, new Vector2(0.5f + cos / 2, 0.5f + sin / 2));
        }
        for (var s = 0; s < segments; s++)
            b.AddTriangle(centre, ring[s], ring[s + 1], n);
    }
}

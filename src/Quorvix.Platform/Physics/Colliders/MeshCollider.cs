using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Quorvix.Platform.Physics.Engine;

namespace Quorvix.Platform.Physics;

/// <summary>
/// A triangle mesh, meant for fixed ground. It has no volume, so on a moving body it adds no
/// mass. Triangles are index triples into <see cref="Vertices"/>; degenerate ones are dropped.
/// </summary>
public sealed class MeshCollider : Collider
{
    public Vector3[] Vertices = [];
    public int[] Triangles = [];

    internal override GeometryKey Geometry => new(Vector3.Zero, Vector3.Zero, Vertices, Triangles);

    internal override bool HasVolume => false;

    internal override void CreateShapes(in ShapePlacement placement, List<RigidBodyShape> into)
    {
        if (Vertices.Length < 3 || Triangles.Length < 3) return;
        var mapped = new JVector[Vertices.Length];
        for (int i = 0; i < Vertices.Length; i++) mapped[i] = placement.Map(Vertices[i]).ToJ();
        var soup = new List<JTriangle>(Triangles.Length / 3);
        for (int i = 0; i + 2 < Triangles.Length; i += 3)
        {
            var t = new JTriangle(mapped[Triangles[i]], mapped[Triangles[i + 1]], mapped[Triangles[i + 2]]);
            if (((t.V1 - t.V0) % (t.V2 - t.V0)).LengthSquared() > 1e-12f) soup.Add(t);
        }
        if (soup.Count == 0) return;
        var mesh = new TriangleMesh(soup, ignoreDegenerated: true);
        into.AddRange(TriangleShape.CreateAllShapes(mesh));
    }
}

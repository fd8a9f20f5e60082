/*
 * Checks the built-in shapes for outward faces, size and centring, and the rules Mesh keeps for
 * vertex data given by hand. Shapes are passed as strings, which Make turns into meshes, so that a
 * theory can run over them and name the one that fails. Directions are judged by the signs of dot
 * products, sizes by the mesh's Bounds.
 */
using System.Numerics;
using Quorvix.Platform.Rendering;

namespace Quorvix.Platform.Tests.Rendering;

public class PrimitivesTests
{
    public static TheoryData<string> Shapes => ["box", "sphere", "cylinder", "capsule", "wedge", "plane"];

    /// <summary>
    /// An unknown name throws, so a misspelt shape in the test data fails instead of passing
    /// unnoticed.
    /// </summary>
    private static Mesh Make(string shape) => shape switch
    {
        "box" => Primitives.Box(),
        "sphere" => Primitives.Sphere(),
        "cylinder" => Primitives.Cylinder(),
        "capsule" => Primitives.Capsule(),
        "wedge" => Primitives.Wedge(),
        "plane" => Primitives.Plane(),
        _ => throw new ArgumentOutOfRangeException(nameof(shape)),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void EveryTriangleWindsClockwiseSeenFromOutside(string shape)
    {
        Mesh mesh = Make(shape);
        Assert.NotEmpty(mesh.Triangles);
        // The mean vertex lies inside every one of these convex solids (the bounds centre sits on the wedge's slope).
        Vector3 centre = mesh.Vertices.Aggregate(Vector3.Zero, (sum, v) => sum + v) / mesh.Vertices.Length;
        for (int t = 0; t < mesh.Triangles.Length; t += 3)
        {
            Vector3 a = mesh.Vertices[mesh.Triangles[t]], b = mesh.Vertices[mesh.Triangles[t + 1]], c = mesh.Vertices[mesh.Triangles[t + 2]];
            Vector3 front = Mesh.FaceNormal(a, b, c);
            // The sum need not be normalised or averaged, because only the sign of its dot product
            // with the face normal counts.
            Vector3 normals = mesh.Normals[mesh.Triangles[t]] + mesh.Normals[mesh.Triangles[t + 1]] + mesh.Normals[mesh.Triangles[t + 2]];
            Assert.True(Vector3.Dot(front, normals) > 0, $"{shape} triangle {t / 3} faces against its normals");
            // The plane is flat: its centre lies in the faces themselves, so the product would be
            // about zero and there is no inside to face.
            if (shape != "plane")
                Assert.True(Vector3.Dot(front, (a + b + c) / 3 - centre) > 0, $"{shape} triangle {t / 3} faces inwards");
        }
    }

    [Theory]
    [InlineData("box", 1f, 1f, 1f)]
    [InlineData("sphere", 1f, 1f, 1f)]
    [InlineData("cylinder", 1f, 1f, 1f)]
    [InlineData("capsule", 1f, 2f, 1f)]
    [InlineData("wedge", 1f, 1f, 1f)]
    [InlineData("plane", 10f, 0f, 10f)]
    public void ShapesFillTheirNominalBoundsAroundTheOrigin(string shape, float x, float y, float z)
    {
        (Vector3 min, Vector3 max) = Make(shape).Bounds;
        var size = new Vector3(x, y, z);
        Assert.True(Vector3.Distance(max - min, size) < 1e-3f, $"{shape}: size {max - min}");
        // The size alone would also accept a shape shifted away from the origin.
        Assert.True(Vector3.Distance((min + max) / 2, Vector3.Zero) < 1e-3f, $"{shape}: centre {(min + max) / 2}");
    }

    [Fact]
    public void WedgeSlopeRisesTowardsTheBack()
    {
        Mesh wedge = Primitives.Wedge();
        // No vertex sits at the top front edge: that corner is cut away.
        Assert.DoesNotContain(wedge.Vertices, v => v.Y > 0.4f && v.Z > 0.4f);
        // The wedge reaches 0.5 from its centre each way, so beyond 0.4 means at the edge; the
        // back is towards -Z.
        Assert.Contains(wedge.Vertices, v => v.Y > 0.4f && v.Z < -0.4f);
    }

    [Fact]
    public void VertexDataMeshGetsFaceNormalsAndRejectsBadIndices()
    {
        Vector3[] quad = [new(0, 0, 0), new(0, 1, 0), new(1, 1, 0), new(1, 0, 0)];
        Mesh mesh = Mesh.FromVertexData("quad", quad, [0, 1, 2, 0, 2, 3]);
        // Clockwise seen from −Z, so the front looks towards −Z.
        Assert.All(mesh.Normals, n => Assert.True(Vector3.Distance(n, -Vector3.UnitZ) < 1e-5f));
        int before = mesh.Version;
        // Four vertices allow indices 0 to 3, so 4 is out of range. The next case has two indices,
        // which make no whole triangle. Assert.Throws wants the exact exception type, so the two
        // cases must stay distinct.
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.Triangles = [0, 1, 4]);
        Assert.Throws<ArgumentException>(() => mesh.Triangles = [0, 1]);
        mesh.Vertices = quad;
        Assert.True(mesh.Version > before);
    }
}

/*
 * Checks the conversion from the engine's camera matrices to the ones GL receives, without opening
 * a window. The constructor builds a camera looking at the origin, and GlNdc pushes world points
 * through the converted matrices by hand. One test compares the resulting depths and pixels with
 * the camera's own model, the other derives the winding of a box's triangles to justify the
 * culling mode.
 */
using System.Numerics;
using Quorvix.Desktop.Rendering;
using Quorvix.Platform.Input;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Desktop.Tests;

public class GlSpaceTests
{
    private readonly Camera _camera;

    public GlSpaceTests()
    {
        var scene = new Scene();
        // The 1280 by 720 size has to match the factors used in the pixel assertions below.
        scene.Input.BeginFrame(new InputFrame { ScreenWidth = 1280, ScreenHeight = 720 });
        SceneObject eye = scene.CreateObject("eye");
        eye.LocalPosition = new Vector3(0, 2, -6);
        eye.LookAt(Vector3.Zero, Vector3.UnitY);
        _camera = eye.AddComponent<Camera>();
    }

    /// <summary>What GL computes: column vectors through raylib's matrices, then the perspective divide.</summary>
    private Vector3 GlNdc(Vector3 world)
    {
        Matrix4x4 view = GlSpace.ToRaylib(_camera.ViewMatrix), projection = GlSpace.Projection(_camera.ProjectionMatrix);
        // raylib's matrices are column-major maths; System.Numerics transforms row vectors, so transpose back to apply.
        Vector4 clip = Vector4.Transform(Vector4.Transform(new Vector4(world, 1), Matrix4x4.Transpose(view)), Matrix4x4.Transpose(projection));
        // Dividing by W turns clip space into normalised coordinates, where the visible range on
        // each axis is -1 to 1.
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    [Fact]
    public void NearAndFarPlanesLandOnGlDepthLimitsAndPixelsMatchTheModel()
    {
        SceneObject eye = _camera.Owner;
        Assert.Equal(-1f, GlNdc(eye.Position + eye.Forward * _camera.NearClipPlane).Z, 3);
        Assert.Equal(1f, GlNdc(eye.Position + eye.Forward * _camera.FarClipPlane).Z, 3);

        var point = new Vector3(1.5f, 0.7f, 2f);
        Vector3 ndc = GlNdc(point);
        Vector3 screen = _camera.WorldToScreenPoint(point);
        // Maps -1..1 onto pixels: an x of 0 gives (0 + 1) / 2 * 1280 = 640. Y is not flipped, so
        // screen points count upwards from the bottom.
        Assert.Equal(screen.X, (ndc.X + 1) / 2 * 1280, 1);
        Assert.Equal(screen.Y, (ndc.Y + 1) / 2 * 720, 1);
    }

    [Fact]
    public void FrontFacesComeOutClockwiseOnScreenWhichIsWhyGlFrontIsCulled()
    {
        Mesh box = Primitives.Box();
        int front = 0, back = 0;
        for (int t = 0; t < box.Triangles.Length; t += 3)
        {
            Vector3 a = box.Vertices[box.Triangles[t]], b = box.Vertices[box.Triangles[t + 1]], c = box.Vertices[box.Triangles[t + 2]];
            // The normal is tested against the direction from a corner to the eye; a positive dot
            // product means the triangle's front is seen.
            bool facesCamera = Vector3.Dot(Mesh.FaceNormal(a, b, c), _camera.Owner.Position - a) > 0;
            Vector3 pa = GlNdc(a), pb = GlNdc(b), pc = GlNdc(c);
            // Twice the triangle's signed area; with y pointing up, a negative value means the
            // corners run clockwise.
            float signedArea = (pb.X - pa.X) * (pc.Y - pa.Y) - (pc.X - pa.X) * (pb.Y - pa.Y);
            // The comparison binds tighter than ==, so this reads facesCamera == (signedArea < 0).
            Assert.True(facesCamera == signedArea < 0, $"triangle {t / 3}: facing {facesCamera}, area {signedArea}");
            if (facesCamera) front++; else back++;
        }
        // Both kinds must have occurred, or the loop would have proved only half of the rule.
        Assert.True(front > 0 && back > 0);
        Assert.Equal(GlSpace.CullFront, 0); // rlgl's RL_CULL_FACE_FRONT
    }
}

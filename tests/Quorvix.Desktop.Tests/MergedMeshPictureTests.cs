/*
 * Renders one small scene three times into a 480x320 target: with the body as separate parts,
 * after combine_childs has merged them, and with the body hidden. The hidden picture proves that
 * the body covers enough of the view, and the first two must then match almost everywhere. Draw
 * calls are counted as well, because equal pictures alone would not show that a merge took place.
 */
using System.Numerics;
using Quorvix.Desktop.Rendering;
using Quorvix.Game.Physics;
using Quorvix.Platform.Images;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;
using Camera = Quorvix.Platform.Rendering.Camera;
using Color = Quorvix.Platform.Mathematics.Color;
using Image = Quorvix.Platform.Images.Image;
using Material = Quorvix.Platform.Rendering.Material;
using Mesh = Quorvix.Platform.Rendering.Mesh;

namespace Quorvix.Desktop.Tests;

/// <summary>A body drawn from its merged meshes looks as it did drawn part by part, sun shadows included.</summary>
[Collection(WindowCollection.Name)]
public sealed class MergedMeshPictureTests(XDisplay display)
{
    private const int Width = 480, Height = 320;

    [Fact]
    public void Merged_meshes_draw_the_picture_the_parts_drew()
    {
        var scene = new Scene();
        SceneObject eye = scene.CreateObject("eye");
        eye.LocalPosition = new Vector3(1.8f, 2.4f, -3.6f);
        eye.LookAt(new Vector3(0, 0.8f, 0), Vector3.UnitY);
        var camera = eye.AddComponent<Camera>();
        camera.TargetTexture = new RenderTarget(Width, Height);
        scene.CreateObject("sun").AddComponent<Light>().Owner.LocalRotation = Rotations.Euler(45, -35, 0);
        var ground = scene.CreateObject("ground").AddComponent<MeshRenderer>();
        ground.Owner.LocalPosition = new Vector3(0, -0.05f, 0);
        ground.Mesh = Primitives.Box(20, 0.1f, 20);
        ground.SharedMaterial = new Material("ground", new Color(0.6f, 0.65f, 0.6f));

        // Turned, stretched and mirrored pieces, nested two deep, in two materials.
        SceneObject body = scene.CreateObject("body");
        body.LocalPosition = new Vector3(0, 0.6f, 0);
        body.LocalRotation = Rotations.Euler(0, 20, 0);
        var red = new Material("red", new Color(0.85f, 0.25f, 0.2f));
        var blue = new Material("blue", new Color(0.2f, 0.4f, 0.85f));
        Part(body, Primitives.Box(), red, new Vector3(0, 0, 0), Vector3.Zero, Vector3.One);
        SceneObject arm = Part(body, Primitives.Box(), blue, new Vector3(1.2f, 0.2f, 0), new Vector3(0, 0, 30), new Vector3(1.4f, 0.4f, 0.6f));
        // Placed in the arm's frame, so the arm's stretch applies on top of its own: its y scale
        // of 2 becomes 2 * 0.4 = 0.8.
        Part(arm, Primitives.Wedge(), red, new Vector3(0.6f, 0.9f, 0), new Vector3(0, 90, 0), new Vector3(0.7f, 2f, 1.5f));
        // A scale of -1 on one axis reverses the winding of the triangles, which a merge has to
        // make up for or the faces turn inside out.
        Part(body, Primitives.Wedge(), blue, new Vector3(-1.1f, 0, 0), Vector3.Zero, new Vector3(-1f, 1f, 1f));
        Part(body, Primitives.Cylinder(0.4f, 0.3f), red, new Vector3(0, 0.65f, 0.3f), new Vector3(90, 0, 0), Vector3.One);

        Image parts = null!, merged = null!, bare = null!;
        int partCalls = 0, mergedCalls = 0;
        display.Gl.Run(() =>
        {
            using var renderer = new SceneRenderer();
            scene.Rendering.Backend = renderer;
            camera.Render();
            parts = camera.TargetTexture.ReadPixels();
            // Read before the next render: the exact count expected of the second picture holds
            // only if the counter starts afresh each time.
            partCalls = renderer.DrawCalls;
            body.AddComponent<combine_childs>();
            scene.Step(0.02f); // merges on start
            camera.Render();
            merged = camera.TargetTexture.ReadPixels();
            mergedCalls = renderer.DrawCalls;
            // The merged meshes have to vanish with the body, or bare would still show it and the
            // first check below would fail.
            body.SetActive(false);
            camera.Render();
            bare = camera.TargetTexture.ReadPixels();
        });

        // The body fills a good part of the view, so the comparison is of a real picture.
        Assert.True(Differing(parts, bare, 40) > Width * Height / 20, "the body hardly shows");
        // Of the 153600 pixels at most 307 may differ here, against the more than 7680 that the
        // body has to change above.
        int off = Differing(parts, merged, 24);
        Assert.True(off <= Width * Height / 500, $"{off} pixels differ between the parts and their merged meshes");
        // Sky, then the ground and each material once in the sun's depth pass and once in the view.
        Assert.Equal(1 + 2 + 2 * 2, mergedCalls);
        // Fails if the separate parts were already drawn in as few calls, when merging would gain
        // nothing.
        Assert.True(partCalls > mergedCalls, $"parts {partCalls} draw calls, merged {mergedCalls}");
    }

    /// <summary>
    /// Position, angles in degrees and scale are relative to the parent; the object is returned so
    /// that another part can hang from it.
    /// </summary>
    private static SceneObject Part(SceneObject parent, Mesh mesh, Material material, Vector3 at, Vector3 euler, Vector3 scale)
    {
        SceneObject o = parent.Scene!.CreateObject("part", parent);
        o.LocalPosition = at;
        o.LocalRotation = Rotations.Euler(euler.X, euler.Y, euler.Z);
        o.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return o;
    }

    private static int Differing(Image a, Image b, int tolerance) => Screenshots.DifferingPixels(a, b, 0, 0, Width, Height, tolerance);
}

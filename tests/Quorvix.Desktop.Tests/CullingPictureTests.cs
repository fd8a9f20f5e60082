using System.Numerics;
using Quorvix.Desktop.Rendering;
using Quorvix.Game.Presentation;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;
using Camera = Quorvix.Platform.Rendering.Camera;
using Color = Quorvix.Platform.Mathematics.Color;
using Image = Quorvix.Platform.Images.Image;
using Material = Quorvix.Platform.Rendering.Material;

namespace Quorvix.Desktop.Tests;

/// <summary>What the renderer leaves out of a frame must not change the picture.</summary>
[Collection(WindowCollection.Name)]
public sealed class CullingPictureTests(XDisplay display)
{
    private const int Width = 480, Height = 320;

    [Fact]
    public void A_tower_behind_the_camera_still_casts_its_shadow_into_the_view()
    {
        var scene = new Scene();
        SceneObject eye = scene.CreateObject("eye");
        eye.LocalPosition = new Vector3(0, 8, 0);
        eye.LookAt(new Vector3(0, 0, 8), Vector3.UnitY);
        var camera = eye.AddComponent<Camera>();
        camera.TargetTexture = new RenderTarget(Width, Height);
        // The sun shines along +Z, 45° down: the shadow of the tower, 14 m behind the camera, reaches 10 m in front of it.
        scene.CreateObject("sun").AddComponent<Light>().Owner.LocalRotation = Rotations.Euler(45, 0, 0);
        // The ground is wide and finely cut, so it is drawn in pieces.
        var ground = scene.CreateObject("ground").AddComponent<MeshRenderer>();
        ground.Mesh = Shapes.Terrain(400, 100, 0, 400);
        ground.SharedMaterial = new Material("ground", new Color(0.6f, 0.65f, 0.6f));
        var tower = scene.CreateObject("tower").AddComponent<MeshRenderer>();
        tower.Owner.LocalPosition = new Vector3(0, 12, -14);
        tower.Mesh = Primitives.Box(3, 24, 3);
        tower.SharedMaterial = new Material("tower", new Color(0.8f, 0.3f, 0.2f));

        Image with = null!, without = null!;
        int callsWith = 0, callsWithout = 0;
        display.Gl.Run(() =>
        {
            using var renderer = new SceneRenderer();
            scene.Rendering.Backend = renderer;
            camera.Render();
            with = camera.TargetTexture.ReadPixels();
            callsWith = renderer.DrawCalls;
            tower.Enabled = false;
            camera.Render();
            without = camera.TargetTexture.ReadPixels();
            callsWithout = renderer.DrawCalls;
        });

        // The shadow: a band of ground in the lower half, darker with the tower than without it.
        int darker = 0;
        for (int y = Height / 2; y < Height; y++)
            for (int x = 0; x < Width; x++)
                if (Luma(with.GetPixel(x, y)) < Luma(without.GetPixel(x, y)) - 30) darker++;
        Assert.True(darker > Width * Height / 50, $"only {darker} pixels are in the tower's shadow");
        // Out of view, the tower is drawn into the sun's depth map only.
        Assert.Equal(callsWithout + 1, callsWith);
    }

    private static int Luma(Quorvix.Platform.Images.Rgba32 p) => (p.R * 3 + p.G * 6 + p.B) / 10;
}

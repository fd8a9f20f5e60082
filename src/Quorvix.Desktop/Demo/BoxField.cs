/*
 * Fills a scene with a repeatable load for measuring rendering: boxes sharing one mesh and eight
 * materials, a camera placed to suit the grid's size, an optional ring of point lights and one
 * more light. Everything follows from the two counts, so equal arguments give an equal layout.
 */
using System.Numerics;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Desktop.Demo;

/// <summary>The measured scene: a square grid of boxes in eight materials, all in view, optionally lit by point lights in a ring above them.</summary>
internal static class BoxField
{
    public const int MaterialCount = 8;

    public static void Build(Scene scene, int boxes, int lights = 0)
    {
        var materials = new Material[MaterialCount];
        for (int i = 0; i < MaterialCount; i++)
        {
            float hue = (float)i / MaterialCount;
            materials[i] = new Material($"box {i}", DemoColors.FromHue(hue, 0.55f, 0.85f));
        }
        Mesh box = Primitives.Box();
        int side = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(boxes)));
        const float spacing = 1.6f;
        for (int i = 0; i < boxes; i++)
        {
            SceneObject o = scene.CreateObject($"box {i}");
            // Centres the grid on the origin. With 10 boxes the side is 4, so columns run from
            // -2.4 to 2.4; box 9 is column 1, row 2, at x = -0.8 and z = 0.8.
            o.LocalPosition = new Vector3((i % side - (side - 1) / 2f) * spacing, 0, (i / side - (side - 1) / 2f) * spacing);
            o.LocalRotation = Rotations.Euler(0, i * 17 % 90, 0);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = box;
            r.SharedMaterial = materials[i % MaterialCount];
        }

        float extent = side * spacing;
        SceneObject eye = scene.CreateObject("camera");
        // Height and distance are equal, so the camera looks down at 45 degrees and moves back as
        // the grid grows; the far plane grows with it.
        eye.LocalPosition = new Vector3(0, extent * 0.75f + 4, -extent * 0.75f - 4);
        eye.LookAt(Vector3.Zero, Vector3.UnitY);
        var camera = eye.AddComponent<Camera>();
        camera.FarClipPlane = extent * 4 + 100;

        for (int i = 0; i < lights; i++)
        {
            // Spaces the lamps evenly: four stand a quarter turn apart. With no lights the loop is
            // skipped, so nothing is divided by zero.
            float angle = i * MathF.Tau / lights;
            SceneObject lamp = scene.CreateObject($"lamp {i}");
            lamp.LocalPosition = new Vector3(MathF.Cos(angle) * extent * 0.35f, 1.5f, MathF.Sin(angle) * extent * 0.35f);
            Light light = lamp.AddComponent<Light>();
            light.Type = LightType.Point;
            light.Range = extent * 0.4f + 3f;
            light.Color = DemoColors.FromHue((float)i / lights, 0.6f, 1f);
        }

        SceneObject sun = scene.CreateObject("sun");
        sun.LocalRotation = Rotations.Euler(50, -30, 0);
        sun.AddComponent<Light>();
    }
}

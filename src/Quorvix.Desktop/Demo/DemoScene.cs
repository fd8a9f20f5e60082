/*
 * Fills a scene in one pass: fog, sky and ambient light, then camera and sun, the standing shapes,
 * the ring and the fountain, and last the panel. Solid shapes go through Shape, and Checker draws
 * the ground's texture. The panel is loaded from content with its DemoController already attached;
 * Build then hands that controller the box to turn, the spawn material and two sounds, so the box
 * has to exist by then. DesktopHost calls Build before the first frame and ignores the returned
 * controller.
 */
using System.Numerics;
using Quorvix.Platform.Audio;
using Quorvix.Platform.Content;
using Quorvix.Platform.Images;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Desktop.Demo;

/// <summary>
/// What the host shows until the editor exists: a lit ground with a few shapes, a drawn ring, a
/// fountain of particles, and a panel whose widgets act on the scene.
/// </summary>
internal static class DemoScene
{
    public static DemoController Build(Scene scene, ContentLibrary content)
    {
        RenderSettings settings = scene.Rendering.Settings;
        settings.AmbientLight = new Color(0.42f, 0.46f, 0.55f);
        settings.FogColor = new Color(0.72f, 0.78f, 0.86f);
        settings.FogDensity = 0.016f;
        settings.Fog = true;
        settings.SkyTopColor = new Color(0.26f, 0.46f, 0.82f);
        settings.SkyHorizonColor = new Color(0.80f, 0.86f, 0.93f);

        SceneObject eye = scene.CreateObject("Main Camera");
        eye.Tag = Camera.MainCameraTag;
        // Aimed left of the shapes, so they sit in the part of the screen the panel leaves free.
        eye.LocalPosition = new Vector3(-1.2f, 4.2f, -5.8f);
        // Comes after the position, from which the direction is taken. Both points share x, so the
        // view runs along +z, dropping 3.9 over 8.8, about 24 degrees.
        eye.LookAt(new Vector3(-1.2f, 0.3f, 3.0f), Vector3.UnitY);
        eye.AddComponent<Camera>().FieldOfView = 55f;

        SceneObject sun = scene.CreateObject("Sun");
        sun.LocalRotation = Rotations.Euler(48, -35, 0);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.95f, 0.86f);
        light.Intensity = 1.05f;

        var groundMaterial = new Material("Ground", new Color(0.55f, 0.66f, 0.50f));
        // Two cells a side is the smallest checker that repeats without a seam; 100 repeats over
        // 400 units make each copy 4 wide.
        groundMaterial.MainTex = new Texture("Checker", Checker(64, 2)) { Repeat = true };
        groundMaterial.TextureScale = new Vector2(100, 100); // two-metre squares
        Shape(scene, "Ground", Primitives.Plane(400, 400, 40), groundMaterial, Vector3.Zero);

        Shape(scene, "Red Box", Primitives.Box(), new Material("Red", new Color(0.86f, 0.27f, 0.22f)), new Vector3(-3.2f, 0.5f, 1.2f))
            .LocalRotation = Rotations.Euler(0, 20, 0);
        Shape(scene, "Yellow Box", Primitives.Box(), new Material("Yellow", new Color(0.95f, 0.76f, 0.22f)), new Vector3(-2.4f, 0.5f, 3.4f))
            .LocalRotation = Rotations.Euler(0, -15, 0);
        Shape(scene, "Small Box", Primitives.Box(0.6f, 0.6f, 0.6f), new Material("Teal", new Color(0.20f, 0.66f, 0.64f)), new Vector3(-3.0f, 1.3f, 1.2f))
            .LocalRotation = Rotations.Euler(0, 55, 0);
        Shape(scene, "Sphere", Primitives.Sphere(), new Material("Blue", new Color(0.25f, 0.45f, 0.90f)), new Vector3(-0.6f, 0.5f, 4.2f));
        Shape(scene, "Capsule", Primitives.Capsule(0.35f, 1.6f), new Material("Purple", new Color(0.55f, 0.36f, 0.80f)), new Vector3(1.6f, 0.8f, 7.0f));
        Shape(scene, "Wedge", Primitives.Wedge(1.6f, 0.8f, 1.6f), new Material("Orange", new Color(0.95f, 0.52f, 0.18f)), new Vector3(-4.6f, 0.4f, 3.6f))
            .LocalRotation = Rotations.Euler(0, 75, 0);

        // The turntable: the slider turns the box standing on it.
        var stone = new Material("Stone", new Color(0.78f, 0.78f, 0.74f));
        Shape(scene, "Pedestal", Primitives.Cylinder(1.1f, 0.3f), stone, new Vector3(1.2f, 0.15f, 1.0f));
        // The pedestal's top is at 0.15 + 0.15 = 0.3, and this box's underside at 0.9 - 0.6 = 0.3,
        // so changing either height means moving the box.
        SceneObject turned = Shape(scene, "Turned Box", Primitives.Box(1.2f, 1.2f, 1.2f), new Material("Green", new Color(0.30f, 0.72f, 0.34f)), new Vector3(1.2f, 0.9f, 1.0f));

        SceneObject ring = scene.CreateObject("Ring");
        var line = ring.AddComponent<LineRenderer>();
        line.Width = 0.08f;
        line.Color = new Color(1f, 0.84f, 0.25f);
        // 65 points for 64 segments: the last angle is a full turn, which lands on the first point
        // and closes the circle. It shares the pedestal's centre, and y = 0.04 keeps it off the
        // ground plane.
        line.SetPositions([.. Enumerable.Range(0, 65).Select(i =>
        {
            var (sin, cos) = MathF.SinCos(i / 64f * MathF.Tau);
            return new Vector3(1.2f + cos * 1.7f, 0.04f, 1.0f + sin * 1.7f);
        })]);

        Shape(scene, "Fountain", Primitives.Cylinder(0.35f, 0.9f), stone, new Vector3(-1.0f, 0.45f, 6.5f));
        SceneObject spout = scene.CreateObject("Spout");
        spout.LocalPosition = new Vector3(-1.0f, 0.95f, 6.5f);
        spout.LocalRotation = Rotations.Euler(-90, 0, 0);
        var fountain = spout.AddComponent<ParticleEmitter>();
        fountain.EmissionRate = 90f;
        fountain.Lifetime = 1.6f;
        fountain.Speed = 4.2f;
        fountain.SpreadAngle = 14f;
        // A particle sent straight up ends its 1.6 seconds at 4.2 * 1.6 - 6 * 1.6² / 2 = -0.96
        // from the spout, about ground level, so speed, lifetime and gravity need tuning together.
        fountain.Gravity = 6f;
        fountain.Size = 0.24f;
        fountain.Color = new Color(0.62f, 0.88f, 1f, 0.95f);

        // Has to precede Instantiate, because the panel's layout refers to DemoController by name.
        ComponentTypes.Register(typeof(DemoController).Assembly);
        SceneObject panel = scene.Instantiate(content.Load("interface", "demo_panel"));
        var controller = panel.GetComponent<DemoController>()!;
        controller.TurnedBox = turned;
        controller.SpawnMaterial = new Material("Spawned", DemoColors.Spawned);
        controller.SpawnSound = AudioClipLoader.Load(content.PathOf("sounds/pop.ogg"));
        // The decay brings the 0.4 amplitude down to about 0.004 by 0.05 seconds, so the clip ends
        // without an audible cut.
        controller.ClickSound = AudioClip.Synthesize("tick", 0.05f, t => 0.4f * MathF.Exp(-t * 90f) * MathF.Sin(t * 2f * MathF.PI * 1800f));
        panel.AddComponent<AudioSource>();
        return controller;
    }

    /// <summary>
    /// Position is the mesh's centre, so a shape stands on the ground when y is half its height, as
    /// with the 1.6 capsule at 0.8.
    /// </summary>
    private static SceneObject Shape(Scene scene, string name, Mesh mesh, Material material, Vector3 position)
    {
        SceneObject o = scene.CreateObject(name);
        o.LocalPosition = position;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return o;
    }

    /// <summary>A soft two-tone checker so the ground shows distance and perspective.</summary>
    private static Image Checker(int size, int cells)
    {
        var image = new Image(size, size);
        int cell = size / cells;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Column plus row parity picks the tone: with 32-pixel cells, (40, 10) gives 1 +
                // 0, odd, hence 234.
                byte v = ((x / cell + y / cell) & 1) == 0 ? (byte)255 : (byte)234;
                image.SetPixel(x, y, new Rgba32(v, v, v, 255));
            }
        return image;
    }
}

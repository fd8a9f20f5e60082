/*
 * Draws small scenes through a camera into an off-screen square target and checks the pixels read
 * back, the number of draw calls and that the lit shaders compile. The constructor sets up the
 * shared part, a camera, one light and no shadows, and each test adds its own objects. Drawing
 * goes through WithRenderer, whose body renders and copies the pixels into an Image; the
 * assertions then run on that copy. To find the pixel for a world point, the tests project it with
 * the same camera and flip its y.
 */
using System.Numerics;
using Quorvix.Desktop.Rendering;
using Quorvix.Platform.Images;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;
using Camera = Quorvix.Platform.Rendering.Camera;
using Color = Quorvix.Platform.Mathematics.Color;
using Material = Quorvix.Platform.Rendering.Material;
using Mesh = Quorvix.Platform.Rendering.Mesh;
using Image = Quorvix.Platform.Images.Image;

namespace Quorvix.Desktop.Tests;

/// <summary>The renderer in this process, drawing a camera's view into an off-screen target and reading it back.</summary>
[Collection(WindowCollection.Name)]
public sealed class OffscreenRenderTests
{
    private const int Size = 256;
    private readonly Scene _scene = new();
    private readonly Camera _camera;

    private readonly XDisplay _display;

    /// <summary>
    /// xUnit builds a new instance for each test, so objects and settings that one test changes in
    /// the scene do not reach the next.
    /// </summary>
    public OffscreenRenderTests(XDisplay display)
    {
        _display = display;
        SceneObject eye = _scene.CreateObject("eye");
        eye.LocalPosition = new Vector3(0, 0, -6);
        _camera = eye.AddComponent<Camera>();
        _camera.TargetTexture = new RenderTarget(Size, Size);
        _scene.CreateObject("sun").AddComponent<Light>().Owner.LocalRotation = Rotations.Euler(40, 20, 0);
        _scene.Rendering.Settings.Shadows = false;
    }

    /// <summary>Runs <paramref name="body"/> on the shared GL window with a renderer attached to the scene.</summary>
    private void WithRenderer(Action<SceneRenderer> body) => _display.Gl.Run(() =>
    {
        // The renderer lives only as long as the body, so rendering and reading DrawCalls belong
        // inside it. Callers use the locals their body filled as soon as this returns.
        using var renderer = new SceneRenderer();
        _scene.Rendering.Backend = renderer;
        body(renderer);
    });

    private void Box(Vector3 at, Color color)
    {
        // Each box gets a material of its own, so each one adds a draw call.
        var r = _scene.CreateObject("box").AddComponent<MeshRenderer>();
        r.Owner.LocalPosition = at;
        r.Mesh = Primitives.Box();
        r.SharedMaterial = new Material("m", color);
    }

    /// <summary>
    /// Compares channels by ratio, since lighting changes how bright a colour comes out. (230, 20,
    /// 20) counts as 'r' because 230 is over 100 and over twice 20; the yellow (230, 220, 20)
    /// matches no channel because 230 is not over 440.
    /// </summary>
    private static bool Dominant(Rgba32 p, char channel) => channel switch
    {
        'r' => p.R > 100 && p.R > p.G * 2 && p.R > p.B * 2,
        'b' => p.B > 100 && p.B > p.R * 2 && p.B > p.G * 2,
        'g' => p.G > 100 && p.G > p.R * 2 && p.G > p.B * 2,
        _ => throw new ArgumentOutOfRangeException(nameof(channel)),
    };

    [Fact]
    public void TargetShowsWhatTheCameraProjectsTheRightWayUp()
    {
        Box(new Vector3(0, 0, 0), new Color(0.9f, 0.1f, 0.1f));
        Box(new Vector3(-2.2f, 0, 0), new Color(0.1f, 0.1f, 0.9f)); // left of the view
        Box(new Vector3(0, 2.2f, 0), new Color(0.1f, 0.8f, 0.1f)); // above
        Image image = null!;
        int drawCalls = 0;
        WithRenderer(renderer =>
        {
            _camera.Render();
            image = _camera.TargetTexture!.ReadPixels();
            drawCalls = renderer.DrawCalls;
        });

        Assert.Equal((Size, Size), (image.Width, image.Height));
        Rgba32 At(Vector3 world)
        {
            Vector3 s = _camera.WorldToScreenPoint(world);
            // Screen y 0 becomes row 255, the bottom row of the picture.
            return image.GetPixel((int)s.X, Size - 1 - (int)s.Y); // screen y runs up, picture rows down
        }
        // The sample points lie at z = -0.5, on the faces turned to the camera, because the boxes
        // are centred on z = 0 and the camera looks from z = -6.
        Assert.True(Dominant(At(new Vector3(0, 0, -0.5f)), 'r'), $"centre {At(new Vector3(0, 0, -0.5f))}");
        Assert.True(Dominant(At(new Vector3(-2.2f, 0, -0.5f)), 'b'), $"left {At(new Vector3(-2.2f, 0, -0.5f))}");
        Assert.True(Dominant(At(new Vector3(0, 2.2f, -0.5f)), 'g'), $"top {At(new Vector3(0, 2.2f, -0.5f))}");
        // A mirrored picture would show the blue box here.
        Assert.False(Dominant(At(new Vector3(2.2f, 0, -0.5f)), 'b'), "the right side is empty");
        Assert.True(image.GetPixel(Size / 2, 2).B > image.GetPixel(Size / 2, 2).R, "sky at the top");
        Assert.Equal(4, drawCalls); // sky and one instanced draw per material
    }

    [Fact]
    public void EveryCombinationOfSurfaceFeaturesCompiles()
    {
        // Most combinations are drawn only in some scenes (a bumped, glossy part beside a lamp in the sun's box); a typo
        // behind one of the switches would otherwise first show as a failure in the middle of a game.
        var failures = _display.Gl.Run(() =>
        {
            using var shaders = new LitShaders();
            using var map = new ShadowMap();
            var frame = new LitFrame { Number = 1, Settings = _scene.Rendering.Settings, Shadows = map };
            var failed = new List<string>();
            // Counting up by one passes every subset of the five flags, since no subset has a
            // greater value than all of them together. A flag with a higher bit is reached only
            // once it is added to this bound.
            for (var f = LitFeatures.None; f <= (LitFeatures.GlossMap | LitFeatures.BumpMap | LitFeatures.Shadows | LitFeatures.LocalLights | LitFeatures.MainTex); f++)
            {
                try { shaders.Get(f, frame); }
                catch (InvalidOperationException e) { failed.Add($"{f}: {e.Message}"); }
            }
            return failed;
        });
        Assert.Empty(failures);
    }

    [Fact]
    public void MainTextureShowsUprightAndUnmirroredOnAFaceTowardsTheCamera()
    {
        var picture = new Image(2, 2); // top row red | green, bottom row blue | yellow
        picture.SetPixel(0, 0, new Rgba32(230, 20, 20, 255));
        picture.SetPixel(1, 0, new Rgba32(20, 200, 20, 255));
        picture.SetPixel(0, 1, new Rgba32(20, 20, 230, 255));
        picture.SetPixel(1, 1, new Rgba32(230, 220, 20, 255));
        var r = _scene.CreateObject("panel").AddComponent<MeshRenderer>();
        // The panel spans -1.5 to 1.5 in x and y, so the quarters of the picture have their
        // centres at 0.75 either side of zero, and its front face is at z = -0.05.
        r.Owner.LocalScale = new Vector3(3, 3, 0.1f);
        r.Mesh = Primitives.Box();
        r.SharedMaterial = new Material("picture", Color.White) { MainTex = new Texture("quarters", picture) };
        Image image = null!;
        WithRenderer(_ =>
        {
            _camera.Render();
            image = _camera.TargetTexture!.ReadPixels();
        });
        Rgba32 At(float x, float y)
        {
            Vector3 s = _camera.WorldToScreenPoint(new Vector3(x, y, -0.05f));
            return image.GetPixel((int)s.X, Size - 1 - (int)s.Y);
        }
        Assert.True(Dominant(At(-0.75f, 0.75f), 'r'), $"top left {At(-0.75f, 0.75f)}");
        Assert.True(Dominant(At(0.75f, 0.75f), 'g'), $"top right {At(0.75f, 0.75f)}");
        Assert.True(Dominant(At(-0.75f, -0.75f), 'b'), $"bottom left {At(-0.75f, -0.75f)}");
        Rgba32 yellow = At(0.75f, -0.75f);
        // Yellow is strong in both red and green, which Dominant rejects, so it is tested by its
        // low blue.
        Assert.True(yellow.R > 100 && yellow.G > 100 && yellow.B * 2 < yellow.G, $"bottom right {yellow}");
    }

    [Fact]
    public void RenderersSharingMeshAndMaterialAreOneDrawCall()
    {
        var shared = new Material("shared", Color.White);
        Mesh mesh = Primitives.Box(0.5f, 0.5f, 0.5f);
        for (int i = 0; i < 50; i++)
        {
            var r = _scene.CreateObject($"b{i}").AddComponent<MeshRenderer>();
            // Ten columns by five rows: i = 37 gives column 7 and row 3, at (2.5, 1, 4).
            r.Owner.LocalPosition = new Vector3(i % 10 - 4.5f, i / 10 - 2f, 4);
            r.Mesh = mesh;
            r.SharedMaterial = shared;
        }
        int shared1 = 0, split = 0;
        WithRenderer(renderer =>
        {
            _camera.Render();
            shared1 = renderer.DrawCalls;
            _scene.FindObjectsOfType<MeshRenderer>()[0].Material.Color = Color.Red; // an own copy: a group of its own
            _camera.Render();
            // The count covers one render: a running total would be 5 here, not 3.
            split = renderer.DrawCalls;
        });
        Assert.Equal(1 + 1, shared1); // sky + boxes
        Assert.Equal(1 + 2, split);
    }
    [Fact]
    public void At_night_a_spot_light_brightens_the_ground_it_shines_on_and_switched_off_leaves_it_dark()
    {
        // Night as the game's settings make it: a dim blue sun and little ambient light.
        _scene.FindObjectOfType<Light>()!.Color = new Color(0.1f, 0.12f, 0.18f);
        _scene.Rendering.Settings.AmbientLight = new Color(0.06f, 0.07f, 0.1f);
        _camera.Owner.LocalPosition = new Vector3(0, 4, -6);
        _camera.Owner.LocalRotation = Rotations.Euler(30, 0, 0);
        var ground = _scene.CreateObject("ground").AddComponent<MeshRenderer>();
        // The slab is 0.1 thick around y = 0, so its top is at 0.05, the height of the points
        // sampled below.
        ground.Owner.LocalScale = new Vector3(30, 0.1f, 30);
        ground.Mesh = Primitives.Box();
        ground.SharedMaterial = new Material("grass", new Color(0.38f, 0.55f, 0.31f));
        // A headlight a metre up at the left, shining forward and a little down.
        SceneObject lamp = _scene.CreateObject("headlight");
        lamp.LocalPosition = new Vector3(-2, 1, -2);
        lamp.LocalRotation = Rotations.Euler(20, 0, 0);
        Light beam = lamp.AddComponent<Light>();
        beam.Type = LightType.Spot;
        beam.Color = new Color(1f, 0.95f, 0.82f);
        beam.Intensity = 2.2f;
        beam.Range = 22f;
        beam.SpotAngle = 55f;
        Image lit = null!, dark = null!;
        WithRenderer(_ =>
        {
            _camera.Render();
            // Read back before the second render, which draws into the same target.
            lit = _camera.TargetTexture!.ReadPixels();
            lamp.SetActive(false);
            _camera.Render();
            dark = _camera.TargetTexture!.ReadPixels();
        });
        // Written before the assertions, so a failing run still leaves both pictures to look at;
        // the next run overwrites them.
        string pictures = Path.Combine(Path.GetTempPath(), "quorvix2-night");
        Directory.CreateDirectory(pictures);
        File.WriteAllBytes(Path.Combine(pictures, "lit.png"), ImageCodec.EncodePng(lit));
        File.WriteAllBytes(Path.Combine(pictures, "dark.png"), ImageCodec.EncodePng(dark));
        int Brightness(Image image, Vector3 world)
        {
            Vector3 s = _camera.WorldToScreenPoint(world);
            Rgba32 p = image.GetPixel((int)s.X, Size - 1 - (int)s.Y);
            return p.R + p.G + p.B;
        }
        // Seen from the lamp, the first point is about 7 degrees off the beam's axis and the
        // second about 48.
        Vector3 inBeam = new(-2, 0.05f, 2), beside = new(2.5f, 0.05f, 2);
        // The extra 30 keeps two nearly black pixels from passing on ratio alone: 5 against 2
        // fails, as 5 is not over 34.
        Assert.True(Brightness(lit, inBeam) > 2 * Brightness(lit, beside) + 30, $"in the beam {Brightness(lit, inBeam)}, beside it {Brightness(lit, beside)}");
        Assert.True(Brightness(dark, inBeam) * 2 < Brightness(lit, inBeam), $"switched off {Brightness(dark, inBeam)}, on {Brightness(lit, inBeam)}");
    }
}

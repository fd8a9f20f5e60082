/*
 * Checks how a camera maps between world and screen, which camera of a scene draws, and how a
 * render target behaves with and without a backend. xUnit runs the constructor anew for each test,
 * giving it a 1600 by 900 screen and a tilted camera in a scene of its own. Tests that need a
 * simpler pose or more cameras change that setup. FakeBackend plays the renderer and records
 * releases, so that the ownership of a target can be followed.
 */
using System.Numerics;
using Quorvix.Platform.Input;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Platform.Tests.Rendering;

public class CameraTests
{
    private readonly Scene _scene = new();
    private readonly Camera _camera;

    public CameraTests()
    {
        // The camera takes its screen size from the scene's input, so a frame must be in place
        // before anything is projected.
        _scene.Input.BeginFrame(new InputFrame { ScreenWidth = 1600, ScreenHeight = 900 });
        SceneObject eye = _scene.CreateObject("eye");
        eye.LocalPosition = new Vector3(2, 3, -8);
        eye.LocalRotation = Rotations.Euler(15, 10, 5);
        _camera = eye.AddComponent<Camera>();
    }

    /// <summary>
    /// The points must lie in front of the eye, since the ray check below demands a positive
    /// distance along the view.
    /// </summary>
    public static TheoryData<float, float, float> Points => new()
    {
        { 0, 0, 0 }, { 2.5f, 1, 4 }, { -3, 6, 12 }, { 8, -1, 30 },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void ScreenPointOfAWorldPointLeadsBackToIt(float x, float y, float z)
    {
        var world = new Vector3(x, y, z);
        Vector3 screen = _camera.WorldToScreenPoint(world);

        Assert.True(Vector3.Distance(_camera.ScreenToWorldPoint(screen), world) < 1e-3f);
        Ray ray = _camera.ScreenPointToRay(screen);
        Vector3 toPoint = world - ray.Origin;
        // Taking away the part of toPoint that runs along the ray leaves the perpendicular part,
        // whose length is the miss. This needs a Direction of unit length.
        Vector3 offRay = toPoint - ray.Direction * Vector3.Dot(toPoint, ray.Direction);
        Assert.True(offRay.Length() < 1e-3f, $"ray misses by {offRay.Length()}");
        // A point behind the origin could also lie on the ray's line, so the side is checked
        // separately.
        Assert.True(Vector3.Dot(toPoint, ray.Direction) > 0);
    }

    [Fact]
    public void ScreenHasItsOriginBottomLeftAndDepthAlongTheView()
    {
        SceneObject eye = _camera.Owner;
        // With the eye at the origin and unturned, world Z is the depth, so (0, 0, 10) must land
        // mid-screen at (800, 450) with depth 10.
        eye.LocalPosition = Vector3.Zero;
        eye.LocalRotation = Quaternion.Identity;

        Assert.Equal(new Vector3(800, 450, 10), _camera.WorldToScreenPoint(new Vector3(0, 0, 10)));
        Vector3 upRight = _camera.WorldToScreenPoint(new Vector3(1, 1, 10));
        Assert.True(upRight.X > 800 && upRight.Y > 450);
        // The top edge of the view is half the field of view above the axis.
        float top = 10 * MathF.Tan(_camera.FieldOfView / 2 * Rotations.Deg2Rad);
        Assert.Equal(900f, _camera.WorldToScreenPoint(new Vector3(0, top, 10)).Y, 2);
        Assert.Equal(1600f / 900f, _camera.Aspect, 5);
        Ray centre = _camera.ScreenPointToRay(new Vector2(800, 450));
        Assert.True(Vector3.Distance(centre.Direction, Vector3.UnitZ) < 1e-5f);
        // The ray starts on the near plane, not at the eye.
        Assert.Equal(_camera.NearClipPlane, centre.Origin.Z, 5);
    }

    [Fact]
    public void TargetSizeSetsTheAspectOfACameraThatDrawsIntoIt()
    {
        // The square target takes the place of the 1600 by 900 screen: the aspect becomes 256 /
        // 256 = 1 and the centre moves to 128.
        _camera.TargetTexture = new RenderTarget(256, 256);
        Assert.Equal(1f, _camera.Aspect);
        Vector3 s = _camera.WorldToScreenPoint(_camera.Owner.Position + _camera.Owner.Forward * 5);
        Assert.Equal(128f, s.X, 2);
        Assert.Equal(128f, s.Y, 2);
    }

    [Fact]
    public void EnabledScreenCameraWithTheHighestDepthDraws()
    {
        Camera Add(string name, float depth)
        {
            var c = _scene.CreateObject(name).AddComponent<Camera>();
            c.Depth = depth;
            return c;
        }
        Camera high = Add("high", 5), middle = Add("middle", 2);
        // Has the greatest depth of all but draws into a texture, so it must not be chosen for the
        // screen.
        Add("target", 9).TargetTexture = new RenderTarget(8, 8);

        Assert.Same(high, Camera.Active(_scene));
        high.Enabled = false;
        Assert.Same(middle, Camera.Active(_scene));
        middle.Owner.SetActive(false);
        Assert.Same(_camera, Camera.Active(_scene));
    }

    [Fact]
    public void Of_cameras_of_equal_depth_the_first_in_the_scene_draws_whichever_was_enabled_last()
    {
        Camera later = _scene.CreateObject("later").AddComponent<Camera>();
        Assert.Same(_camera, Camera.Active(_scene));
        // If cameras were kept in the order of enabling, switching this one off and on would put
        // it behind the later one.
        _camera.Enabled = false;
        _camera.Enabled = true;
        Assert.Same(_camera, Camera.Active(_scene));
        later.Depth = 1;
        Assert.Same(later, Camera.Active(_scene));
        later.Owner.SetActive(false);
        _camera.Depth = -1;
        Assert.Same(_camera, Camera.Active(_scene));
    }

    [Fact]
    public void WithoutARendererATargetReadsAsOpaqueBlackOfItsSize()
    {
        var target = new RenderTarget(4, 3);
        _camera.TargetTexture = target;
        _camera.Render();
        Quorvix.Platform.Images.Image image = target.ReadPixels();
        Assert.Equal((4, 3), (image.Width, image.Height));
        // Index i walks the 4 by 3 image row by row: i = 6 is column 2, row 1.
        Assert.All(Enumerable.Range(0, 12), i => Assert.Equal(new Quorvix.Platform.Images.Rgba32(0, 0, 0, 255), image.GetPixel(i % 4, i / 4)));
        target.Release();
        Assert.Throws<ObjectDisposedException>(() => target.ReadPixels());
    }

    private sealed class FakeBackend : IRenderBackend
    {
        public readonly List<RenderTarget> Released = [];
        public void Render(Camera camera) { }
        /// <summary>
        /// Gives a 1 by 1 image whatever the target's size, so a width of 1 instead of 4 shows that
        /// the read went through the backend.
        /// </summary>
        public Quorvix.Platform.Images.Image ReadPixels(RenderTarget target) => new(1, 1);
        public void Release(RenderTarget target) => Released.Add(target);
    }

    [Fact]
    public void ATargetReadsAndReleasesThroughTheOneRendererHoldingIt()
    {
        var target = new RenderTarget(4, 3);
        FakeBackend holder = new(), other = new();
        target.AttachBackend(holder);
        // Attaching the same backend again is allowed and still leads to a single release; only a
        // different one is refused.
        target.AttachBackend(holder);

        Assert.Equal(1, target.ReadPixels().Width);
        Assert.Throws<InvalidOperationException>(() => target.AttachBackend(other));
        target.Release();
        Assert.Equal([target], holder.Released);
        Assert.Empty(other.Released);
        Assert.Throws<ObjectDisposedException>(() => target.AttachBackend(holder));
    }
}

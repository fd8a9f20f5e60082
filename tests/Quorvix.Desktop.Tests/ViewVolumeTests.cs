using System.Numerics;
using Quorvix.Desktop.Rendering;
using Quorvix.Platform.Input;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Desktop.Tests;

public class ViewVolumeTests
{
    // A camera at the origin looking along +Z, 60° high, 16:9, near 0.3, far 100.
    private static ViewVolume Perspective()
    {
        var scene = new Scene();
        scene.Input.BeginFrame(new InputFrame { ScreenWidth = 1280, ScreenHeight = 720 });
        var camera = scene.CreateObject("eye").AddComponent<Camera>();
        camera.FarClipPlane = 100;
        return new ViewVolume(camera.ViewMatrix * camera.ProjectionMatrix);
    }

    [Theory]
    [InlineData(0, 0, 10, 1, true)]       // straight ahead
    [InlineData(0, 0, -10, 1, false)]     // behind
    [InlineData(0, 0, -0.5f, 1, true)]    // behind the eye, but reaching past the near plane
    [InlineData(0, 0, -1.2f, 1, false)]   // behind the eye, short of it
    [InlineData(0, 0, 102, 1, false)]     // beyond the far plane
    [InlineData(0, 0, 100.5f, 1, true)]   // across the far plane
    [InlineData(30, 0, 10, 1, false)]     // far off to the right
    [InlineData(-30, 0, 10, 1, false)]    // … and the left
    [InlineData(0, 12, 10, 1, false)]     // above
    [InlineData(0, 0, 10, 0.1f, true)]
    [InlineData(11, 0, 10, 1, true)]      // straddling the right edge (at depth 10 it lies at x ≈ 10.3)
    [InlineData(12, 0, 10, 1, false)]     // just past it
    [InlineData(0, 0, 0, 0.2f, false)]    // at the eye, short of the near plane
    public void A_sphere_is_kept_unless_wholly_outside_the_view(float x, float y, float z, float radius, bool kept) =>
        Assert.Equal(kept, Perspective().Touches(new Vector3(x, y, z), radius));

    [Theory]
    [InlineData(0, 0, 5, 0.5f, true)]
    [InlineData(11, 0, 5, 0.5f, false)]
    [InlineData(10.4f, 0, 5, 0.5f, true)]
    [InlineData(0, -11, 5, 0.5f, false)]
    [InlineData(0, 0, -1, 0.5f, false)]  // before the near plane at 0
    [InlineData(0, 0, 21, 0.5f, false)]  // past the far plane at 20
    public void An_orthographic_box_keeps_what_reaches_into_it(float x, float y, float z, float radius, bool kept)
    {
        // 20 wide, 20 high, depth 0 … 20 along +Z, as the sun's shadow box is made.
        var volume = new ViewVolume(Matrix4x4.CreateOrthographicLeftHanded(20, 20, 0, 20));
        Assert.Equal(kept, volume.Touches(new Vector3(x, y, z), radius));
    }
}

using System.Numerics;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Platform.Rendering;

/// <summary>
/// A perspective view from its object along the object's forward (+Z). Of the enabled cameras
/// without a target, the one with the highest <see cref="Depth"/> draws the screen. Screen points
/// are pixels with the origin at the bottom-left; their z is the distance along the view axis.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float NearClipPlane = 0.3f;
    public float FarClipPlane = 1000f;
    public float Depth;
    public LayerMask CullingMask = LayerMask.Everything;
    /// <summary>Draw into this target instead of the screen.</summary>
    public RenderTarget? TargetTexture;

    public int PixelWidth => TargetTexture?.Width ?? Scene.Input.ScreenWidth;

    public int PixelHeight => TargetTexture?.Height ?? Scene.Input.ScreenHeight;

    public float Aspect => PixelHeight > 0 ? (float)PixelWidth / PixelHeight : 1f;

    /// <summary>World to view space (x right, y up, z forward), ignoring the object's scale.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            Matrix4x4 world = Matrix4x4.CreateFromQuaternion(Owner.Rotation) * Matrix4x4.CreateTranslation(Owner.Position);
            return Matrix4x4.Invert(world, out Matrix4x4 view) ? view : Matrix4x4.Identity;
        }
    }

    /// <summary>View space to clip space: x and y in −1..1 across the view, depth 0 at the near plane and 1 at the far one.</summary>
    public Matrix4x4 ProjectionMatrix => Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(
        FieldOfView * Rotations.Deg2Rad, Aspect, NearClipPlane, FarClipPlane);

    /// <summary>The camera that draws the screen: the enabled one with the highest depth and no target.</summary>
    public static Camera? Active(Scene scene)
    {
        Camera? best = null;
        bool tied = false;
        foreach (Camera c in scene.FindEnabled<Camera>())
        {
            if (c.TargetTexture is not null) continue;
            if (best is null || c.Depth > best.Depth) (best, tied) = (c, false);
            else if (c.Depth == best.Depth) tied = true;
        }
        // The enabled set keeps no scene order, and a tie goes to the first camera in the scene.
        return tied ? FirstOfDepth(scene, best!.Depth) : best;
    }

    private static Camera? FirstOfDepth(Scene scene, float depth)
    {
        foreach (Camera c in scene.FindObjectsOfType<Camera>())
            if (c.Enabled && c.TargetTexture is null && c.Depth == depth) return c;
        return null;
    }

    /// <summary>The enabled camera tagged <see cref="MainCameraTag"/>, else the active one.</summary>
    public static Camera? Main(Scene scene)
    {
        foreach (SceneObject o in scene.FindObjectsWithTag(MainCameraTag))
            if (o.GetComponent<Camera>() is { IsActiveAndEnabled: true } c) return c;
        return Active(scene);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 view = Vector3.Transform(world, ViewMatrix);
        Vector4 clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector3(
            (clip.X / w + 1f) * 0.5f * PixelWidth,
            (clip.Y / w + 1f) * 0.5f * PixelHeight,
            view.Z);
    }

    /// <summary>The point at distance <c>screen.Z</c> along the view axis that shows at pixel (x, y).</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        Owner.Position + ViewDirectionThrough(screen.X, screen.Y) * screen.Z;

    /// <summary>A ray from the near plane through pixel (x, y).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        Vector3 through = ViewDirectionThrough(screen.X, screen.Y);
        return new Ray(Owner.Position + through * NearClipPlane, through);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector3 s = WorldToScreenPoint(world);
        return new Vector3(s.X / PixelWidth, s.Y / PixelHeight, s.Z);
    }

    /// <summary>Draws this camera's view now: into <see cref="TargetTexture"/>, or the screen. Without a renderer it does nothing.</summary>
    public void Render() => SceneRendering.Of(Scene).Backend?.Render(this);

    /// <summary>World direction through a pixel, scaled so one unit along it is one unit of view depth.</summary>
    private Vector3 ViewDirectionThrough(float x, float y)
    {
        float tan = MathF.Tan(FieldOfView * Rotations.Deg2Rad / 2f);
        float nx = 2f * x / PixelWidth - 1f;
        float ny = 2f * y / PixelHeight - 1f;
        var local = new Vector3(nx * tan * Aspect, ny * tan, 1f);
        return Vector3.Transform(local, Owner.Rotation);
    }
}

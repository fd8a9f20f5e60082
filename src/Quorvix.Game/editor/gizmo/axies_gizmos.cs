using System.Numerics;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Editor;

/// <summary>A world-axes mark kept at one place on the screen, never turned, so it always shows the world's axes.</summary>
public sealed class axies_gizmos : Component
{
    /// <summary>x and y in percent of the screen, z the distance from the camera.</summary>
    public Vector3 screen_procent = new(8, 12, 6);
    public Vector3 screen_pos;
    public Vector3 pos;
    public Camera? cam;

    protected override void LateUpdate()
    {
        cam ??= Camera.Main(Scene);
        if (cam is null) return;
        // Whole hundreds of pixels, so the mark moves in steps as the window is resized.
        screen_pos = new Vector3(screen_procent.X * (cam.PixelWidth / 100), screen_procent.Y * (cam.PixelHeight / 100), screen_procent.Z);
        pos = cam.ScreenToWorldPoint(screen_pos);
        Owner.SetPositionAndRotation(pos, Quaternion.Identity);
    }
}

using Quorvix.Platform.Images;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Presentation;

/// <summary>Pictures of saves: what the main camera shows, drawn off screen at the full window size by the host's renderer.</summary>
public static class ScreenCapture
{
    /// <summary>JPEG quality of save pictures: small files, good enough for a list entry.</summary>
    public const int JpegQuality = 40;

    /// <summary>The main camera's view at the window's size; headless, a black picture of that size.</summary>
    public static Image GetScreenShoot(Scene scene)
    {
        int width = Math.Max(1, scene.Input.ScreenWidth), height = Math.Max(1, scene.Input.ScreenHeight);
        if (Camera.Main(scene) is not { } camera) return new RenderTarget(width, height).ReadPixels();
        var target = new RenderTarget(width, height, depthBits: 24);
        RenderTarget? before = camera.TargetTexture;
        try
        {
            camera.TargetTexture = target;
            camera.Render();
            return target.ReadPixels();
        }
        finally
        {
            camera.TargetTexture = before;
            target.Release();
        }
    }

    /// <summary>The picture as a save's JPEG.</summary>
    public static byte[] Jpeg(Scene scene) => Jpeg(GetScreenShoot(scene));

    /// <summary>A picture taken before as a save's JPEG; safe to call from any thread.</summary>
    public static byte[] Jpeg(Image picture) => ImageCodec.EncodeJpeg(picture, JpegQuality);
}

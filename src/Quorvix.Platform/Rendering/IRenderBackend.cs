using Quorvix.Platform.Images;

namespace Quorvix.Platform.Rendering;

/// <summary>What the window host provides to draw the model; headless there is none.</summary>
public interface IRenderBackend
{
    /// <summary>Draws the camera's view now, into its target if it has one.</summary>
    void Render(Camera camera);

    /// <summary>The current pixels of a target this backend has drawn into, row 0 at the top.</summary>
    Image ReadPixels(RenderTarget target);

    void Release(RenderTarget target);
}

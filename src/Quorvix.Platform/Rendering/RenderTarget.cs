using Quorvix.Platform.Images;

namespace Quorvix.Platform.Rendering;

/// <summary>
/// An off-screen picture a camera can draw into. The renderer keeps the GPU side; without one,
/// reading gives a black picture of the right size.
/// </summary>
public sealed class RenderTarget
{
    public RenderTarget(int width, int height, int depthBits = 24)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        DepthBits = depthBits;
    }

    public int Width { get; }

    public int Height { get; }

    public int DepthBits { get; }

    public bool IsReleased { get; private set; }

    /// <summary>The renderer that holds this target's GPU side, once it has drawn into it; reading and releasing go to it.</summary>
    public IRenderBackend? Backend { get; private set; }

    /// <summary>
    /// Called by a renderer when it makes this target's GPU side. One renderer holds a target: a
    /// second would leave the first one's copy unreleased.
    /// </summary>
    public void AttachBackend(IRenderBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        ObjectDisposedException.ThrowIf(IsReleased, this);
        if (Backend is not null && !ReferenceEquals(Backend, backend))
            throw new InvalidOperationException("This render target is held by another renderer.");
        Backend = backend;
    }

    /// <summary>The whole picture, row 0 at the top.</summary>
    public Image ReadPixels()
    {
        ObjectDisposedException.ThrowIf(IsReleased, this);
        if (Backend is not null) return Backend.ReadPixels(this);
        var image = new Image(Width, Height);
        for (int i = 3; i < image.Pixels.Length; i += Image.BytesPerPixel) image.Pixels[i] = 255;
        return image;
    }

    public void Release()
    {
        if (IsReleased) return;
        Backend?.Release(this);
        Backend = null;
        IsReleased = true;
    }
}

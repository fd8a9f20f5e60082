using Quorvix.Platform.Images;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Platform.Rendering;

/// <summary>
/// The rendering state of one scene: its settings, the renderer the host attached (none when
/// headless), pending screenshot requests and the figures of the last drawn frame.
/// </summary>
public sealed class SceneRendering : ISceneSystem
{
    private readonly List<Action<Image>> _screenshots = [];

    public RenderSettings Settings { get; } = new();

    public IRenderBackend? Backend { get; set; }

    /// <summary>Draw calls of the last frame the host drew.</summary>
    public int DrawCalls { get; set; }

    public bool HasScreenshotRequests => _screenshots.Count > 0;

    public static SceneRendering Of(Scene scene)
    {
        if (scene.GetSystem<SceneRendering>() is { } existing) return existing;
        var created = new SceneRendering();
        scene.AddSystem(created);
        return created;
    }

    /// <summary>Asks for a picture of the next drawn frame (scene and interface); headless nothing is drawn and none comes.</summary>
    public void RequestScreenshot(Action<Image> done) => _screenshots.Add(done);

    /// <summary>The host hands the finished frame to everyone who asked.</summary>
    public void DeliverScreenshot(Image frame)
    {
        Action<Image>[] waiting = [.. _screenshots];
        _screenshots.Clear();
        foreach (var done in waiting) done(frame);
    }
}

public static class SceneRenderingExtensions
{
    extension(Scene scene)
    {
        /// <summary>The scene's rendering state, created on first use.</summary>
        public SceneRendering Rendering => SceneRendering.Of(scene);
    }
}

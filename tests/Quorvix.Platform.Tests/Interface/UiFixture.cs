using System.Numerics;
using Quorvix.Platform.Hosting;
using Quorvix.Platform.Interface;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Platform.Tests.Interface;

/// <summary>A headless scene with the interface layer and one canvas whose units are pixels on its 1280×720 screen.</summary>
internal sealed class UiFixture
{
    public UiFixture(int width = 1280, int height = 720)
    {
        Host = new HeadlessHost(screenWidth: width, screenHeight: height);
        System = new InterfaceSystem(Scene);
        Root = Scene.CreateObject("interface");
        Canvas = Root.AddComponent<Canvas>();
        Host.Run(1); // the screen size reaches the input model
    }

    public HeadlessHost Host { get; }
    public Scene Scene => Host.Scene;
    public InterfaceSystem System { get; }
    public SceneObject Root { get; }
    public Canvas Canvas { get; }
    public InputScript Script => Host.Script;
    public long Frame => Host.FrameNumber;

    /// <summary>An element anchored at the canvas's bottom-left corner, so its numbers are screen pixels.</summary>
    public SceneObject Element(string name, float x, float y, float w, float h, SceneObject? parent = null)
    {
        SceneObject o = Scene.CreateObject(name, parent ?? Root);
        RectTransform rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
        return o;
    }

    public SceneObject Panel(string name, float x, float y, float w, float h, SceneObject? parent = null)
    {
        SceneObject o = Element(name, x, y, w, h, parent);
        o.AddComponent<Image>();
        return o;
    }

    public Button Button(string name, float x, float y, float w = 100, float h = 40, SceneObject? parent = null) =>
        Panel(name, x, y, w, h, parent).AddComponent<Button>();

    /// <summary>Runs the frames the script has so far, plus <paramref name="extra"/>.</summary>
    public void Run(int frames) => Host.Run(frames);
}

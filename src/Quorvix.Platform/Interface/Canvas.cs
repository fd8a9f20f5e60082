using System.Numerics;
using System.Runtime.CompilerServices;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Platform.Interface;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.ScaleFactor"/> pixels whatever the screen.</summary>
    ConstantPixelSize,
    /// <summary>The layout is authored for <see cref="Canvas.ReferenceResolution"/> and scaled with the screen.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// The root of a screen-space interface: its rectangle covers the screen, in canvas units, and
/// everything under it is drawn over the scene. Canvases draw in ascending <see cref="SortOrder"/>
/// (the scene's order among equal ones), so the highest one is on top and is hit first.
/// </summary>
public sealed class Canvas : Component
{
    private static readonly ConditionalWeakTable<SceneGraph.Scene, List<Canvas>> EnabledCanvases = new();

    public CanvasScaleMode ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 ReferenceResolution = new(1280f, 720f);
    /// <summary>0 follows the screen's width, 1 its height, values between blend the two (logarithmically).</summary>
    public float MatchWidthOrHeight = 0.5f;
    public float ScaleFactor = 1f;
    public int SortOrder;

    public RectTransform RectTransform => RectTransform.Of(Owner);

    /// <summary>Pixels per canvas unit on a screen of the given size.</summary>
    public float ScaleFor(Vector2 screen)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0)
            return ScaleFactor > 0 ? ScaleFactor : 1f;
        if (screen.X <= 0 || screen.Y <= 0) return 1f;
        float match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        float logWidth = MathF.Log2(screen.X / ReferenceResolution.X);
        float logHeight = MathF.Log2(screen.Y / ReferenceResolution.Y);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
    }

    /// <summary>Pixels per canvas unit on the scene's current screen.</summary>
    public float CurrentScale => ScaleFor(new Vector2(Scene.Input.ScreenWidth, Scene.Input.ScreenHeight));

    protected override void Awake() => RectTransform.Of(Owner);

    protected override void OnEnable() => EnabledCanvases.GetOrCreateValue(Scene).Add(this);

    protected override void OnDisable()
    {
        if (Owner.Scene is { } scene && EnabledCanvases.TryGetValue(scene, out List<Canvas>? list)) list.Remove(this);
    }

    /// <summary>The enabled canvases of a scene that are not inside another canvas, in drawing order.</summary>
    internal static void RootCanvases(SceneGraph.Scene scene, List<Canvas> into)
    {
        into.Clear();
        if (!EnabledCanvases.TryGetValue(scene, out List<Canvas>? list)) return;
        foreach (Canvas c in list)
            if (c.Owner.Parent?.GetComponentInParent<Canvas>() is null) into.Add(c);
        // Stable by sort order; equal orders keep the order in which they were enabled.
        for (int i = 1; i < into.Count; i++)
        {
            Canvas c = into[i];
            int j = i - 1;
            while (j >= 0 && into[j].SortOrder > c.SortOrder) { into[j + 1] = into[j]; j--; }
            into[j + 1] = c;
        }
    }
}

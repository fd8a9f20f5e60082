/*
 * Keeps a label on the screen over a scene object. Init supplies the object to follow and the root
 * rectangle, Awake finds the label's own rectangle and the camera, and LateUpdate passes them to
 * ScreenFollow.Place, which does the projection. The two position fields go in by ref, so they
 * hold the last computed values from one frame to the next.
 */
using System.Numerics;
using Quorvix.Platform.Interface;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Editor;

/// <summary>A label that sits on the screen over a scene object.</summary>
public class ui_folower : Component
{
    public SceneObject? folow_target;
    public RectTransform? root_rect;
    public Vector2 screen_pos;
    public Vector2 pos_in_rect;
    public RectTransform? self_rect;
    public Camera? main_cam;

    protected override void Awake()
    {
        self_rect = RectTransform.Of(Owner);
        main_cam = Camera.Main(Scene);
    }

    public void Init(SceneObject tar, RectTransform rt)
    {
        folow_target = tar;
        root_rect = rt;
    }

    protected override void LateUpdate()
    {
        if (!SceneObject.IsAlive(folow_target)) return;
        ScreenFollow.Place(folow_target!, main_cam, root_rect, self_rect, ref screen_pos, ref pos_in_rect);
    }
}

internal static class ScreenFollow
{
    /// <summary>Projects the target to the screen and moves the label there, in the root rectangle's local coordinates.</summary>
    public static void Place(SceneObject target, Camera? cam, RectTransform? root, RectTransform? self,
        ref Vector2 screen_pos, ref Vector2 pos_in_rect)
    {
        if (cam is null || root is null || self is null) return;
        Vector3 s = cam.WorldToScreenPoint(target.Position);
        screen_pos = new Vector2(s.X, s.Y);
        // If the conversion fails, pos_in_rect keeps its earlier value and the label is placed
        // there again.
        if (root.ScreenPointToLocalPoint(screen_pos, out Vector2 local)) pos_in_rect = local;
        self.AnchoredPosition = pos_in_rect;
    }
}

using System.Numerics;
using Quorvix.Game;
using Quorvix.Game.Physics;
using Quorvix.Platform.Interface;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Editor;

/// <summary>The marker of one creation on the creation-select screen: it follows the creation and picks or removes it.</summary>
public class creation_select_button : Component
{
    public creation? target;
    public SceneObject? folow_target;
    public RectTransform? root_rect;
    public Vector2 screen_pos;
    public Vector2 pos_in_rect;
    public RectTransform? self_rect;
    public Camera? main_cam;
    public constructor? cons;

    protected override void Awake()
    {
        self_rect = RectTransform.Of(Owner);
        main_cam = Camera.Main(Scene);
        cons = GameServices.Find<constructor>(Scene);
    }

    public void Init(SceneObject tar, creation t, RectTransform rt)
    {
        folow_target = tar;
        target = t;
        root_rect = rt;
    }

    public void Click()
    {
        if (target is not null) cons?.SelectCreationForEdit(target);
    }

    public void RemoveCreation()
    {
        if (target is not null) cons?.RemoveCreation(target);
    }

    protected override void LateUpdate()
    {
        if (target is null || target.IsDestroyed || target.Owner.IsDestroyed)
        {
            Scene.Destroy(Owner);
            return;
        }
        if (!SceneObject.IsAlive(folow_target))
        {
            // A rebuild replaced the root block.
            folow_target = target.root_cube_inst;
            return;
        }
        ScreenFollow.Place(folow_target!, main_cam, root_rect, self_rect, ref screen_pos, ref pos_in_rect);
        KeepBelowBanner();
    }

    /// <summary>Gap kept between a marker and the screen's hint banner.</summary>
    public const float BannerGap = 8f;

    // A creation high on the screen would lift its marker over the hint banner: the marker stops just below it.
    private void KeepBelowBanner()
    {
        if (root_rect is null || self_rect is null || root_rect.Owner.Find("hint") is not { ActiveInHierarchy: true } hint) return;
        UiRect banner = RectTransform.Of(hint).ScreenRect;
        if (!root_rect.ScreenPointToLocalPoint(new Vector2(banner.Center.X, banner.Y), out Vector2 bottom)) return;
        float top = (1f - self_rect.Pivot.Y) * self_rect.SizeDelta.Y;
        float highest = bottom.Y - BannerGap - top;
        if (self_rect.AnchoredPosition.Y > highest) self_rect.AnchoredPosition = self_rect.AnchoredPosition with { Y = highest };
    }
}

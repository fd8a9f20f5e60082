using System.Numerics;
using Quorvix.Game.Presentation;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.Physics;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Editor.Tools;

/// <summary>
/// One tool of the editor. It owns its state and logic; the controller holds what tools share
/// (mode, current part and creation, interface roots) and its operations delegate to the tools.
/// </summary>
public abstract class EditorTool(constructor editor)
{
    protected constructor Editor { get; } = editor;

    protected Scene Scene => Editor.Scene;

    /// <summary>The per-frame handler of each mode this tool owns.</summary>
    public virtual IEnumerable<(string Mode, Action Handler)> ModeHandlers => [];

    protected void Play(SoundType sound) => Editor.aud.PlaySound(sound);

    /// <summary>Hides one screen, shows another and enters a mode, as a button does.</summary>
    protected void SwitchScreen(SceneObject hide, SceneObject show, string mode)
    {
        hide.SetActive(false);
        show.SetActive(true);
        Editor.touch_moved = true;
        Editor.state = mode;
        Play(SoundType.click);
    }

    /// <summary>The camera the tools look through: the orbit rig's while it is on, else the scene's main one.</summary>
    protected Camera? ViewCamera =>
        Editor.cam_control.cam?.GetComponent<Camera>() is { IsActiveAndEnabled: true } rig ? rig : Camera.Main(Scene);

    /// <summary>
    /// The first collider under a screen point. Parts enter the physics world where they are made,
    /// and moved ones at the next physics step, so no extra push of the whole scene is needed.
    /// </summary>
    protected RaycastHit? ScreenRay(Vector3 screen_pos, float distance, LayerMask? mask = null)
    {
        if (ViewCamera is not { } camera) return null;
        Ray ray = camera.ScreenPointToRay(screen_pos);
        return PhysicsSystem.Of(Scene).Raycast(ray.Origin, ray.Direction, out RaycastHit hit, distance, mask) ? hit : null;
    }
}

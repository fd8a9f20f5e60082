using System.Numerics;
using Quorvix.Game;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Editor;

/// <summary>A button of the preview panel that turns the preview by its authored angles.</summary>
public sealed class rotate_preview_button : Component
{
    public Vector3 angles;
    public constructor? cons;

    protected override void Awake() => cons = GameServices.Find<constructor>(Scene);

    public void Click() => cons?.RotatePreview(angles);
}

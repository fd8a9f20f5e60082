using System.Numerics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Editor;

/// <summary>A turn button of the correction move panel: turns the copies by its angle about its axis.</summary>
public sealed class correcting_rotator : Component
{
    public Vector3 direction;
    public float angle;
    public constructor? cons;

    protected override void Awake() => cons = GameServices.Find<constructor>(Scene);

    public void Click() => cons?.CorrectingRotatePreview(direction, angle);
}

using System.Numerics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Editor;

/// <summary>An arrow of the correction move panel: moves the copies along its vector while held.</summary>
public sealed class correction_manipulator : Component
{
    public Vector3 move_vector;
    public constructor? cons;

    protected override void Awake() => cons = GameServices.Find<constructor>(Scene);

    public void Move() => cons?.GetCorrectionDir(move_vector, 1f);

    public void Stop() => cons?.GetCorrectionDir(move_vector, 0f);
}

using System.Numerics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Presentation;

/// <summary>Turns its object steadily: `axies` × `speed` degrees per second about its own axes.</summary>
public sealed class rotator : Component
{
    public Vector3 axies;
    public float speed;

    protected override void Update() => Owner.Rotate(axies * (speed * Time.DeltaTime));
}

using Quorvix.Game.Physics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Combat;

/// <summary>A cutting part: its body's blade contact deals <see cref="damage"/> per collision.</summary>
public sealed class knife : Component, IBlade
{
    public int damage = 5;
}

using Quorvix.Platform.Physics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Combat;

/// <summary>Throws the debris an explosion effect carries outwards from its centre, once, at the first physics step.</summary>
public sealed class explosion_forse : Component
{
    public const float Reach = 10f;

    public float forse = 10f;
    private bool _pushed;

    protected override void FixedUpdate()
    {
        if (_pushed) return;
        _pushed = true;
        foreach (RigidBody rb in Owner.GetComponentsInChildren<RigidBody>())
            rb.AddExplosionForce(forse, Owner.Position, Reach, mode: ForceMode.Impulse);
    }
}

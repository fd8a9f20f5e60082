using Quorvix.Game.Physics;
using Quorvix.Platform.Physics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Combat;

/// <summary>Turns a body's blade collisions into damage: one contact per collision, the first whose collider carries a listed blade.</summary>
public sealed class collision_damage : Component, IBladeContact, ICollisionReceiver
{
    public List<knife> knifes = [];

    public void AddKnife(IBlade blade)
    {
        if (blade is knife k) knifes.Add(k);
    }

    public void OnCollisionEnter(Collision collision)
    {
        foreach (ContactPoint contact in collision.Contacts)
        {
            if (contact.ThisCollider.Owner.GetComponent<knife>() is not { } blade || !knifes.Contains(blade)) continue;
            creation_damage.OnObjectOf(contact.OtherCollider)?.AddDamage(blade.damage);
            return;
        }
    }
}

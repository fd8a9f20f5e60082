using Quorvix.Platform.Physics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Physics;

/// <summary>
/// Set-ups that need the bodies of an assembled creation. Play start does not run them; the
/// subsystems that own bombs, hitches, damage and mesh combining decide when they do.
/// </summary>
public sealed partial class creation
{
    /// <summary>Arms every bomb part.</summary>
    public void InitBombs() => PartCalls.CallOnEvery(Owner, "bomb", "Init");

    /// <summary>Every hitch looks up its body and makes one hitch attempt.</summary>
    public void InitHitches() => PartCalls.CallOnEvery(Owner, "hitch", "Init");

    /// <summary>Every body but the root gets a damage receiver whose health grows with the parts it carries.</summary>
    public void AddDamageObjects()
    {
        foreach (RigidBody body in Owner.GetComponentsInChildren<RigidBody>())
            if (body.Owner.Name != "root" && PartCalls.Attach(body.Owner, "creation_damage") is { } damage)
                Messages.SendTo(damage, "Init", true);
    }

    /// <summary>Every body carrying blades gets a blade contact that lists them.</summary>
    public void ScanForKnifes()
    {
        foreach (RigidBody body in Owner.GetComponentsInChildren<RigidBody>())
        {
            Component[] knifes = PartCalls.Under(body.Owner, "knife");
            if (knifes.Length == 0 || PartCalls.Attach(body.Owner, "collision_damage") is not { } contact) continue;
            foreach (Component k in knifes) Messages.SendTo(contact, "AddKnife", k);
        }
    }

    /// <summary>Every body draws its parts through one mesh combiner.</summary>
    public void CombineMeshes()
    {
        foreach (RigidBody body in Owner.GetComponentsInChildren<RigidBody>()) PartCalls.Attach(body.Owner, "combine_childs");
    }
}

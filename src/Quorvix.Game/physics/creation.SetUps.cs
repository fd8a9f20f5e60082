using Quorvix.Platform.Physics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Physics;

/// <summary>
/// Set-ups that need the bodies of an assembled creation. Play start does not run them; the
/// subsystems that own bombs, hitches, damage and mesh combining decide when they do, and name
/// their own component types.
/// </summary>
public sealed partial class creation
{
    /// <summary>Arms every bomb part.</summary>
    public void InitBombs()
    {
        foreach (IArmedPart bomb in Owner.GetComponentsInChildren<IArmedPart>()) bomb.Arm();
    }

    /// <summary>Every hitch looks up its body and makes one hitch attempt.</summary>
    public void InitHitches()
    {
        foreach (IHitchPart hitch in Owner.GetComponentsInChildren<IHitchPart>()) hitch.InitHitch();
    }

    /// <summary>Every body but the root gets a damage receiver whose health grows with the parts it carries; a body that has one keeps it.</summary>
    public void AddDamageObjects<TDamage>() where TDamage : Component, IBodyDamage, new()
    {
        // The root body sits on the root block's own object: breaking it would take the whole creation.
        RigidBody? root = root_cube_inst?.GetComponentInParent<RigidBody>();
        foreach (RigidBody body in Owner.GetComponentsInChildren<RigidBody>())
            if (body != root && body.Owner.Name != "root" && body.Owner.GetComponent<TDamage>() is null) body.Owner.AddComponent<TDamage>().InitOnCreation();
    }

    /// <summary>Every body carrying blades gets a blade contact that lists them.</summary>
    public void ScanForKnifes<TContact>() where TContact : Component, IBladeContact, new()
    {
        foreach (RigidBody body in Owner.GetComponentsInChildren<RigidBody>())
        {
            List<IBlade> blades = body.Owner.GetComponentsInChildren<IBlade>();
            if (blades.Count == 0 || body.Owner.GetComponent<TContact>() is not null) continue;
            TContact contact = body.Owner.AddComponent<TContact>();
            foreach (IBlade blade in blades) contact.AddKnife(blade);
        }
    }

    /// <summary>Every body draws its parts through one mesh combiner.</summary>
    public void CombineMeshes<TCombiner>() where TCombiner : Component, new()
    {
        foreach (RigidBody body in Owner.GetComponentsInChildren<RigidBody>()) body.Owner.AddComponent<TCombiner>();
    }
}

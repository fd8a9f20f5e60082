using Quorvix.Game.Physics;
using Quorvix.Platform.Physics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Combat;

/// <summary>
/// Hit points of a breakable object. Every weapon, projectile and blade deals damage only through
/// <see cref="AddDamage"/>; when the points run out the object goes with its whole hierarchy,
/// which tears down the joints that held it, so the rest of a creation carries on without it.
/// </summary>
public sealed class creation_damage : Component, IBodyDamage
{
    public int health = 10;
    public bool inited;
    /// <summary>False: live from creation; true: waits for <see cref="Init"/>.</summary>
    public bool need_init = true;
    public SceneObject? destroy_effect;
    public bool destroyed;

    /// <summary>Takes damage now: initialised, or authored as live from creation, and not yet destroyed.</summary>
    public bool IsLive => !destroyed && (inited || !need_init);

    protected override void Awake()
    {
        if (!need_init) inited = true;
    }

    /// <summary>With <paramref name="ch"/>, health becomes 10 per direct child (the parts a body carries).</summary>
    public void Init(bool ch)
    {
        if (ch) health = 10 * Owner.ChildCount;
        inited = true;
    }

    public void InitOnCreation() => Init(true);

    public void AddDamage(int i)
    {
        if (!IsLive || i <= 0 || Owner.IsDestroyRequested) return;
        health -= i;
        if (health > 0) return;
        destroyed = true;
        Effects.Spawn(Scene, destroy_effect, Owner.Position, System.Numerics.Quaternion.Identity);
        foreach (destryctable d in Owner.GetComponentsInChildren<destryctable>(includeInactive: true)) d.Broken();
        Scene.Destroy(Owner);
    }

    /// <summary>The receiver a hit on <paramref name="c"/> reaches: on the collider's object or its nearest ancestor.</summary>
    public static creation_damage? Of(Collider c) => c.Owner.GetComponentInParent<creation_damage>();

    /// <summary>The receiver on the collider's own object, else on its body's object (where play start puts a creation's receivers).</summary>
    public static creation_damage? OnObjectOf(Collider c) =>
        c.Owner.GetComponent<creation_damage>() ?? c.AttachedRigidbody?.Owner.GetComponent<creation_damage>();
}

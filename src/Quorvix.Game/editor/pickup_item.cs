using Quorvix.Game.Physics;
using Quorvix.Platform.Physics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Editor;

/// <summary>
/// A trigger in the world named like a hidden part: the first creation that drives into it
/// reveals the part for good and the pickup disappears.
/// </summary>
public sealed class pickup_item : Component, ITriggerReceiver
{
    public constructor cons = null!;
    public bool unlocked;

    protected override void Start() => cons = constructor.In(Scene);

    public void OnTriggerEnter(Collider other) => Enter(other.Owner);

    /// <summary>Something entered the trigger; only a part of a creation counts, and only once.</summary>
    public void Enter(SceneObject other)
    {
        if (unlocked || other.GetComponentInParent<creation>(includeInactive: true) is null) return;
        unlocked = true;
        cons.UnlockHiddenObject(Owner.Name);
        Scene.Destroy(Owner);
    }
}

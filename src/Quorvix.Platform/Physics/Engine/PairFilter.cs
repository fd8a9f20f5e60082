using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Quorvix.Platform.Physics.Engine;

/// <summary>
/// Decides which shape pairs may touch: not triggers (their overlaps are found separately), not
/// pairs the game asked to ignore, not two bodies joined by a joint, not a retired fixed body.
/// </summary>
internal sealed class PairFilter(PhysicsSystem system) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return false;
        var la = a.RigidBody.Tag as BodyLink;
        var lb = b.RigidBody.Tag as BodyLink;
        if (la == BodyLink.Retired || lb == BodyLink.Retired) return false;
        if (la?.JointPartners is { } partners && partners.Contains(b.RigidBody)) return false;
        if (la?.NeedsShapeFilter != true && lb?.NeedsShapeFilter != true) return true;
        Collider? ca = system.OwnerOf(a), cb = system.OwnerOf(b);
        if (ca is null || cb is null) return true;
        return !ca.IsTrigger && !cb.IsTrigger && !system.IsIgnored(ca, cb);
    }
}

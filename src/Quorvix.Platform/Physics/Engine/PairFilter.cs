using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Quorvix.Platform.Physics.Engine;

/// <summary>
/// Decides which shape pairs may touch: not triggers (their overlaps are found separately), not
/// pairs the game asked to ignore, not two bodies joined by a joint.
/// </summary>
internal sealed class PairFilter(PhysicsSystem system) : IBroadPhaseFilter
{
    /// <summary>
    /// The tree's own pair filter: not two shapes of one body, and not a retired fixed body, whose
    /// pairs would otherwise fill the tree's pair set (a creation's parts each overlap a dozen
    /// retired anchor and part shapes) until the body leaves the engine; nor two fixed bodies, which
    /// never touch (a creation being built is thousands of touching fixed parts and anchors).
    /// </summary>
    public static bool InTree(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
        proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b
            ? World.DefaultDynamicTreeFilter(proxyA, proxyB)
            : a.RigidBody != b.RigidBody && a.RigidBody.Tag != BodyLink.Retired && b.RigidBody.Tag != BodyLink.Retired
              && (a.RigidBody.MotionType != MotionType.Static || b.RigidBody.MotionType != MotionType.Static);

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return false;
        var la = a.RigidBody.Tag as BodyLink;
        var lb = b.RigidBody.Tag as BodyLink;
        if (la?.JointPartners is { } partners && partners.Contains(b.RigidBody)) return false;
        if (la?.NeedsShapeFilter != true && lb?.NeedsShapeFilter != true) return true;
        Collider? ca = system.OwnerOf(a), cb = system.OwnerOf(b);
        if (ca is null || cb is null) return true;
        return !ca.IsTrigger && !cb.IsTrigger && !system.IsIgnored(ca, cb);
    }
}

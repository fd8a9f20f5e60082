using JBody = Jitter2.Dynamics.RigidBody;

namespace Quorvix.Platform.Physics.Engine;

/// <summary>
/// What the engine's body stands for (a rigid body component, or the fixed body of one world
/// collider), kept in the Jitter2 body's tag so the pair filter finds it without a lookup.
/// </summary>
internal sealed class BodyLink(RigidBody? body, Collider? worldCollider)
{
    /// <summary>The tag of a fixed body retired from the world, waiting to be taken out of the engine.</summary>
    public static readonly BodyLink Retired = new(null, null);

    public RigidBody? Body { get; } = body;
    public Collider? WorldCollider { get; } = worldCollider;

    /// <summary>Bodies joined to this one by a joint that does not let them collide.</summary>
    public List<JBody>? JointPartners;

    /// <summary>Some collider of this body is a trigger or ignores another: pairs need a closer look.</summary>
    public bool NeedsShapeFilter;

    public bool IsWorld => Body is null;

    public void AddPartner(JBody other) => (JointPartners ??= []).Add(other);

    public void RemovePartner(JBody other) => JointPartners?.Remove(other);
}

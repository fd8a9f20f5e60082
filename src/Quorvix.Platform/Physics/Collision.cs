using System.Numerics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Platform.Physics;

/// <summary>One point where two colliders touch, seen from <see cref="ThisCollider"/>.</summary>
/// <param name="Normal">Unit normal pointing away from <see cref="OtherCollider"/>, into this collider's side.</param>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, Collider ThisCollider, Collider OtherCollider);

/// <summary>A collision between two colliders, as reported to the receivers of one of them.</summary>
public sealed class Collision
{
    internal Collision(Collider thisCollider, Collider other, ContactPoint[] contacts, Vector3 relativeVelocity)
    {
        ThisCollider = thisCollider;
        Collider = other;
        Contacts = contacts;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    public Collider ThisCollider { get; }

    /// <summary>The other collider's body, if it has one.</summary>
    public RigidBody? RigidBody => Collider.AttachedRigidbody;

    /// <summary>The other collider's object.</summary>
    public SceneObject SceneObject => Collider.Owner;

    public IReadOnlyList<ContactPoint> Contacts { get; }

    /// <summary>Velocity of this side relative to the other at the first contact, just before the step that reported it.</summary>
    public Vector3 RelativeVelocity { get; }
}

/// <summary>Components on a collider's object or on its body's object hear its collisions.</summary>
public interface ICollisionReceiver
{
    void OnCollisionEnter(Collision collision) { }
    void OnCollisionStay(Collision collision) { }
    void OnCollisionExit(Collision collision) { }
}

/// <summary>Components on the objects of either side of a trigger overlap hear it; <paramref name="other"/> is the collider on the far side.</summary>
public interface ITriggerReceiver
{
    void OnTriggerEnter(Collider other) { }
    void OnTriggerStay(Collider other) { }
    void OnTriggerExit(Collider other) { }
}

/// <summary>Components on a particle effect's object, and on the objects its particles hit, hear of each hit.</summary>
public interface IParticleCollisionReceiver
{
    void OnParticleCollision(SceneObject other);
}

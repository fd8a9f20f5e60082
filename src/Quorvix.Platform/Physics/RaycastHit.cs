using System.Numerics;

namespace Quorvix.Platform.Physics;

/// <summary>Where a ray or a swept sphere first meets a collider.</summary>
/// <param name="Normal">The surface normal at the hit, facing the ray.</param>
/// <param name="Distance">How far along the ray (or the sweep) the hit lies.</param>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    public RigidBody? RigidBody => Collider.AttachedRigidbody;
}

using System.Numerics;

namespace Quorvix.Platform.Physics;

/// <summary>A box in the world: its centre, half its size along its own axes, and how it is turned.</summary>
public readonly record struct OrientedBox(Vector3 Center, Vector3 HalfExtents, Quaternion Rotation);

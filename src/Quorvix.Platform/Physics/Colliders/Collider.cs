using System.Numerics;
using Jitter2.Collision.Shapes;
using Quorvix.Platform.Physics.Engine;
using Quorvix.Platform.SceneGraph;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Quorvix.Platform.Physics;

/// <summary>
/// A shape that collides. It belongs to the nearest rigid body on its object or above it and
/// becomes part of that body's compound shape; with no body above, it is fixed world geometry.
/// Its layer is its object's layer. Size fields take effect at the next physics step (or at
/// <see cref="PhysicsSystem.SyncTransforms"/>); arrays of mesh data take effect when replaced.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Reports overlaps as trigger events instead of colliding.</summary>
    public bool IsTrigger;

    /// <summary>Friction of this collider as fixed world geometry; the colliders of a body slide with the body's friction. The larger of two touching sides counts.</summary>
    public float Friction = PhysicsSystem.DefaultFriction;

    /// <summary>
    /// Friction of this collider's own contacts, whatever its body's and the other side's, from the
    /// step after they begin: for a part of a body that must slide, like a wheel whose grip the game
    /// computes itself. NaN (the default) leaves the contacts to the bodies; of two colliders that
    /// both set one, the lower wins.
    /// </summary>
    public float ContactFriction = float.NaN;

    internal PhysicsSystem? System;
    internal int Id;
    /// <summary>Where the system lists this collider, so taking it out costs the same however many there are.</summary>
    internal int ListIndex = -1;
    internal RigidBody? AttachedTo;
    /// <summary>The fixed body that carries this collider when no rigid body does.</summary>
    internal JBody? StaticBody;
    internal BodyLink? StaticLink;
    internal readonly List<RigidBodyShape> Shapes = [];
    internal int SeenVersion = -1;
    internal ShapePlacement Placement;
    internal GeometryKey BuiltGeometry;
    internal bool BuiltTrigger;
    internal int OverlapStamp;
    /// <summary>The merged box this collider is part of instead of having shapes of its own, and its place among the members.</summary>
    internal MergedBoxShape? MergedIn;
    internal int MergedIndex;

    /// <summary>The body this collider is part of; none for fixed world geometry.</summary>
    public RigidBody? AttachedRigidbody => AttachedTo;

    public int Layer => Owner.Layer;

    /// <summary>What decides this collider's shape besides its object's pose and scale.</summary>
    internal abstract GeometryKey Geometry { get; }

    /// <summary>Appends the collider's shapes, each mapped through <paramref name="placement"/>.</summary>
    internal abstract void CreateShapes(in ShapePlacement placement, List<RigidBodyShape> into);

    /// <summary>Whether the shapes carry mass (triangle meshes do not).</summary>
    internal virtual bool HasVolume => true;

    protected override void OnEnable() => PhysicsSystem.Of(Scene).Add(this);

    protected override void OnDisable() => System?.Remove(this);
}

/// <summary>
/// Where a collider's object-space geometry lands in its body's frame: a point p of the object
/// goes to Rotation·(Scale ⊙ p) + Position.
/// </summary>
internal readonly record struct ShapePlacement(Vector3 Position, Quaternion Rotation, Vector3 Scale)
{
    public Vector3 Map(Vector3 p) => Vector3.Transform(p * Scale, Rotation) + Position;

    public Vector3 AbsScale => Vector3.Abs(Scale);

    /// <summary>Alike up to round-off, which grows with the distance from the body's origin.</summary>
    public bool IsNear(in ShapePlacement other) =>
        Vector3.DistanceSquared(Position, other.Position) < 1e-10f * MathF.Max(1f, Position.LengthSquared()) &&
        MathF.Abs(Quaternion.Dot(Rotation, other.Rotation)) > 1f - 1e-7f &&
        Vector3.DistanceSquared(Scale, other.Scale) < 1e-10f;
}

internal readonly record struct GeometryKey(Vector3 Center, Vector3 Size, object? Data = null, object? MoreData = null);

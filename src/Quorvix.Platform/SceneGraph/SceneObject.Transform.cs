/*
 * Keeps each object's pose relative to its parent and turns it into a cached world matrix,
 * rotation and scale on demand. Setters, whether local or world, end up writing the local fields
 * and then call MarkTransformDirty, which flags this object and its descendants. World getters
 * first call UpdateWorld, which recomputes a flagged object after bringing its ancestors up to
 * date. World setters convert their value through the parent, so they can trigger that refresh
 * too.
 */
using System.Numerics;
using Quorvix.Platform.Mathematics;

namespace Quorvix.Platform.SceneGraph;

// Local pose is the truth; world values are derived lazily. Invariant: when an object's world
// values are stale, so are its descendants', which lets a change stop walking at a stale child.
public sealed partial class SceneObject
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private bool _worldDirty = true;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;

    /// <summary>Changes whenever this object's world pose may have changed (its own or an ancestor's edit).</summary>
    public int TransformVersion { get; private set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkTransformDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Normalized because a quaternion off unit length would distort the matrix built from it
        // in UpdateWorld.
        set { _localRotation = Quaternion.Normalize(value); MarkTransformDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkTransformDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    public Vector3 Position
    {
        get { UpdateWorld(); return _localToWorld.Translation; }
        // Under a parent at (10,0,0) with scale 2 and no rotation, setting (14,0,0) stores a local
        // position of (2,0,0).
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { UpdateWorld(); return _worldRotation; }
        // World rotation is parent * local, so the parent's inverse goes on the left to solve for
        // local.
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    /// <summary>World scale, ignoring any skew that rotated non-uniform parents introduce.</summary>
    public Vector3 LossyScale
    {
        get { UpdateWorld(); return _lossyScale; }
    }

    /// <summary>Row-vector matrix: world point = local point * LocalToWorld.</summary>
    public Matrix4x4 LocalToWorld
    {
        get { UpdateWorld(); return _localToWorld; }
    }

    /// <summary>
    /// Inverted anew on each read. A matrix without an inverse, such as one with a zero scale on an
    /// axis, yields identity, so InverseTransformPoint then returns its input unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out Matrix4x4 inv) ? inv : Matrix4x4.Identity;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Writes the fields directly so that the subtree is marked once, not once per setter; the
        // rotation must therefore be normalized here.
        if (_parent is null)
        {
            _localPosition = position;
            _localRotation = Quaternion.Normalize(rotation);
        }
        else
        {
            _localPosition = _parent.InverseTransformPoint(position);
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * rotation);
        }
        MarkTransformDirty();
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    /// <summary>Rotates a direction into world space (scale does not apply).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    /// <summary>Rotates and scales a vector into world space (no translation).</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);

    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        Quaternion r = Rotations.Euler(eulerDegrees);
        // The right-hand factor applies first: r on the left turns about the world axes, r on the
        // right about the object's own.
        if (worldSpace) Rotation = r * Rotation;
        else LocalRotation = _localRotation * r;
    }

    public void LookAt(Vector3 worldTarget, Vector3 worldUp) => Rotation = Rotations.LookRotation(worldTarget - Position, worldUp);

    private void MarkTransformDirty()
    {
        TransformVersion++;
        _worldDirty = true;
        // A child that is already stale is skipped, so its TransformVersion rises once for several
        // ancestor edits until its world values are read again.
        foreach (SceneObject child in _children)
            if (!child._worldDirty) child.MarkTransformDirty();
    }

    private void UpdateWorld()
    {
        if (!_worldDirty) return;
        // With row vectors the leftmost factor applies first: scale, rotate, translate. Scale 2 at
        // position (5,0,0) takes the local point (1,0,0) to (7,0,0).
        Matrix4x4 local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            // Reading the parent's property refreshes the parent first, up to the root if needed,
            // so no object turns fresh under a stale parent.
            _localToWorld = local * _parent.LocalToWorld;
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
            // Multiplied per axis without regard to rotation: (2,1,1) over (1,3,1) gives (2,3,1).
            _lossyScale = _parent.LossyScale * _localScale;
        }
        _worldDirty = false;
    }
}

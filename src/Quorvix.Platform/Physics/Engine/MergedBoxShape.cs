using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Quorvix.Platform.Physics.Engine;

/// <summary>
/// One collision box standing in for several box colliders of a body that together fill it
/// exactly (blocks laid side by side). The engine sees one shape, so a floor of a thousand blocks
/// costs what one box costs; a point, ray or probe still finds the collider it belongs to. Its
/// members lie in the body's engine frame (origin at the centre of mass).
/// </summary>
internal sealed class MergedBoxShape : RigidBodyShape
{
    private const int LeafSize = 4;

    private readonly Vector3 _center, _half;
    private readonly Member[] _members;
    private readonly List<Node> _nodes = [];
    private readonly Stack<int> _stack = new();

    private readonly record struct Member(Collider Collider, Vector3 Min, Vector3 Max);

    /// <summary>A node of the members' bounding-box tree: a leaf holds <see cref="Count"/> members from <see cref="First"/>.</summary>
    private readonly record struct Node(Vector3 Min, Vector3 Max, int First, int Count, int Left, int Right);

    public MergedBoxShape(IReadOnlyList<(Collider Collider, Vector3 Min, Vector3 Max)> members)
    {
        _members = new Member[members.Count];
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < members.Count; i++)
        {
            (Collider c, Vector3 lo, Vector3 hi) = members[i];
            _members[i] = new Member(c, lo, hi);
            min = Vector3.Min(min, lo);
            max = Vector3.Max(max, hi);
        }
        _center = (min + max) * 0.5f;
        _half = (max - min) * 0.5f;
        Build(0, _members.Length, new float[_members.Length]);
        for (int i = 0; i < _members.Length; i++)
        {
            _members[i].Collider.MergedIn = this;
            _members[i].Collider.MergedIndex = i;
        }
        UpdateWorldBoundingBox();
    }

    public int MemberCount => _members.Length;

    public Collider MemberCollider(int index) => _members[index].Collider;

    /// <summary>The representative member: every member agrees on what the pair filter and the queries' layer checks ask.</summary>
    public Collider First => _members[0].Collider;

    public Vector3 Center => _center;

    public Vector3 HalfExtents => _half;

    public (Vector3 Center, Vector3 Half) MemberBox(int index)
    {
        Member m = _members[index];
        return ((m.Min + m.Max) * 0.5f, (m.Max - m.Min) * 0.5f);
    }

    // A member taken off its body (or moved onto another) while shape edits were deferred is no longer answered for.
    private bool Live(int index) => _members[index].Collider.MergedIn == this;

    // ---- the engine's view: one box ------------------------------------------------------

    public override void SupportMap(in JVector direction, out JVector result) =>
        result = new JVector(
            _center.X + (direction.X >= 0 ? _half.X : -_half.X),
            _center.Y + (direction.Y >= 0 ? _half.Y : -_half.Y),
            _center.Z + (direction.Z >= 0 ? _half.Z : -_half.Z));

    public override void GetCenter(out JVector point) => point = _center.ToJ();

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        var m = Matrix4x4.CreateFromQuaternion(orientation.ToNumerics());
        Vector3 extent = new(
            MathF.Abs(m.M11) * _half.X + MathF.Abs(m.M21) * _half.Y + MathF.Abs(m.M31) * _half.Z,
            MathF.Abs(m.M12) * _half.X + MathF.Abs(m.M22) * _half.Y + MathF.Abs(m.M32) * _half.Z,
            MathF.Abs(m.M13) * _half.X + MathF.Abs(m.M23) * _half.Y + MathF.Abs(m.M33) * _half.Z);
        Vector3 center = position.ToNumerics() + Vector3.Transform(_center, orientation.ToNumerics());
        box = new JBoundingBox((center - extent).ToJ(), (center + extent).ToJ());
    }

    /// <summary>Rays see the members, so a ray that starts inside one block still meets the next.</summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        bool hit = CastRay(origin.ToNumerics(), direction.ToNumerics(), float.MaxValue, out _, out Vector3 n, out lambda);
        normal = n.ToJ();
        return hit;
    }

    // ---- members -------------------------------------------------------------------------

    /// <summary>The member nearest to <paramref name="local"/> (the one holding it, for a point on or in the box).</summary>
    public Collider? MemberAt(Vector3 local)
    {
        int best = -1;
        float bestDistance = float.MaxValue;
        _stack.Clear();
        _stack.Push(0);
        while (_stack.Count > 0)
        {
            Node node = _nodes[_stack.Pop()];
            if (DistanceSquared(local, node.Min, node.Max) >= bestDistance) continue;
            if (node.Count == 0)
            {
                _stack.Push(node.Left);
                _stack.Push(node.Right);
                continue;
            }
            for (int i = node.First; i < node.First + node.Count; i++)
            {
                float d = DistanceSquared(local, _members[i].Min, _members[i].Max);
                if (d < bestDistance && Live(i)) (best, bestDistance) = (i, d);
            }
        }
        return best < 0 ? null : _members[best].Collider;
    }

    /// <summary>The nearest member the ray enters within <paramref name="maxLambda"/>; a member holding the origin is passed through.</summary>
    public bool CastRay(Vector3 origin, Vector3 direction, float maxLambda, out Collider? member, out Vector3 normal, out float lambda)
    {
        member = null;
        normal = default;
        lambda = maxLambda;
        _stack.Clear();
        _stack.Push(0);
        while (_stack.Count > 0)
        {
            Node node = _nodes[_stack.Pop()];
            if (!Enters(origin, direction, node.Min, node.Max, allowInside: true, out float enter, out _) || enter > lambda) continue;
            if (node.Count == 0)
            {
                _stack.Push(node.Left);
                _stack.Push(node.Right);
                continue;
            }
            for (int i = node.First; i < node.First + node.Count; i++)
            {
                if (!Live(i) || !Enters(origin, direction, _members[i].Min, _members[i].Max, allowInside: false, out float t, out Vector3 n) || t >= lambda) continue;
                (member, normal, lambda) = (_members[i].Collider, n, t);
            }
        }
        return member is not null;
    }

    /// <summary>Every member the ray enters within <paramref name="maxLambda"/>, with where and the face's normal.</summary>
    public void CrossedBy(Vector3 origin, Vector3 direction, float maxLambda, List<(Collider Member, float Lambda, Vector3 Normal)> into)
    {
        _stack.Clear();
        _stack.Push(0);
        while (_stack.Count > 0)
        {
            Node node = _nodes[_stack.Pop()];
            if (!Enters(origin, direction, node.Min, node.Max, allowInside: true, out float enter, out _) || enter > maxLambda) continue;
            if (node.Count == 0)
            {
                _stack.Push(node.Left);
                _stack.Push(node.Right);
                continue;
            }
            for (int i = node.First; i < node.First + node.Count; i++)
                if (Live(i) && Enters(origin, direction, _members[i].Min, _members[i].Max, allowInside: false, out float t, out Vector3 n) && t <= maxLambda)
                    into.Add((_members[i].Collider, t, n));
        }
    }

    /// <summary>Indices of the members whose boxes overlap the box from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public void Overlapping(Vector3 min, Vector3 max, List<int> into)
    {
        into.Clear();
        _stack.Clear();
        _stack.Push(0);
        while (_stack.Count > 0)
        {
            Node node = _nodes[_stack.Pop()];
            if (!Overlaps(min, max, node.Min, node.Max)) continue;
            if (node.Count == 0)
            {
                _stack.Push(node.Left);
                _stack.Push(node.Right);
                continue;
            }
            for (int i = node.First; i < node.First + node.Count; i++)
                if (Live(i) && Overlaps(min, max, _members[i].Min, _members[i].Max)) into.Add(i);
        }
    }

    // ---- the members' tree ----------------------------------------------------------------

    /// <param name="keys">Room for each member's sort key: sorting by plain keys is several times faster than by a comparer that reads the boxes.</param>
    private int Build(int first, int count, float[] keys)
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = first; i < first + count; i++)
        {
            min = Vector3.Min(min, _members[i].Min);
            max = Vector3.Max(max, _members[i].Max);
        }
        int index = _nodes.Count;
        _nodes.Add(default);
        if (count <= LeafSize)
        {
            _nodes[index] = new Node(min, max, first, count, -1, -1);
            return index;
        }
        Vector3 size = max - min;
        int axis = size.X >= size.Y && size.X >= size.Z ? 0 : size.Y >= size.Z ? 1 : 2;
        for (int i = first; i < first + count; i++) keys[i] = _members[i].Min[axis] + _members[i].Max[axis];
        Array.Sort(keys, _members, first, count);
        int half = count / 2;
        int left = Build(first, half, keys);
        int right = Build(first + half, count - half, keys);
        _nodes[index] = new Node(min, max, first, 0, left, right);
        return index;
    }

    private static float DistanceSquared(Vector3 p, Vector3 min, Vector3 max) => Vector3.DistanceSquared(p, Vector3.Clamp(p, min, max));

    private static bool Overlaps(Vector3 aMin, Vector3 aMax, Vector3 bMin, Vector3 bMax) =>
        aMin.X <= bMax.X && aMax.X >= bMin.X && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y && aMin.Z <= bMax.Z && aMax.Z >= bMin.Z;

    /// <summary>Slab test: where the ray enters the box and through which face (its normal faces the ray).</summary>
    private static bool Enters(Vector3 origin, Vector3 direction, Vector3 min, Vector3 max, bool allowInside, out float enter, out Vector3 normal)
    {
        enter = float.MinValue;
        normal = default;
        float exit = float.MaxValue;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = origin[axis], d = direction[axis];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < min[axis] || o > max[axis]) return false;
                continue;
            }
            float t1 = (min[axis] - o) / d, t2 = (max[axis] - o) / d;
            float near = MathF.Min(t1, t2), far = MathF.Max(t1, t2);
            if (near > enter)
            {
                enter = near;
                normal = default;
                normal[axis] = d > 0 ? -1f : 1f;
            }
            exit = MathF.Min(exit, far);
        }
        if (enter > exit || exit < 0) return false;
        if (enter > 0) return true;
        enter = 0;
        return allowInside;
    }
}

using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Quorvix.Platform.Physics.Engine;

namespace Quorvix.Platform.Physics;

/// <summary>
/// The engine shapes of a chosen set of colliders (a creation's parts while it is assembled), in
/// a grid of their own: boxes asked among them skip the world's tree, which also holds the ground,
/// the props and thousands of shapes on their way out. A snapshot: it answers only while the
/// world's shapes are as they were when it was made (no sync or step since).
/// </summary>
public sealed class ColliderGrid
{
    // A shape spanning more cells than this is tested by every query instead of filling the grid.
    private const int MaxCellsPerShape = 64;

    private readonly PhysicsSystem _physics;
    private readonly int _epoch;
    private readonly float _cell;
    private readonly List<(RigidBodyShape Shape, Collider Owner, JBoundingBox Bounds)> _shapes = [];
    private readonly Dictionary<long, List<int>> _cells = [];
    private readonly List<int> _large = [];
    private int[] _seen = [];
    private int _stamp;

    internal ColliderGrid(PhysicsSystem physics, int epoch, IEnumerable<(RigidBodyShape Shape, Collider Owner)> shapes)
    {
        _physics = physics;
        _epoch = epoch;
        float sides = 0;
        foreach ((RigidBodyShape shape, Collider owner) in shapes)
        {
            JBoundingBox b = shape.WorldBoundingBox;
            _shapes.Add((shape, owner, b));
            JVector size = b.Max - b.Min;
            sides += MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        }
        // About two shapes across a cell: a part and its neighbours share a cell or two, far parts do not.
        _cell = _shapes.Count > 0 && float.IsFinite(sides) ? Math.Clamp(2f * sides / _shapes.Count, 0.05f, 100f) : 1f;
        _seen = new int[_shapes.Count];
        for (int i = 0; i < _shapes.Count; i++)
        {
            JBoundingBox b = _shapes[i].Bounds;
            (int x0, int y0, int z0) = CellOf(b.Min);
            (int x1, int y1, int z1) = CellOf(b.Max);
            if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1) > MaxCellsPerShape)
            {
                _large.Add(i);
                continue;
            }
            for (int x = x0; x <= x1; x++)
                for (int y = y0; y <= y1; y++)
                    for (int z = z0; z <= z1; z++)
                    {
                        if (!_cells.TryGetValue(Key(x, y, z), out List<int>? list)) _cells[Key(x, y, z)] = list = [];
                        list.Add(i);
                    }
        }
    }

    /// <summary>The shapes whose bounds meet <paramref name="bounds"/>, each once, into <paramref name="into"/> (not cleared).</summary>
    internal void Query(in JBoundingBox bounds, List<(RigidBodyShape Shape, Collider Owner)> into)
    {
        if (_physics.ShapeEpoch != _epoch) throw new InvalidOperationException("The world's shapes changed since this grid was made.");
        int stamp = ++_stamp;
        foreach (int i in _large) Consider(i, bounds, stamp, into);
        (int x0, int y0, int z0) = CellOf(bounds.Min);
        (int x1, int y1, int z1) = CellOf(bounds.Max);
        // A query larger than the grid's cells can hold costs no more than testing every shape.
        if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1) > _cells.Count)
        {
            for (int i = 0; i < _shapes.Count; i++) Consider(i, bounds, stamp, into);
            return;
        }
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                for (int z = z0; z <= z1; z++)
                    if (_cells.TryGetValue(Key(x, y, z), out List<int>? list))
                        foreach (int i in list) Consider(i, bounds, stamp, into);
    }

    private void Consider(int i, in JBoundingBox bounds, int stamp, List<(RigidBodyShape, Collider)> into)
    {
        if (_seen[i] == stamp) return;
        _seen[i] = stamp;
        (RigidBodyShape shape, Collider owner, JBoundingBox b) = _shapes[i];
        if (!JBoundingBox.Disjoint(b, bounds)) into.Add((shape, owner));
    }

    private (int, int, int) CellOf(JVector p) => (Cell(p.X), Cell(p.Y), Cell(p.Z));

    // 21 bits an axis: a million cells each way, far beyond any creation.
    private int Cell(float v) => (int)Math.Clamp(MathF.Floor(v / _cell), -(1 << 20), (1 << 20) - 1);

    private static long Key(int x, int y, int z) => ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (uint)(z & 0x1FFFFF);
}

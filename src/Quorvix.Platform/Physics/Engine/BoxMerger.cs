using System.Numerics;

namespace Quorvix.Platform.Physics.Engine;

/// <summary>
/// Finds boxes that together fill a larger box exactly: first rows along x of boxes with the same
/// cross-section, then rows of those along z, then stacks along y. Only exact fits merge (to the
/// millimetre), so the merged box covers what its members cover and nothing else.
/// </summary>
internal static class BoxMerger
{
    private const float Grid = 1000f;

    /// <summary>A box to merge: its place in the caller's list, its bounds, and a key that must match to merge (the layer).</summary>
    public readonly record struct Candidate(int Index, Vector3 Min, Vector3 Max, int Key);

    private sealed class Run(Candidate first)
    {
        public readonly List<int> Members = [first.Index];
        public Vector3 Min = first.Min, Max = first.Max;
        public readonly long[] Low = [Snap(first.Min.X), Snap(first.Min.Y), Snap(first.Min.Z)];
        public readonly long[] High = [Snap(first.Max.X), Snap(first.Max.Y), Snap(first.Max.Z)];
        public readonly int Key = first.Key;
        public readonly int Order = first.Index;

        public void Absorb(Run next)
        {
            Members.AddRange(next.Members);
            Min = Vector3.Min(Min, next.Min);
            Max = Vector3.Max(Max, next.Max);
            for (int a = 0; a < 3; a++)
            {
                Low[a] = Math.Min(Low[a], next.Low[a]);
                High[a] = Math.Max(High[a], next.High[a]);
            }
        }
    }

    /// <summary>Groups of two or more candidates (by their indices, in the callers' order of first member) that each fill one box.</summary>
    public static List<List<int>> Plan(IReadOnlyList<Candidate> candidates)
    {
        var runs = new List<Run>(candidates.Count);
        foreach (Candidate c in candidates) runs.Add(new Run(c));
        foreach (int axis in (ReadOnlySpan<int>)[0, 2, 1]) runs = Join(runs, axis);
        var groups = new List<List<int>>();
        foreach (Run r in runs.OrderBy(r => r.Order))
            if (r.Members.Count > 1) groups.Add(r.Members);
        return groups;
    }

    private static long Snap(float v) => (long)MathF.Round(v * Grid);

    /// <summary>Joins runs end to end along <paramref name="axis"/> where their cross-sections are the same.</summary>
    private static List<Run> Join(List<Run> runs, int axis)
    {
        int u = (axis + 1) % 3, v = (axis + 2) % 3;
        var rows = new Dictionary<(long, long, long, long, int), List<Run>>();
        var order = new List<List<Run>>();
        foreach (Run r in runs)
        {
            var key = (r.Low[u], r.High[u], r.Low[v], r.High[v], r.Key);
            if (!rows.TryGetValue(key, out List<Run>? row))
            {
                rows[key] = row = [];
                order.Add(row);
            }
            row.Add(r);
        }
        var joined = new List<Run>(runs.Count);
        foreach (List<Run> row in order)
        {
            row.Sort((a, b) => a.Low[axis] != b.Low[axis] ? a.Low[axis].CompareTo(b.Low[axis]) : a.Order.CompareTo(b.Order));
            Run current = row[0];
            for (int i = 1; i < row.Count; i++)
            {
                if (row[i].Low[axis] == current.High[axis]) current.Absorb(row[i]);
                else
                {
                    joined.Add(current);
                    current = row[i];
                }
            }
            joined.Add(current);
        }
        return joined;
    }
}

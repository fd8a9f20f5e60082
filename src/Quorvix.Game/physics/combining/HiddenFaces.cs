using System.Numerics;
using System.Runtime.CompilerServices;
using Quorvix.Platform.Rendering;

namespace Quorvix.Game.Physics;

/// <summary>
/// Triangles of two parts pressed face to face (blocks side by side): each covers the other's
/// exactly and faces into it, so neither is ever seen, and a floor of blocks draws its top, bottom
/// and rim only. Only closed meshes count (a lone quad has nothing behind it), and only triangles
/// that match corner for corner (to the millimetre) in opposite directions.
/// </summary>
public static class HiddenFaces
{
    private static readonly ConditionalWeakTable<Mesh, StrongBox<bool>> Closed = [];

    private readonly record struct Corner(long X, long Y, long Z) : IComparable<Corner>
    {
        public static Corner Of(Vector3 v) => new((long)MathF.Round(v.X * 1000), (long)MathF.Round(v.Y * 1000), (long)MathF.Round(v.Z * 1000));

        public int CompareTo(Corner other) => X != other.X ? X.CompareTo(other.X) : Y != other.Y ? Y.CompareTo(other.Y) : Z.CompareTo(other.Z);
    }

    /// <summary>A triangle's three corners, or a quad's four (two triangles in a plane sharing an edge, as quads are built), sorted.</summary>
    private readonly record struct Face(Corner A, Corner B, Corner C, Corner D)
    {
        private static readonly Corner None = new(long.MinValue, long.MinValue, long.MinValue);

        public static Face Of(ReadOnlySpan<Corner> corners)
        {
            Corner a = corners[0], b = corners[1], c = corners[2], d = corners.Length > 3 ? corners[3] : None;
            // A sorting network: a face is made for every triangle of every part, and a general sort is most of it.
            Order(ref a, ref b);
            Order(ref b, ref c);
            Order(ref a, ref b);
            if (corners.Length > 3)
            {
                Order(ref c, ref d);
                Order(ref b, ref c);
                Order(ref a, ref b);
            }
            return new Face(a, b, c, d);
        }

        private static void Order(ref Corner x, ref Corner y)
        {
            if (x.CompareTo(y) > 0) (x, y) = (y, x);
        }
    }

    /// <summary>
    /// For each entry (a mesh placed by its matrix, and whether it may hide and be hidden), the
    /// starts of its triangles that are hidden; null for an entry with none.
    /// </summary>
    public static HashSet<int>?[] Find(IReadOnlyList<(Mesh Mesh, Matrix4x4 Place, bool Solid)> entries)
    {
        var hidden = new HashSet<int>?[entries.Count];
        // Sized once for every face (a quad each, as most are): grown step by step, its copies of these wide entries cost more than the matching.
        int faces = 0;
        foreach ((Mesh mesh, _, bool solid) in entries)
            if (solid) faces += mesh.Triangles.Length / 6;
        var open = new Dictionary<Face, (int Entry, int Triangle, int Count, Vector3 Normal)>(faces);
        // Each vertex placed and rounded once, not once for every triangle and quad test that uses it.
        Vector3[] placed = [];
        Corner[] at = [];
        for (int e = 0; e < entries.Count; e++)
        {
            (Mesh mesh, Matrix4x4 place, bool solid) = entries[e];
            if (!solid || !IsClosed(mesh)) continue;
            bool mirrored = place.GetDeterminant() < 0;
            Vector3[] v = mesh.Vertices;
            int[] tris = mesh.Triangles;
            if (placed.Length < v.Length) (placed, at) = (new Vector3[v.Length], new Corner[v.Length]);
            for (int i = 0; i < v.Length; i++)
            {
                placed[i] = Vector3.Transform(v[i], place);
                at[i] = Corner.Of(placed[i]);
            }
            for (int t = 0; t < tris.Length;)
            {
                Vector3 a = placed[tris[t]], b = placed[tris[t + 1]], c = placed[tris[t + 2]];
                Vector3 normal = Vector3.Normalize(mirrored ? Mesh.FaceNormal(a, c, b) : Mesh.FaceNormal(a, b, c));
                Span<Corner> corners = [at[tris[t]], at[tris[t + 1]], at[tris[t + 2]], default];
                int count = 1;
                if (t + 5 < tris.Length && QuadCorner(placed, at, tris, t, normal, corners, out corners[3])) count = 2;
                Face face = Face.Of(corners[..(count + 2)]);
                if (open.Remove(face, out var other))
                {
                    if (other.Entry != e && other.Count == count && Vector3.Dot(other.Normal, normal) < -0.999f)
                    {
                        Hide(hidden, e, t, count);
                        Hide(hidden, other.Entry, other.Triangle, count);
                    }
                }
                else open[face] = (e, t, count, normal);
                t += 3 * count;
            }
        }
        return hidden;
    }

    private static void Hide(HashSet<int>?[] hidden, int entry, int triangle, int count)
    {
        HashSet<int> set = hidden[entry] ??= [];
        for (int i = 0; i < count; i++) set.Add(triangle + 3 * i);
    }

    /// <summary>Whether the next triangle completes this one to a quad in its plane (sharing two corners); the corner it adds.</summary>
    private static bool QuadCorner(Vector3[] placed, Corner[] at, int[] tris, int t, Vector3 normal, ReadOnlySpan<Corner> corners, out Corner fourth)
    {
        fourth = default;
        int shared = 0, added = 0;
        for (int k = 0; k < 3; k++)
        {
            int i = tris[t + 3 + k];
            Corner c = at[i];
            if (c == corners[0] || c == corners[1] || c == corners[2]) shared++;
            else if (MathF.Abs(Vector3.Dot(placed[i] - placed[tris[t]], normal)) < 1e-3f) (fourth, added) = (c, added + 1);
            else return false;
        }
        return shared == 2 && added == 1;
    }

    /// <summary>Every edge (by its corners' places) is shared by two triangles that run it in opposite directions.</summary>
    private static bool IsClosed(Mesh mesh) => Closed.GetValue(mesh, m => new StrongBox<bool>(Watertight(m))).Value;

    private static bool Watertight(Mesh mesh)
    {
        var edges = new Dictionary<(Corner, Corner), int>();
        Vector3[] v = mesh.Vertices;
        int[] tris = mesh.Triangles;
        if (tris.Length == 0) return false;
        for (int t = 0; t < tris.Length; t += 3)
            for (int k = 0; k < 3; k++)
            {
                Corner from = Corner.Of(v[tris[t + k]]), to = Corner.Of(v[tris[t + (k + 1) % 3]]);
                edges[(from, to)] = edges.GetValueOrDefault((from, to)) + 1;
            }
        foreach (((Corner from, Corner to), int count) in edges)
            if (edges.GetValueOrDefault((to, from)) != count) return false;
        return true;
    }
}

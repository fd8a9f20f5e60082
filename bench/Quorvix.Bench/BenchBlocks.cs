using System.Numerics;
using Quorvix.Game.Records;

namespace Quorvix.Bench;

/// <summary>Parts of the benchmarks' creation records: a light grey part of unit scale.</summary>
internal static class BenchBlocks
{
    public static ConstructionBlock Block(string name, string id, Vector3 at, Quaternion? rotation = null)
    {
        Quaternion q = rotation ?? Quaternion.Identity;
        return new ConstructionBlock
        {
            name = name, id = id, color = new ObjectColor(0.8f, 0.8f, 0.8f),
            trs = new TRS { xp = at.X, yp = at.Y, zp = at.Z, xa = q.X, ya = q.Y, za = q.Z, wa = q.W, xs = 1, ys = 1, zs = 1 },
        };
    }
}

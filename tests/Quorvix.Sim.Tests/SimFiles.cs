using System.Numerics;
using Quorvix.Game.Records;
using Quorvix.Platform.Mathematics;

namespace Quorvix.Sim.Tests;

/// <summary>A temporary folder with the files a run reads: creation records built with the record classes, and timelines.</summary>
public sealed class SimFiles : IDisposable
{
    public string Dir { get; } = Directory.CreateTempSubdirectory("quorvix-sim-test-").FullName;

    public string Write(string name, IRecordRoot record) => Write(name, RecordStream.Encode(record));

    public string Write(string name, byte[] bytes)
    {
        string path = Path.Combine(Dir, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    public string Write(string name, string text)
    {
        string path = Path.Combine(Dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    public string PathOf(string name) => Path.Combine(Dir, name);

    /// <summary>
    /// Three blocks in a row along +Z with a medium wheel on each side of the front and back
    /// blocks, set up as the wheel wizard leaves it: all wheels driven, the right-hand ones in the
    /// other sense, the front ones steering.
    /// </summary>
    public static ConstructionSave Car(bool roles = true)
    {
        var blocks = new List<ConstructionBlock> { Block("cube", "cubeFront0", new(0, 0, 1)), Block("cube", "cubeBack00", new(0, 0, -1)) };
        var wheels = new List<ConstructionWheel>();
        foreach ((string id, float x, float z) in (ReadOnlySpan<(string, float, float)>)[("wheelFL000", -1, 1), ("wheelFR000", 1, 1), ("wheelBL000", -1, -1), ("wheelBR000", 1, -1)])
        {
            // The side anchors of a cube point their up axis out of the face.
            blocks.Add(Block("wheel_medium", id, new(0.5f * x, 0.5f, z), Rotations.Euler(0, 0, -90 * x)));
            wheels.Add(roles
                ? new ConstructionWheel(id) { type = z > 0 ? WheelType.stergnlead : WheelType.lead, direction = x < 0 ? 1 : -1, sterring_dir = 1 }
                : new ConstructionWheel(id));
        }
        return new ConstructionSave { name = "car", blocks = blocks, wheels = wheels, springs = [], custom_buttons = [] };
    }

    public static ConstructionBlock Block(string name, string id, Vector3 at, Quaternion? rotation = null)
    {
        Quaternion q = rotation ?? Quaternion.Identity;
        return new ConstructionBlock
        {
            name = name, id = id, color = new ObjectColor(0.8f, 0.8f, 0.8f),
            trs = new TRS { xp = at.X, yp = at.Y, zp = at.Z, xa = q.X, ya = q.Y, za = q.Z, wa = q.W, xs = 1, ys = 1, zs = 1 },
        };
    }

    public void Dispose() => Directory.Delete(Dir, recursive: true);
}

using System.Numerics;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Desktop.Demo;

/// <summary>The demo's operations, bound by name to the panel's widgets.</summary>
internal sealed class DemoController : Component
{
    public const int SpawnRowLength = 4;

    public SceneObject? TurnedBox;
    public Material? SpawnMaterial;
    public int Spawned;

    private static readonly Mesh SpawnMesh = Primitives.Box(0.8f, 0.8f, 0.8f);

    /// <summary>Puts a new box on the right, row by row, popping in.</summary>
    public void SpawnBox()
    {
        int i = Spawned++;
        SceneObject box = Scene.CreateObject($"Spawned Box {Spawned}");
        box.LocalPosition = new Vector3(4.2f + i % SpawnRowLength * 1.05f, 0.4f + i / (SpawnRowLength * 3) * 0.8f, -0.4f + i / SpawnRowLength % 3 * 1.05f);
        box.LocalRotation = Rotations.Euler(0, i * 23 % 40 - 20, 0);
        var r = box.AddComponent<MeshRenderer>();
        r.Mesh = SpawnMesh;
        r.SharedMaterial = SpawnMaterial;
        box.AddComponent<PopIn>();
    }

    /// <summary>Turns the turntable box to a fraction (0..1) of a full turn.</summary>
    public void TurnBox(float fraction)
    {
        if (TurnedBox is not null) TurnedBox.LocalRotation = Rotations.Euler(0, fraction * 360f, 0);
    }

    public void SetFog(bool on) => Scene.Rendering.Settings.Fog = on;
}

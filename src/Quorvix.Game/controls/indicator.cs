using System.Numerics;
using Quorvix.Game.Physics;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Controls;

/// <summary>
/// Shows a wheel's +1/−1 drive sense: one of two materials, and an arrow on the outer side of the
/// wheel pointing the way the wheel pushes the creation on the gas.
/// </summary>
public class indicator : Component
{
    public MeshRenderer? rend;
    public Material? left_material;
    public Material? right_material;

    protected override void Awake() => rend = GetComponent<MeshRenderer>();

    /// <summary>Positive shows the right-hand material, negative the left-hand one, zero leaves it.</summary>
    public void ChangeDirection(int d)
    {
        if (d == 0) return;
        DirectionMarker.Show(rend, d, left_material, right_material);
        // The hub's +X is where positive wheel torque rolls it; its +Z points out of the block.
        if (Owner.Parent is { } hub) Owner.Rotation = Rotations.LookRotation(d * hub.Right, hub.Forward);
    }
}

/// <summary>
/// Shows a wheel's +1/−1 steering sense: one of two materials, and an arrow above the wheel
/// pointing the way the wheel's front edge (the one towards the creation's front) swings when
/// steering right.
/// </summary>
public class sterring_indicator : Component
{
    public MeshRenderer? rend;
    public Material? left_material;
    public Material? right_material;

    protected override void Awake() => rend = GetComponent<MeshRenderer>();

    public void ChangeDirection(int d)
    {
        if (d == 0) return;
        DirectionMarker.Show(rend, d, left_material, right_material);
        if (Owner.Parent is not { } hub) return;
        Vector3 front = Owner.GetComponentInParent<creation>(includeInactive: true)?.root_cube_inst?.Forward ?? Vector3.UnitZ;
        // A positive steering angle swings the hub's +X end towards its −Z.
        float frontEnd = Vector3.Dot(hub.Right, front) >= 0f ? 1f : -1f;
        Vector3 swing = -d * frontEnd * hub.Forward;
        Owner.Rotation = Rotations.LookRotation(swing, Vector3.UnitY);
    }
}

internal static class DirectionMarker
{
    public static void Show(MeshRenderer? rend, int d, Material? left, Material? right)
    {
        if (rend is null || d == 0) return;
        rend.SharedMaterial = d > 0 ? right : left;
    }
}

using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Controls;

/// <summary>Shows a part's +1/−1 drive sense with one of two materials.</summary>
public class indicator : Component
{
    public MeshRenderer? rend;
    public Material? left_material;
    public Material? right_material;

    protected override void Awake() => rend = GetComponent<MeshRenderer>();

    /// <summary>Positive shows the right-hand material, negative the left-hand one, zero leaves it.</summary>
    public void ChangeDirection(int d) => DirectionMarker.Show(rend, d, left_material, right_material);
}

/// <summary>Shows a wheel's +1/−1 steering sense with one of two materials.</summary>
public class sterring_indicator : Component
{
    public MeshRenderer? rend;
    public Material? left_material;
    public Material? right_material;

    protected override void Awake() => rend = GetComponent<MeshRenderer>();

    public void ChangeDirection(int d) => DirectionMarker.Show(rend, d, left_material, right_material);
}

internal static class DirectionMarker
{
    public static void Show(MeshRenderer? rend, int d, Material? left, Material? right)
    {
        if (rend is null || d == 0) return;
        rend.SharedMaterial = d > 0 ? right : left;
    }
}

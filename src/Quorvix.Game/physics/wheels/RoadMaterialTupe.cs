namespace Quorvix.Game.Physics;

/// <summary>The kind of surface a wheel rolls on; it picks the tyre effect.</summary>
public enum RoadMaterialTupe : int
{
    road = 0,
    gravel = 1,
    snow = 2,
}

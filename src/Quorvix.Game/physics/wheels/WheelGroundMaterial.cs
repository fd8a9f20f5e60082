using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Physics;

/// <summary>Grip and surface kind of a ground object, read by the wheels that touch it.</summary>
public class WheelGroundMaterial : Component
{
    /// <summary>Stiffness of both friction curves while a wheel touches this object.</summary>
    public float friction = 1f;
    public RoadMaterialTupe rmat;
}

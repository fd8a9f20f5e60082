using System.Numerics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Editor;

/// <summary>Marks a gizmo handle's collider with the axis it moves or turns along.</summary>
public sealed class anhor_axis : Component
{
    public MonipulatorAxis axis;

    public bool IsTurn => axis is MonipulatorAxis.xr or MonipulatorAxis.yr or MonipulatorAxis.zr;

    /// <summary>The handle's unit vector; the y turn runs the other way so a drag towards the handle's far end turns clockwise seen from above.</summary>
    public Vector3 GetAxis() => axis switch
    {
        MonipulatorAxis.x or MonipulatorAxis.xr => Vector3.UnitX,
        MonipulatorAxis.y => Vector3.UnitY,
        MonipulatorAxis.yr => -Vector3.UnitY,
        MonipulatorAxis.z or MonipulatorAxis.zr => Vector3.UnitZ,
        _ => Vector3.Zero,
    };
}

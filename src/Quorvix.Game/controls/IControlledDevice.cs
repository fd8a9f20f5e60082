namespace Quorvix.Game.Controls;

/// <summary>The kinds of device a controllable part drives; each matches the control kinds that drive it.</summary>
public enum DeviceKind
{
    /// <summary>A thruster, driven by a <see cref="ControlType.turbine"/> control.</summary>
    thruster,
    /// <summary>A weapon, driven by a <see cref="ControlType.weapon"/> control.</summary>
    weapon,
    /// <summary>An on-board camera, driven by a <see cref="ControlType.camera"/> control.</summary>
    camera,
    /// <summary>A hitch, driven by a <see cref="ControlType.hitch"/> control.</summary>
    hitch,
    /// <summary>A light, driven by <see cref="ControlType.ligtht"/> and <see cref="ControlType.stop_lights"/> controls.</summary>
    light,
}

/// <summary>
/// A device on a controllable part's own object (a thruster, weapon, camera, hitch or light).
/// The part's <see cref="object_control"/> finds it by kind when it wakes and hands it its control
/// level: thrusters, weapons, cameras and hitches every frame with the current level (a command
/// is a level, not a pulse); lights with 1 on a press and 0 on a release.
/// </summary>
public interface IControlledDevice
{
    DeviceKind Kind { get; }

    void SetLevel(float level);
}

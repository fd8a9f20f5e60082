namespace Quorvix.Game.Controls;

/// <summary>What a controlled part does with a "Move" direction; fixed per part template.</summary>
public enum ControlType : int
{
    /// <summary>Moves a limited angular joint's target, optionally springing back.</summary>
    angle = 0,
    angle_free = 1,
    linear = 2,
    /// <summary>Sets an angular velocity motor's target.</summary>
    force = 3,
    weapon = 4,
    turbine = 5,
    /// <summary>Twists the body about the joint axis.</summary>
    torque = 6,
    camera = 7,
    hitch = 8,
    ligtht = 9,
    wheel = 10,
    stop_lights = 11,
}

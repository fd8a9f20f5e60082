using Quorvix.Game.Controls;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Combat;

/// <summary>
/// The gate between a weapon part's control level and its firing components: a level of 0.5 or
/// more keeps them firing ("Fire" once), back below 0.5 stops them ("StopFire" once).
/// </summary>
public sealed class weapon : Component, IControlledDevice
{
    public bool can;

    public DeviceKind Kind => DeviceKind.weapon;

    public void SetLevel(float level) => SetFire(level);

    public void SetFire(float d)
    {
        if (!can && d != 0f)
        {
            can = true;
            Owner.SendMessage("Fire");
        }
        if (can && MathF.Abs(d) < 0.5f)
        {
            can = false;
            Owner.SendMessage("StopFire");
        }
    }
}

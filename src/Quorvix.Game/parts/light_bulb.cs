using Quorvix.Game.Controls;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Parts;

/// <summary>
/// A lamp part (headlight, brake light). Its control lights it: the child "volume" holds the
/// light and its glow, the child "bulb" the lit bulb; both show only while it is on.
/// </summary>
public sealed class light_bulb : Component, IControlledDevice
{
    /// <summary>Levels above this size light the lamp, so a slider resting near zero leaves it off.</summary>
    public const float OnThreshold = 0.1f;

    public bool is_on;
    public SceneObject? volume_lit;
    public SceneObject? bulb;

    protected override void Awake()
    {
        volume_lit = Owner.Find("volume");
        bulb = Owner.Find("bulb");
        Show(false);
    }

    DeviceKind IControlledDevice.Kind => DeviceKind.light;

    void IControlledDevice.SetLevel(float level) => SetLit(level);

    public void SetLit(float i)
    {
        is_on = MathF.Abs(i) > OnThreshold;
        Show(is_on);
    }

    private void Show(bool on)
    {
        volume_lit?.SetActive(on);
        bulb?.SetActive(on);
    }
}

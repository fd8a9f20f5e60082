using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Controls;

/// <summary>The play screen's lights button: switches every light of the scene on or off at once.</summary>
public class lights_button : Component
{
    public bool is_on;
    public List<object_control> lights_list = [];

    public void Init(List<object_control> lights) => lights_list = lights;

    public void OnOff()
    {
        is_on = !is_on;
        foreach (object_control light in lights_list)
        {
            if (light.IsDestroyed) continue;
            if (is_on) light.Move(1);
            else light.Stop();
        }
    }

    /// <summary>Leaving play hides the button; the next start of play fills it again.</summary>
    protected override void OnDisable()
    {
        lights_list = [];
        is_on = false;
    }
}

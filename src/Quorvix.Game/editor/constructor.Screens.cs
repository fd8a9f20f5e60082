using Quorvix.Game.Parts;
using Quorvix.Game.Presentation;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Editor;

public sealed partial class constructor
{
    public const string NightKey = "Night";

    // Scene values of the night look.
    public Material? day_sky;
    public Material? night_sky;

    public void OpenAddetivePanel()
    {
        addetive_panel.SetActive(true);
        touch_moved = true;
        aud.PlaySound(SoundType.click);
    }

    public void CloseAddetivePanel()
    {
        addetive_panel.SetActive(false);
        touch_moved = true;
        aud.PlaySound(SoundType.click);
    }

    /// <summary>Hands the screen back to the main camera: every other camera goes off, on-board cameras are told so.</summary>
    public void ActivateMainCamera() => custom_camera.ActivateMainCamera(Scene);

    /// <summary>Switches between the day and the night look and remembers the choice.</summary>
    public void SetNight(bool b)
    {
        RenderSettings look = SceneRendering.Of(Scene).Settings;
        look.SkyMaterial = b ? night_sky : day_sky;
        look.FogColor = b ? fog_color_night : fog_color_day;
        if (Scene.FindObjectOfType<Light>() is { } light) light.Color = b ? light_color_night : light_color_day;
        GameServices.Of(Scene).Settings.SetInt(NightKey, b ? 1 : 0);
        aud.PlaySound(SoundType.click);
    }

    // Runs at the end of the first frame, once the whole scene has started.
    private IEnumerator<object?> TestNightIsOn()
    {
        yield return Wait.EndOfFrame;
        bool night = GameServices.Of(Scene).Settings.GetInt(NightKey) == 1;
        night_toggle.IsOn = night;
        SetNight(night);
    }
}

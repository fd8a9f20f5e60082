using Quorvix.Game.Parts;
using Quorvix.Game.Presentation;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Editor;

public sealed partial class constructor
{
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
}

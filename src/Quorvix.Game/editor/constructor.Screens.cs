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
    public void ActivateMainCamera()
    {
        foreach (Camera camera in Scene.FindObjectsOfType<Camera>(includeInactive: true))
        {
            camera.Enabled = false;
            camera.GetComponentInParent<custom_camera>(includeInactive: true)?.SetEnable(false);
        }
        foreach (SceneObject main in Scene.FindObjectsWithTag(Camera.MainCameraTag))
            foreach (Camera camera in main.GetComponentsInChildren<Camera>(includeInactive: true)) camera.Enabled = true;
    }
}

using Quorvix.Game.Controls;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Parts;

/// <summary>
/// A camera part of a creation. Its control switches the view to this camera and, pressed again,
/// back to the main camera; each press counts once, however long it is held.
/// </summary>
public sealed class custom_camera : Component, IControlledDevice
{
    public bool active_camera;
    public Camera? self_camera;
    /// <summary>The part's underwater fog switch, if it has one.</summary>
    public Component? ue;
    public bool can;

    /// <summary>Control values beyond this size count as a press.</summary>
    public const float PressThreshold = 0.1f;

    protected override void Awake()
    {
        self_camera = Owner.GetComponentInChildren<Camera>(includeInactive: true);
        ue = Owner.GetComponentsInChildren<Component>(includeInactive: true).FirstOrDefault(c => c.GetType().Name == "underwater_effect");
    }

    public void SetEnable(bool b)
    {
        active_camera = b;
        if (ue is not null) ue.Enabled = b;
    }

    DeviceKind IControlledDevice.Kind => DeviceKind.camera;

    void IControlledDevice.SetLevel(float level) => ActivateCamera(level);

    /// <summary>Hands the screen back to the main camera: every other camera goes off, on-board cameras are told so.</summary>
    public static void ActivateMainCamera(Scene scene)
    {
        foreach (Camera camera in scene.FindObjectsOfType<Camera>(includeInactive: true))
        {
            camera.Enabled = false;
            camera.GetComponentInParent<custom_camera>(includeInactive: true)?.SetEnable(false);
        }
        foreach (SceneObject main in scene.FindObjectsWithTag(Camera.MainCameraTag))
            foreach (Camera camera in main.GetComponentsInChildren<Camera>(includeInactive: true)) camera.Enabled = true;
    }

    /// <summary>Called every frame with the part's control value.</summary>
    public void ActivateCamera(float d)
    {
        if (can)
        {
            if (MathF.Abs(d) < PressThreshold) can = false;
            return;
        }
        if (MathF.Abs(d) <= PressThreshold) return;
        can = true;
        if (active_camera)
        {
            ActivateMainCamera(Scene);
            return;
        }
        foreach (Camera camera in Scene.FindObjectsOfType<Camera>(includeInactive: true))
        {
            camera.Enabled = false;
            for (SceneObject? o = camera.Owner; o is not null; o = o.Parent)
                foreach (custom_camera part in o.GetComponents<custom_camera>()) part.SetEnable(false);
        }
        if (self_camera is not null) self_camera.Enabled = true;
        active_camera = true;
    }
}

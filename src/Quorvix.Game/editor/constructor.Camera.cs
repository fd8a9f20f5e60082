using Quorvix.Game.Presentation;
using Quorvix.Platform.Interface;

namespace Quorvix.Game.Editor;

/// <summary>The play screen's camera-follow switch.</summary>
public sealed partial class constructor
{
    /// <summary>Makes the orbit camera follow the current creation's root block, or stop following, and shows which.</summary>
    public void LockCam(bool l)
    {
        if (cur_creation is null) return;
        cam_control.SetFolow(cur_creation.root_cube_inst, l);
        if (cam_lock_button.Find("ico")?.GetComponent<Image>() is { } ico) ico.Sprite = l ? cam_lock_texture : cam_unlock_texture;
    }

    /// <summary>The play screen's toggle for the swing behind a travelling creation.</summary>
    public void SetFolowCam(bool b) => cam_control.SetAligment(b);

    public void CamLockButton()
    {
        LockCam(!cam_control.folow);
        aud.PlaySound(SoundType.click);
    }
}

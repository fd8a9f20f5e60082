using Quorvix.Game.Physics;

namespace Quorvix.Game.Editor;

public sealed partial class constructor
{
    /// <summary>
    /// The building screen opens on the creation the world holds, so the player can build at once;
    /// the creations list takes this over once it exists.
    /// </summary>
    private void OpenOnWorldCreation()
    {
        if (cur_creation is not null || !building_gui.ActiveInHierarchy || Scene.FindObjectOfType<creation>() is not { } cr) return;
        cur_creation = cr;
        state = "building";
    }
}

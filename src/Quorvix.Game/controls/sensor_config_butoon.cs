using Quorvix.Game;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Controls;

/// <summary>The button the control editor puts over a sensor part, to pick that sensor's control for editing.</summary>
public class sensor_config_butoon : Component
{
    public ICustomControlsEditor? cons;
    public custom_button? cb;
    public bool inited;

    protected override void Awake() => cons = GameServices.Find<ICustomControlsEditor>(Scene);

    public void Init(custom_button c)
    {
        cb = c;
        inited = true;
    }

    public void Click()
    {
        if (inited && cb is not null) cons?.SelectButtonForEdit(cb);
    }
}

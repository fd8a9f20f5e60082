using System.Numerics;
using Quorvix.Game;
using Quorvix.Game.Physics;
using Quorvix.Platform.Physics;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Controls;

/// <summary>
/// A sensor part: while its ray hits something it holds its own custom button pressed, so the
/// button's targets move as if the player pressed it. It draws its ray in building and in play.
/// </summary>
public class sensor_button : Component, IAssemblyHook, ICreationClearHook
{
    public custom_button? cb;
    public LineRenderer? line;
    public bool inited;
    public RaycastHit hit;
    public float ray_length = 1f;
    /// <summary>Latching: once on, the sensor stays on; further hits change nothing.</summary>
    public bool is_switch;
    public bool is_on;

    protected override void Awake()
    {
        cb = GetComponent<custom_button>();
        if (cb is not null)
        {
            cb.button_data.is_sensor = true;
            GameServices.Find<ICustomControlsEditor>(Scene)?.AddCustomButtonFromSensor(cb.button_data);
        }
        line = Owner.Find("line")?.GetComponent<LineRenderer>();
    }

    public void Init(creation root)
    {
        cb?.Init("move", root, false);
        inited = true;
    }

    void IAssemblyHook.OnAssembled(creation assembled) => Init(assembled);

    protected override void Update()
    {
        SceneObject from = line?.Owner ?? Owner;
        Vector3 origin = from.Position, forward = Owner.Forward;
        line?.SetPositions(origin, origin + ray_length * forward);
        if (!inited || cb is null) return;
        bool hitting = PhysicsSystem.Of(Scene).Raycast(origin, forward, out hit, ray_length, LayerMask.Everything.Without(Layers.IgnoreRaycast));
        if (hitting && !is_on)
        {
            is_on = true;
            cb.Move();
        }
        else if (!hitting && is_on && !is_switch)
        {
            is_on = false;
            cb.Stop();
        }
    }

    /// <summary>Set when the part goes because its creation is rebuilt from its record, which keeps the sensor's control.</summary>
    public bool keep_record;

    void ICreationClearHook.OnCreationCleared() => keep_record = true;

    /// <summary>A sensor part the player removes takes its button record with it.</summary>
    protected override void OnDestroy()
    {
        if (cb is null || keep_record) return;
        cb.button_state = "delete";
        cb.Action();
    }
}

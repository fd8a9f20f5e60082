using Quorvix.Game.Records;
using Quorvix.Platform.Input;
using Quorvix.Platform.Interface;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Controls;

public enum CarButtonType : int
{
    gas = 0,
    /// <summary>Brake and reverse.</summary>
    beack = 1,
    left = 2,
    right = 3,
}

/// <summary>A wheel record and the control of its wheel part; both empty when the part was not found.</summary>
public sealed class CarControllData
{
    public ConstructionWheel? cons_wheel;
    public object_control? control;
}

/// <summary>
/// One of the four fixed car buttons. It drives or steers the wheels by their records: gas and
/// brake move the driven wheels, left and right steer the steered ones, each in the record's sense.
/// </summary>
public class car_control_button : Component
{
    public CarButtonType b_type;
    public KeyCode pc_key;
    public List<CarControllData> wheels = [];
    public List<object_control> stop_lights = [];
    public bool inited;

    /// <summary>
    /// Finds each record's wheel part among <paramref name="ids"/>, the part ids of the creation
    /// being played (two creations loaded from one record share block ids), gathered once for every button.
    /// </summary>
    /// <summary>The parts under <paramref name="root"/> by block id (the first, should two share one): every button asks for every wheel.</summary>
    public static Dictionary<string, obj_id> PartsById(SceneObject root)
    {
        var ids = new Dictionary<string, obj_id>();
        foreach (obj_id id in root.GetComponentsInChildren<obj_id>())
            if (id.id is not null) ids.TryAdd(id.id, id);
        return ids;
    }

    /// <param name="ids">The played creation's parts by block id, from <see cref="PartsById"/>.</param>
    public void Init(IReadOnlyDictionary<string, obj_id> ids, List<ConstructionWheel> cws, List<object_control> stops)
    {
        wheels.Clear();
        foreach (ConstructionWheel cw in cws)
        {
            var entry = new CarControllData();
            if (cw.id is not null && ids.TryGetValue(cw.id, out obj_id? part))
            {
                entry.cons_wheel = cw;
                entry.control = part.Owner.GetComponentInChildren<object_control>();
            }
            wheels.Add(entry);
        }
        inited = true;
        stop_lights = stops;
    }

    /// <summary>Shows on each on-screen button under <paramref name="buttons"/> the keys that do the same, or hides those labels.</summary>
    public static void LabelWithKeys(SceneObject buttons, SceneObject keys, bool show)
    {
        List<car_control_button> bound = keys.GetComponentsInChildren<car_control_button>(includeInactive: true);
        foreach (car_control_button b in buttons.GetComponentsInChildren<car_control_button>(includeInactive: true))
        {
            if (b.Owner.Find("key") is not { } label) continue;
            label.SetActive(show);
            if (label.GetComponent<Text>() is { } text)
                text.Value = string.Join(" / ", bound.Where(k => k.b_type == b.b_type && k.pc_key != KeyCode.None).Select(k => KeyNames.Label(k.pc_key)));
        }
    }

    protected override void Update()
    {
        if (!inited) return;
        if (Scene.Input.GetKeyDown(pc_key)) SetWheelSate(true);
        if (Scene.Input.GetKeyUp(pc_key)) SetWheelSate(false);
    }

    public void Press() => SetWheelSate(true);

    public void Unpress() => SetWheelSate(false);

    public void SetWheelSate(bool p)
    {
        foreach (CarControllData w in wheels)
        {
            if (w.cons_wheel is null || w.control is null) continue;
            ConstructionWheel cw = w.cons_wheel;
            bool driven = cw.type is WheelType.lead or WheelType.stergnlead;
            bool steered = cw.type is WheelType.stering or WheelType.stergnlead;
            switch (b_type)
            {
                case CarButtonType.gas when driven:
                    if (p) w.control.Move(cw.direction);
                    else w.control.Stop();
                    break;
                case CarButtonType.beack when driven:
                    if (p) w.control.Move(-cw.direction);
                    else w.control.Stop();
                    SetStopLights(p);
                    break;
                case CarButtonType.left when steered:
                    w.control.SetWheelSterring(p ? -cw.sterring_dir : 0);
                    break;
                case CarButtonType.right when steered:
                    w.control.SetWheelSterring(p ? cw.sterring_dir : 0);
                    break;
            }
        }
    }

    private void SetStopLights(bool on)
    {
        foreach (object_control light in stop_lights)
        {
            if (on) light.Move(1);
            else light.Stop();
        }
    }

    /// <summary>A hidden button forgets its wheels until the next start of play.</summary>
    protected override void OnDisable()
    {
        wheels.Clear();
        inited = false;
    }
}

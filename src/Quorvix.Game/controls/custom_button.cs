using Quorvix.Game;
using Quorvix.Game.Physics;
using Quorvix.Game.Records;
using Quorvix.Platform.Input;
using Quorvix.Platform.Interface;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Controls;

/// <summary>
/// One control the player laid out: a push button, a switch or a slider on the play screen, or
/// the button of a sensor part. Pressing it sends "Move" with each target's direction to the
/// target parts, releasing it sends "Stop"; on a keyboard its key does the same.
/// </summary>
public class custom_button : Component
{
    public static readonly Color OnTint = new(0f, 1f, 0f, 1f);
    public static readonly Color OffTint = new(1f, 1f, 1f, 1f);

    public CustomButtonData button_data = new();
    public ICustomControlsEditor? cons;
    /// <summary>"wait" (inert), "move" (playing), "edit" (a click selects it), "delete" (a click removes it).</summary>
    public string button_state = "wait";
    public Image? img;
    public Image? ico;
    public Text? key_ico;
    public sensor_button? sb;

    private bool IsScreenButton => !button_data.is_sensor && !button_data.is_slider && sb is null;

    protected override void Awake()
    {
        cons = GameServices.Find<ICustomControlsEditor>(Scene);
        sb = GetComponent<sensor_button>();
        if (!IsScreenButton) return;
        img = GetComponent<Image>();
        ico = Owner.Find("ico")?.GetComponent<Image>();
        key_ico = Owner.Find("key")?.GetComponent<Text>();
    }

    public void Init(string s, creation root, bool is_pc)
    {
        button_state = s;
        FindTargets(root.Owner);
        if (!IsScreenButton) return;
        if (button_data.is_on && img is not null) img.Color = OnTint;
        if (!is_pc) return;
        ico?.Owner.SetActive(false);
        // Keys drive the buttons during play, so they vanish then but stay alive for the key handling.
        bool playing = button_state == "move";
        foreach (Graphic g in Owner.GetComponentsInChildren<Graphic>(includeInactive: true)) g.Enabled = !playing;
        key_ico?.Owner.SetActive(!playing);
        if (key_ico is not null) key_ico.Value = KeyNames.Label(button_data.keyboard_button);
    }

    /// <summary>Links each target to the first part under <paramref name="root"/> with its block id; a target not found keeps its link.</summary>
    public void FindTargets(SceneObject root)
    {
        List<CustomButtonTarget> targets = button_data.targets ??= [];
        obj_id[] ids = [.. root.GetComponentsInChildren<obj_id>(includeInactive: true)];
        for (int i = targets.Count - 1; i >= 0; i--)
        {
            CustomButtonTarget t = targets[i];
            obj_id? found = Array.Find(ids, id => id.id == t.obj_id);
            if (found is not null) t.obj = found.Owner;
        }
    }

    protected override void Update()
    {
        if (button_state != "move") return;
        InputState input = Scene.Input;
        KeyCode key = button_data.keyboard_button;
        if (button_data.is_swith)
        {
            if (input.GetKeyDown(key)) Toggle();
        }
        else if (input.GetKey(key)) OnObjects();
        else if (input.GetKeyUp(key)) OffObjects();
    }

    /// <summary>Press: a switch toggles, a push button switches its targets on.</summary>
    public void Move()
    {
        if (button_state != "move") return;
        if (button_data.is_swith) Toggle();
        else OnObjects();
    }

    /// <summary>Release of a push button.</summary>
    public void Stop()
    {
        if (button_state == "move" && !button_data.is_swith) OffObjects();
    }

    public void SliderMove(float f)
    {
        foreach (CustomButtonTarget t in Targets())
            Messages.Send(t.obj!, "Move", t.direction * f);
    }

    /// <summary>Click while the control editor lays the buttons out.</summary>
    public void Action()
    {
        if (button_state == "edit")
        {
            cons?.SelectButtonForEdit(this);
            button_state = "wait";
        }
        else if (button_state == "delete")
            cons?.RemoveButton(this);
    }

    private void Toggle()
    {
        button_data.is_on = !button_data.is_on;
        if (button_data.is_on) OnObjects();
        else OffObjects();
    }

    public void OnObjects()
    {
        foreach (CustomButtonTarget t in Targets())
            Messages.Send(t.obj!, "Move", t.direction);
        if (img is not null) img.Color = OnTint;
    }

    public void OffObjects()
    {
        foreach (CustomButtonTarget t in Targets())
            Messages.Send(t.obj!, "Stop");
        if (img is not null) img.Color = OffTint;
    }

    private CustomButtonTarget[] Targets() =>
        (button_data.targets ?? []).Where(t => SceneObject.IsAlive(t.obj)).ToArray();
}

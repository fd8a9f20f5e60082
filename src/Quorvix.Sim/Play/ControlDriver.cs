using Quorvix.Game.Controls;
using Quorvix.Game.Physics;
using Quorvix.Game.Records;
using Quorvix.Platform.Hosting;
using Quorvix.Platform.Input;
using Quorvix.Platform.SceneGraph;
using Quorvix.Sim.Timeline;

namespace Quorvix.Sim.Play;

/// <summary>
/// Plays a timeline into a running creation: keys go to the host's input as a keyboard's would
/// (the car keys and key-bound controls listen there), control events press the creation's own
/// custom controls by their index in its record.
/// </summary>
internal sealed class ControlDriver
{
    private readonly HeadlessHost _host;
    private readonly List<TimelineEvent> _events;
    private readonly custom_button?[] _controls;
    private int _next;

    public ControlDriver(Playground ground, creation cr, List<TimelineEvent> events, string source)
    {
        _host = ground.Host;
        _events = events;
        List<CustomButtonData> records = cr.creation_data.custom_buttons ?? [];
        _controls = [.. records.Select(r => ControlOf(ground.Scene, r))];
        foreach (TimelineEvent e in events)
            if (e.Control is int index) Check(e, index, records, source);
        WarnOfIdleKeys(ground, records, source);
    }

    /// <summary>Gives the host what is due at physics step <paramref name="step"/>, just before that frame runs.</summary>
    public void Apply(int step)
    {
        double now = Playground.TimeOf(step);
        for (; _next < _events.Count && _events[_next].T <= now + 1e-9; _next++)
        {
            TimelineEvent e = _events[_next];
            if (e.Key is KeyCode key)
            {
                if (e.Down == true) _host.Script.KeyDown(_host.FrameNumber, key);
                else _host.Script.KeyUp(_host.FrameNumber, key);
            }
            else Press(_controls[e.Control!.Value]!, e);
        }
    }

    /// <summary>Events the run ended before.</summary>
    public IEnumerable<TimelineEvent> Pending => _events.Skip(_next);

    private static void Press(custom_button control, TimelineEvent e)
    {
        CustomButtonData data = control.button_data;
        if (e.Level is float level) control.SliderMove(level);
        else if (data.is_swith)
        {
            // A switch is set to the state asked for; pressing it toggles.
            if (data.is_on != e.Down) control.Move();
        }
        else if (e.Down == true) control.Move();
        else control.Stop();
    }

    private void Check(TimelineEvent e, int index, List<CustomButtonData> records, string source)
    {
        string where = $"{source}: event {e.Index}";
        if (index >= records.Count)
            throw new SimInputException($"{where}: unknown control {index}: the creation has {records.Count} {(records.Count == 1 ? "control" : "controls")}");
        CustomButtonData data = records[index];
        if (_controls[index] is null) throw new SimInputException($"{where}: control {index} belongs to a sensor, which presses it itself");
        if (data.is_slider && e.Level is null) throw new SimInputException($"{where}: control {index} is a slider and takes a \"level\"");
        if (!data.is_slider && e.Level is not null) throw new SimInputException($"{where}: control {index} is a {(data.is_swith ? "switch" : "button")} and takes \"down\"");
    }

    /// <summary>The control the play screen laid out for a record; none for a sensor's, which its part presses.</summary>
    private static custom_button? ControlOf(Scene scene, CustomButtonData data)
    {
        if (data.is_sensor) return null;
        foreach (custom_button b in scene.FindObjectsOfType<custom_button>(includeInactive: true))
            if (ReferenceEquals(b.button_data, data) && b.button_state == "move") return b;
        throw new InvalidOperationException("the play screen has no control for a custom control of the creation");
    }

    private void WarnOfIdleKeys(Playground ground, List<CustomButtonData> records, string source)
    {
        var bound = new HashSet<KeyCode>(records.Where(r => !r.is_sensor).Select(r => r.keyboard_button));
        foreach (car_control_button car in ground.Cons.Owner.GetComponentsInChildren<car_control_button>(includeInactive: true))
            if (car.inited) bound.Add(car.pc_key);
        foreach (KeyCode key in _events.Where(e => e.Key is not null).Select(e => e.Key!.Value).Distinct())
            if (!bound.Contains(key))
                ground.Warnings.WriteLine($"warning: {source}: nothing on this creation listens to key \"{KeyNames.Of(key)}\"");
    }
}

using Quorvix.Game.Records;
using Quorvix.Platform.Input;

namespace Quorvix.Sim.Tests;

/// <summary>A car whose wheels are driven by its own custom controls, pressed from the timeline by index or by key.</summary>
public sealed class ControlTests : IDisposable
{
    private readonly SimFiles _files = new();

    public void Dispose() => _files.Dispose();

    /// <summary>Control 0 a push button on E, 1 a slider, 2 a switch on Q: each drives all four wheels forward.</summary>
    private string Car()
    {
        ConstructionSave car = SimFiles.Car();
        List<CustomButtonTarget> Forward() => [.. car.wheels!.Select(w => new CustomButtonTarget { obj_id = w.id, direction = w.direction })];
        car.custom_buttons =
        [
            new CustomButtonData { targets = Forward(), keyboard_button = KeyCode.E },
            new CustomButtonData { targets = Forward(), is_slider = true, pos_x = 100 },
            new CustomButtonData { targets = Forward(), is_swith = true, keyboard_button = KeyCode.Q, pos_x = 200 },
        ];
        return _files.Write("car.qx2", car);
    }

    [Theory]
    [InlineData("""[{"t": 0, "control": 0, "down": true}]""", true)]
    [InlineData("""[{"t": 0, "key": "e", "down": true}]""", true)]
    [InlineData("""[{"t": 0, "control": 1, "level": 1}]""", true)]
    [InlineData("""[{"t": 0, "control": 2, "down": true}]""", true)]
    [InlineData("""[{"t": 0, "key": "q", "down": true}, {"t": 0.1, "key": "q", "down": false}]""", true)]
    [InlineData("""[{"t": 0, "control": 0, "down": true}, {"t": 0.1, "control": 0, "down": false}]""", false)]
    [InlineData("""[{"t": 0, "control": 2, "down": true}, {"t": 0.1, "control": 2, "down": false}]""", false)]
    [InlineData("""[{"t": 0, "control": 1, "level": 1}, {"t": 0.1, "control": 1, "level": 0}]""", false)]
    public void Controls_drive_the_parts_they_are_wired_to(string timeline, bool drives)
    {
        Run run = Run.Of("run", Car(), "--seconds", "4", "--controls", _files.Write("t.json", timeline));
        Assert.True(run.ExitCode == 0, run.Stderr);
        Assert.Equal("", run.Stderr);
        double distance = run.Summary["distance"];
        Assert.True(drives ? distance > 2 : distance < 0.5, $"travelled {distance} m");
    }

    [Theory]
    [InlineData("""[{"t": 0, "control": 1, "down": true}]""", "control 1 is a slider and takes a \"level\"")]
    [InlineData("""[{"t": 0, "control": 0, "level": 1}]""", "control 0 is a button and takes \"down\"")]
    [InlineData("""[{"t": 0, "control": 3, "down": true}]""", "unknown control 3: the creation has 3 controls")]
    public void Presses_a_control_cannot_take_are_refused(string timeline, string message)
    {
        Run run = Run.Of("run", Car(), "--seconds", "1", "--controls", _files.Write("t.json", timeline));
        Assert.Equal(1, run.ExitCode);
        Assert.Contains(message, run.Stderr);
    }

    [Fact]
    public void A_key_nothing_listens_to_is_pointed_out()
    {
        Run run = Run.Of("run", Car(), "--seconds", "1", "--controls", _files.Write("t.json", """[{"t": 0, "key": "x", "down": true}]"""));
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("nothing on this creation listens to key \"X\"", run.Stderr);
    }
}

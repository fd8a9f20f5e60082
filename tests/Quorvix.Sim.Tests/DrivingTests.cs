using System.Text.Json;

namespace Quorvix.Sim.Tests;

/// <summary>The car of the play tests, driven by a timeline: the same figures a player's drive reaches.</summary>
public sealed class DrivingTests : IDisposable
{
    private const string Gas = """[{"t": 1, "key": "w", "down": true}, {"t": 11, "key": "W", "down": false}]""";

    private readonly SimFiles _files = new();

    public void Dispose() => _files.Dispose();

    [Fact]
    public void Held_gas_drives_it_down_the_road_and_letting_go_stops_it()
    {
        string car = _files.Write("car.qx2", SimFiles.Car());
        string gas = _files.Write("gas.json", Gas);
        Run run = Run.Of("run", car, "--seconds", "17", "--controls", gas, "--out", _files.PathOf("out.json"));

        Assert.True(run.ExitCode == 0, run.Stderr);
        Assert.Equal("", run.Stderr);
        using var telemetry = JsonDocument.Parse(File.ReadAllText(_files.PathOf("out.json")));
        JsonElement samples = telemetry.RootElement.GetProperty("samples");
        float[] start = Root(samples, 0, "position"), released = Root(samples, 11, "position");
        Assert.True(released[2] - start[2] > 20f, $"travelled {released[2] - start[2]} m");
        Assert.True(MathF.Abs(released[0] - start[0]) < 0.2f * (released[2] - start[2]), $"drifted {released[0] - start[0]} m sideways");
        float[] last = Root(samples, 17, "velocity");
        Assert.True(Length(last) < 0.3f, $"still moving at {Length(last)} m/s");

        Assert.True(run.Summary["distance"] > 20, run.Stdout);
        Assert.Equal(17, run.Summary["seconds"]);
        Assert.Equal(0, run.Summary["parts_destroyed"]);
        double reported = telemetry.RootElement.GetProperty("summary").GetProperty("distance").GetDouble();
        Assert.Equal(reported, run.Summary["distance"], 3);
        // One body for the rigid car, and it is the root block's.
        Assert.All(samples.EnumerateArray(), s => Assert.Equal(1, s.GetProperty("bodies").GetArrayLength()));
    }

    [Fact]
    public void Without_wheel_roles_it_plays_as_it_stands_and_says_so()
    {
        string car = _files.Write("car.qx2", SimFiles.Car(roles: false));
        string gas = _files.Write("gas.json", Gas);
        Run run = Run.Of("run", car, "--seconds", "5", "--controls", gas);

        Assert.Equal(0, run.ExitCode);
        Assert.Contains("have no roles", run.Stderr);
        Assert.True(run.Summary["distance"] < 0.5, run.Stdout);
    }

    [Fact]
    public void Two_runs_in_fresh_processes_give_the_same_telemetry_to_the_bit()
    {
        string car = _files.Write("car.qx2", SimFiles.Car());
        string gas = _files.Write("gas.json", """[{"t": 0.5, "key": "w", "down": true}, {"t": 2, "key": "a", "down": true}]""");
        Run first = Run.InOwnProcess("run", car, "--seconds", "4", "--every", "1", "--controls", gas, "--out", _files.PathOf("first.json"));
        Run second = Run.InOwnProcess("run", car, "--seconds", "4", "--every", "1", "--controls", gas, "--out", _files.PathOf("second.json"));
        Run here = Run.Of("run", car, "--seconds", "4", "--every", "1", "--controls", gas, "--out", _files.PathOf("here.json"));

        Assert.True(first.ExitCode == 0, first.Stderr);
        Assert.True(first.Summary["distance"] > 2, first.Stdout);
        string expected = File.ReadAllText(_files.PathOf("first.json"));
        Assert.Equal(expected, File.ReadAllText(_files.PathOf("second.json")));
        Assert.Equal(expected, File.ReadAllText(_files.PathOf("here.json")));
        Assert.Equal(first.Stdout, second.Stdout);
    }

    [Fact]
    public void A_players_data_folder_is_played_with_but_nothing_is_saved_into_it()
    {
        string data = Directory.CreateDirectory(_files.PathOf("data")).FullName;
        new Quorvix.Platform.Storage.SettingsStore(new Quorvix.Platform.Storage.DataFolder(data)).SetInt("Autosave", 1);
        string[] before = Directory.GetFileSystemEntries(data, "*", SearchOption.AllDirectories);
        string car = _files.Write("car.qx2", SimFiles.Car());
        Run run = Run.Of("run", car, "--seconds", "1", "--data-dir", data);
        Assert.True(run.ExitCode == 0, run.Stderr);
        string[] files = Directory.GetFiles(data, "*", SearchOption.AllDirectories);
        Assert.DoesNotContain(files, f => f.EndsWith(".qx2", StringComparison.Ordinal) || f.EndsWith(".jpg", StringComparison.Ordinal));
        Assert.Contains(before, f => f.EndsWith("settings.json", StringComparison.Ordinal));
        Assert.Equal(1, new Quorvix.Platform.Storage.SettingsStore(new Quorvix.Platform.Storage.DataFolder(data)).GetInt("Autosave"));
    }

    [Fact]
    public void The_example_in_the_readme_drives_down_the_road()
    {
        string examples = Examples();
        Run run = Run.Of("run", Path.Combine(examples, "car.qx2"), "--seconds", "10", "--controls", Path.Combine(examples, "gas.json"));
        Assert.True(run.ExitCode == 0, run.Stderr);
        Assert.Equal("", run.Stderr);
        Assert.True(run.Summary["distance"] > 20, run.Stdout);
    }

    private static string Examples()
    {
        for (string? dir = AppContext.BaseDirectory; dir is not null; dir = Path.GetDirectoryName(dir))
            if (Directory.Exists(Path.Combine(dir, "examples", "sim"))) return Path.Combine(dir, "examples", "sim");
        throw new DirectoryNotFoundException("no examples/sim above " + AppContext.BaseDirectory);
    }

    private static float[] Root(JsonElement samples, double t, string field)
    {
        JsonElement sample = samples.EnumerateArray().First(s => Math.Abs(s.GetProperty("t").GetDouble() - t) < 1e-9);
        return [.. sample.GetProperty("bodies")[0].GetProperty(field).EnumerateArray().Select(v => v.GetSingle())];
    }

    private static float Length(float[] v) => MathF.Sqrt(v.Sum(x => x * x));
}

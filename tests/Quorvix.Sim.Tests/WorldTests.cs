using System.Text.Json;
using Quorvix.Game.Records;

namespace Quorvix.Sim.Tests;

/// <summary>Worlds of several creations: all play, the first takes the keys, and the telemetry holds every one.</summary>
public sealed class WorldTests : IDisposable
{
    private const string Gas = """[{"t": 0, "key": "w", "down": true}]""";

    private readonly SimFiles _files = new();

    public void Dispose() => _files.Dispose();

    private static WorldCreation At(float x, ConstructionSave record) => new() { x_pos = x, y_pos = 0.06f, z_pos = 0, construction = record };

    [Fact]
    public void In_a_world_of_two_cars_the_first_drives_and_the_second_stands()
    {
        string world = _files.Write("two.qxw2", new World { w_creation = [At(-2, SimFiles.Car()), At(2, SimFiles.Car())] });
        Run run = Run.Of("run", world, "--seconds", "5", "--controls", _files.Write("gas.json", Gas), "--out", _files.PathOf("out.json"));

        Assert.True(run.ExitCode == 0, run.Stderr);
        Assert.True(run.Summary["distance"] > 10, run.Stdout);
        var (first, second) = FirstAndLastPositions(_files.PathOf("out.json"), bodies: 2);
        Assert.True(MathF.Abs(first.Start[0] + 2) < 0.1f && MathF.Abs(second.Start[0] - 2) < 0.1f, "bodies out of world order");
        Assert.True(first.End[2] - first.Start[2] > 10, $"the first car went {first.End[2] - first.Start[2]} m");
        Assert.True(MathF.Abs(second.End[2] - second.Start[2]) < 0.5f, $"the second car went {second.End[2] - second.Start[2]} m");
    }

    [Fact]
    public void A_creation_with_a_world_goes_on_the_pad_and_the_world_plays_around_it()
    {
        string car = _files.Write("car.qx2", SimFiles.Car());
        string world = _files.Write("side.qxw2", new World { w_creation = [At(4, SimFiles.Car())] });
        Run run = Run.Of("run", car, "--world", world, "--seconds", "5", "--controls", _files.Write("gas.json", Gas), "--out", _files.PathOf("out.json"));

        Assert.True(run.ExitCode == 0, run.Stderr);
        var (first, second) = FirstAndLastPositions(_files.PathOf("out.json"), bodies: 2);
        Assert.True(MathF.Abs(first.Start[0]) < 0.1f && MathF.Abs(second.Start[0] - 4) < 0.1f, "bodies out of order");
        Assert.True(first.End[2] - first.Start[2] > 10, $"the pad's car went {first.End[2] - first.Start[2]} m");
        Assert.True(MathF.Abs(second.End[2] - second.Start[2]) < 0.5f, $"the world's car went {second.End[2] - second.Start[2]} m");
    }

    [Fact]
    public void Worlds_that_cannot_be_played_are_refused()
    {
        string empty = _files.Write("empty.qxw2", new World { w_creation = [] });
        Run run = Run.Of("run", empty);
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("the world has no creations", run.Stderr);

        string car = _files.Write("car.qx2", SimFiles.Car());
        run = Run.Of("run", car, "--world", car);
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("is a creation, not a world", run.Stderr);
    }

    private static ((float[] Start, float[] End), (float[] Start, float[] End)) FirstAndLastPositions(string telemetry, int bodies)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(telemetry));
        JsonElement[] samples = [.. doc.RootElement.GetProperty("samples").EnumerateArray()];
        Assert.All(samples, s => Assert.Equal(bodies, s.GetProperty("bodies").GetArrayLength()));
        float[] P(JsonElement sample, int body) => [.. sample.GetProperty("bodies")[body].GetProperty("position").EnumerateArray().Select(v => v.GetSingle())];
        return ((P(samples[0], 0), P(samples[^1], 0)), (P(samples[0], bodies - 1), P(samples[^1], bodies - 1)));
    }
}

using System.Globalization;
using System.Text.Json;

namespace Quorvix.Sim.Tests;

/// <summary>The same run written as JSON and as CSV carries the same samples.</summary>
public sealed class TelemetryFormatTests : IDisposable
{
    private readonly SimFiles _files = new();

    public void Dispose() => _files.Dispose();

    [Fact]
    public void Csv_rows_match_the_json_samples_and_every_sets_the_spacing()
    {
        string car = _files.Write("car.qx2", SimFiles.Car());
        string gas = _files.Write("gas.json", """[{"t": 0, "key": "w", "down": true}]""");
        Run json = Run.Of("run", car, "--seconds", "2", "--every", "10", "--controls", gas, "--out", _files.PathOf("t.json"));
        Run csv = Run.Of("run", car, "--seconds", "2", "--every", "10", "--controls", gas, "--out", _files.PathOf("t.csv"), "--format", "csv");
        Assert.True(json.ExitCode == 0 && csv.ExitCode == 0, json.Stderr + csv.Stderr);
        Assert.Equal(json.Stdout, csv.Stdout);

        using var doc = JsonDocument.Parse(File.ReadAllText(_files.PathOf("t.json")));
        JsonElement[] samples = [.. doc.RootElement.GetProperty("samples").EnumerateArray()];
        Assert.Equal([0, 0.2, 0.4, 0.6, 0.8, 1, 1.2, 1.4, 1.6, 1.8, 2], samples.Select(s => s.GetProperty("t").GetDouble()));

        string[] lines = File.ReadAllLines(_files.PathOf("t.csv"));
        Assert.Equal("t,body,px,py,pz,rx,ry,rz,rw,vx,vy,vz,wx,wy,wz", lines[0]);
        string[][] rows = [.. lines.Skip(1).Select(l => l.Split(','))];
        Assert.Equal(samples.Sum(s => s.GetProperty("bodies").GetArrayLength()), rows.Length);
        JsonElement last = samples[^1].GetProperty("bodies")[0];
        string[] row = rows[^1];
        Assert.Equal("2", row[0]);
        Assert.Equal("0", row[1]);
        string[] fields = ["position", "rotation", "velocity", "angular_velocity"];
        float[] expected = [.. fields.SelectMany(f => last.GetProperty(f).EnumerateArray().Select(v => v.GetSingle()))];
        Assert.Equal(expected, row.Skip(2).Select(v => float.Parse(v, CultureInfo.InvariantCulture)));
        Assert.True(expected[2] > 1f, "the car did not move");
    }
}

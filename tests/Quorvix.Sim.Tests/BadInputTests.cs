/*
 * Runs the simulator's command line on files and arguments it can't use and checks exit code,
 * standard output and standard error. SimFiles supplies the input files, and Run.Of returns the
 * outcome of one invocation. AssertOneLineError holds the rule for refused input. An unknown part
 * is treated more mildly: it is reported, but the run goes on and succeeds.
 */
using Quorvix.Game.Records;

namespace Quorvix.Sim.Tests;

/// <summary>What a run does with files and command lines it cannot use: one line on standard error, exit 1 for input, 2 for usage.</summary>
public sealed class BadInputTests : IDisposable
{
    private readonly SimFiles _files = new();

    public void Dispose() => _files.Dispose();

    /// <summary>
    /// Rows hold a label, which only tells the cases apart, the timeline text and a piece of the
    /// expected message. Control 3 fails because the car has no controls. The last row must be
    /// reported as an unknown field, not as a missing "down".
    /// </summary>
    public static TheoryData<string, string, string> BadTimelines => new()
    {
        { "not JSON", """[{"t": 0, "key": "w", "down": true""", "bad JSON" },
        { "not a list", """{"t": 0}""", "a JSON list" },
        { "unknown key", """[{"t": 0, "key": "warp", "down": true}]""", "unknown key \"warp\"" },
        { "unknown control", """[{"t": 0, "control": 3, "down": true}]""", "unknown control 3: the creation has 0 controls" },
        { "no time", """[{"key": "w", "down": true}]""", "has no \"t\"" },
        { "negative time", """[{"t": -1, "key": "w", "down": true}]""", "\"t\" must be a number" },
        { "key and control", """[{"t": 0, "key": "w", "control": 0, "down": true}]""", "exactly one of" },
        { "key without down", """[{"t": 0, "key": "w"}]""", "needs \"down\"" },
        { "misspelt field", """[{"t": 0, "key": "w", "dwon": true}]""", "unknown field \"dwon\"" },
    };

    [Theory]
    [MemberData(nameof(BadTimelines))]
    public void A_bad_timeline_is_named_in_one_line(string _, string timeline, string message)
    {
        // The car is valid, so only the timeline can be the cause of the error.
        string car = _files.Write("car.qx2", SimFiles.Car());
        string path = _files.Write("timeline.json", timeline);
        Run run = Run.Of("run", car, "--seconds", "1", "--controls", path);
        AssertOneLineError(run, 1, message);
        Assert.Contains(path, run.Stderr);
    }

    [Fact]
    public void Files_that_are_not_creations_or_worlds_are_refused()
    {
        string noise = _files.Write("noise.qx2", [1, 2, 3, 4, 5, 6, 7, 8]);
        AssertOneLineError(Run.Of("run", noise), 1, noise);
        // A save of another kind, refused for what it holds and not for being noise.
        string player = _files.Write("data.dat", new GameDataSave());
        AssertOneLineError(Run.Of("run", player), 1, "not a creation or a world");
        AssertOneLineError(Run.Of("run", _files.PathOf("missing.qx2")), 1, "missing.qx2");
    }

    [Fact]
    public void Folders_and_outputs_that_cannot_be_used_are_named()
    {
        string car = _files.Write("car.qx2", SimFiles.Car());
        AssertOneLineError(Run.Of("run", car, "--seconds", "0.1", "--data-dir", car), 1, "is a file, not a folder");
        // The missing parent folders are not created for the output; the run fails and names the
        // file.
        AssertOneLineError(Run.Of("run", car, "--seconds", "0.1", "--out", _files.PathOf("no/such/folder/t.json")), 1, "t.json");
    }

    [Fact]
    public void An_unknown_part_is_reported_and_skipped_and_the_rest_plays()
    {
        ConstructionSave car = SimFiles.Car();
        car.blocks!.Add(SimFiles.Block("flux_capacitor", "fluxfluxfl", new(0, 1, 0)));
        string path = _files.Write("car.qx2", car);
        string gas = _files.Write("gas.json", """[{"t": 0, "key": "w", "down": true}]""");
        Run run = Run.Of("run", path, "--seconds", "3", "--controls", gas);
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("unknown part \"flux_capacitor\" skipped (1 block)", run.Stderr);
        // The key is held from the start, so a distance above 1 shows that the car still drives
        // without the skipped part.
        Assert.True(run.Summary["distance"] > 1, run.Stdout);
    }

    /// <summary>
    /// No row's car.qx2 is written by the test, so arguments have to be checked before the file is
    /// opened; otherwise a missing file would give exit code 1.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("run")]
    [InlineData("run", "car.qx2", "--seconds", "0")]
    [InlineData("run", "car.qx2", "--seconds", "lots")]
    [InlineData("run", "car.qx2", "--every", "0")]
    [InlineData("run", "car.qx2", "--format", "xml")]
    [InlineData("run", "car.qx2", "--turbo")]
    [InlineData("fly", "car.qx2")]
    public void Usage_errors_exit_2(params string[] args)
    {
        // The row with "" stands for a call without arguments: the filter leaves an empty list.
        Run run = Run.Of([.. args.Where(a => a != "")]);
        Assert.Equal(2, run.ExitCode);
        Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal("", run.Stdout);
    }

    /// <summary>
    /// Expects the given exit code, nothing on standard output and one line on standard error.
    /// Empty pieces are dropped in the split, so the final line break does not count as a second
    /// line.
    /// </summary>
    private static void AssertOneLineError(Run run, int code, string message)
    {
        Assert.Equal(code, run.ExitCode);
        Assert.Equal("", run.Stdout);
        string line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("error: ", line);
        Assert.Contains(message, line);
    }
}

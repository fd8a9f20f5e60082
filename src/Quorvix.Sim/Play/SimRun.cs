using Quorvix.Game.Physics;
using Quorvix.Game.Records;
using Quorvix.Sim.Telemetry;
using Quorvix.Sim.Timeline;

namespace Quorvix.Sim.Play;

/// <summary>One run: the file and timeline are read, the creation is built and started, then stepped for the asked time.</summary>
internal static class SimRun
{
    public static TelemetryReport Run(SimOptions options, TextWriter warnings)
    {
        IRecordRoot root = PlayableFile.Read(options.File);
        List<TimelineEvent> timeline = options.Controls is { } path ? TimelineReader.Read(path) : [];
        using var ground = new Playground(options.DataDir, warnings);
        List<creation> creations = Build(ground, root, options);
        foreach (creation cr in creations) ground.Play(cr);
        // The first creation takes the keys and controls, whichever started last.
        if (creations.Count > 1) ground.Control(creations[0]);

        var driver = new ControlDriver(ground, creations[0], timeline, options.Controls ?? "");
        var recorder = new TelemetryRecorder(creations, options.Every);
        int steps = StepsIn(options.Seconds);
        for (int step = 0; step < steps; step++)
        {
            driver.Apply(step);
            ground.Host.RunFrame();
            recorder.Stepped(step + 1, Playground.TimeOf(step + 1));
        }
        double end = Playground.TimeOf(steps);
        foreach (TimelineEvent late in driver.Pending.Where(e => e.T > end + 1e-9))
            warnings.WriteLine($"warning: {options.Controls}: event {late.Index} at {late.T} s comes after the run ends");
        return recorder.Finish(end);
    }

    /// <summary>A creation alone goes on the build pad as a player builds one; with worlds, every creation is placed as loading a world does, the file's first.</summary>
    private static List<creation> Build(Playground ground, IRecordRoot root, SimOptions options)
    {
        if (root is ConstructionSave alone && options.World is null) return [ground.BuildOnPad(alone)];
        List<WorldCreation?> entries = root is World world ? [.. world.w_creation ?? []] : [ground.OnPad((ConstructionSave)root)];
        if (options.World is { } path)
            entries.AddRange(PlayableFile.Read(path) is World more ? more.w_creation ?? [] : throw new SimInputException($"{path} is a creation, not a world"));
        // An empty slot in a world's list has nothing to play.
        entries.RemoveAll(e => e is null);
        if (entries.Count == 0) throw new SimInputException($"{options.File}: the world has no creations");
        return ground.BuildWorld(entries!);
    }

    public static int StepsIn(float seconds) => Math.Max(1, (int)Math.Round(seconds / Playground.StepLength));
}

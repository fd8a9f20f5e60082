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
        IRecordRoot root = RecordFile.Read(options.File);
        List<TimelineEvent> timeline = options.Controls is { } path ? TimelineReader.Read(path) : [];
        using var ground = new Playground(options.DataDir, warnings);
        List<creation> creations = root switch
        {
            ConstructionSave record => [ground.BuildOnPad(record)],
            _ => throw new SimInputException($"{options.File}: worlds cannot be played yet"),
        };
        foreach (creation cr in creations) ground.Play(cr);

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

    public static int StepsIn(float seconds) => Math.Max(1, (int)Math.Round(seconds / Playground.StepLength));
}

/*
 * Times 10 simulated seconds of one benchmark car in two ways and reports how much faster than
 * real time each runs. Before each iteration StartCar builds a fresh ground, car and control
 * driver, and Clean disposes the ground afterwards; with one invocation per iteration, no run
 * continues from a car that an earlier run has moved. BarePhysics steps the physics system alone,
 * while SimPlay runs whole host frames with controls and telemetry. RealTimeConfig adds the column
 * that turns each mean into a real-time factor.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Quorvix.Game.Physics;
using Quorvix.Platform.Physics;
using Quorvix.Sim.Play;
using TelemetryRecorder = Quorvix.Sim.Telemetry.TelemetryRecorder;
using Quorvix.Sim.Timeline;

namespace Quorvix.Bench;

/// <summary>
/// quorvix-sim's play loop on the 200-part benchmark car, gas held: 10 simulated seconds (500
/// steps) with the timeline and telemetry of a run, against the bare physics steps of the same car
/// in the same run. The "× real time" column is simulated seconds per wall second (goal: 20).
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 6, invocationCount: 1)]
[Config(typeof(RealTimeConfig))]
public class SimBenchmarks
{
    public const double SimulatedSeconds = 10;
    private static readonly int Steps = SimRun.StepsIn((float)SimulatedSeconds);

    private Playground _ground = null!;
    private creation _car = null!;
    private ControlDriver _driver = null!;

    [IterationSetup]
    public void StartCar()
    {
        _ground = new Playground(null, TextWriter.Null);
        _car = _ground.BuildOnPad(PlayStepBenchmarks.Car());
        _ground.Play(_car);
        _driver = new ControlDriver(_ground, _car, TimelineReader.Parse("""[{"t": 0, "key": "w", "down": true}]""", "gas"), "gas");
    }

    [IterationCleanup]
    public void Clean() => _ground.Dispose();

    [Benchmark(Baseline = true)]
    public void BarePhysics()
    {
        PhysicsSystem physics = PhysicsSystem.Of(_ground.Scene);
        for (int i = 0; i < Steps; i++) physics.Simulate(Playground.StepSeconds);
    }

    [Benchmark]
    public float SimPlay()
    {
        var recorder = new TelemetryRecorder([_car], every: 5);
        for (int step = 0; step < Steps; step++)
        {
            // The order matters: a step's controls go in before its frame runs, and the recorder
            // is called afterwards with the number of steps done, so it gets 1 to 500 where the
            // driver gets 0 to 499.
            _driver.Apply(step);
            _ground.Host.RunFrame();
            recorder.Stepped(step + 1, Playground.TimeOf(step + 1));
        }
        return recorder.Finish(Playground.TimeOf(Steps)).Summary.Distance;
    }

    private sealed class RealTimeConfig : BenchmarkDotNet.Configs.ManualConfig
    {
        public RealTimeConfig() => AddColumn(new RealTimeColumn());
    }

    /// <summary>Simulated seconds per wall second of each benchmark's mean.</summary>
    private sealed class RealTimeColumn : IColumn
    {
        public string Id => nameof(RealTimeColumn);
        public string ColumnName => "× real time";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => "Simulated seconds per wall second";
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public bool IsAvailable(Summary summary) => true;

        /// <summary>
        /// BenchmarkDotNet gives the mean in nanoseconds, hence the division by 1e9: a mean of
        /// 250,000,000 ns is 0.25 s, and 10 / 0.25 shows as 40.0. A benchmark with no report, no
        /// statistics or a zero mean shows a dash.
        /// </summary>
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) =>
            summary[benchmarkCase]?.ResultStatistics is { Mean: > 0 } s
                ? (SimulatedSeconds / (s.Mean / 1e9)).ToString("F1", System.Globalization.CultureInfo.InvariantCulture)
                : "-";

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);
    }
}

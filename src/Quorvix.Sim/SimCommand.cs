/*
 * Turns a command line into one simulation run and an exit code. Run parses the arguments against
 * the tree that Command builds; usage errors end there, before any file is read. Otherwise
 * invoking the parse result calls back into Execute with a filled SimOptions. Execute plays the
 * run through SimRun, writes the telemetry file if one was asked for, then prints the summary, so
 * standard output carries a summary only when the steps before it succeeded.
 */
using System.CommandLine;
using Quorvix.Platform.Content;
using Quorvix.Platform.Logging;
using Quorvix.Platform.Storage;
using Quorvix.Sim.Play;
using Quorvix.Sim.Telemetry;

namespace Quorvix.Sim;

/// <summary>
/// quorvix-sim: plays a creation or world headless on the game's own code and prints what
/// happened. Bad input is one line on standard error and exit 1; bad usage exit 2.
/// </summary>
internal static class SimCommand
{
    public const int Ok = 0, BadInput = 1, BadUsage = 2;
    public const float MaxSeconds = 24 * 3600;

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        // The game's information lines would mix with the summary; its warnings still reach standard error.
        Log.MinimumLevel = LogLevel.Warning;
        RootCommand root = Command(options => Execute(options, stdout, stderr));
        ParseResult parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            // The first error alone is printed, which keeps bad usage to one line however many
            // options are wrong.
            stderr.WriteLine($"error: {OneLine(parsed.Errors[0].Message)} (see quorvix-sim run --help)");
            return BadUsage;
        }
        // The code returned by Execute comes back through Invoke; output the parser makes itself,
        // such as help, goes to the same two writers.
        return parsed.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr });
    }

    private static RootCommand Command(Func<SimOptions, int> run)
    {
        var file = new Argument<string>("FILE") { Description = "A creation (.qx2), placed on the build pad, or a world (.qxw2)" };
        var world = new Option<string>("--world") { Description = "A world (.qxw2) whose creations play alongside", HelpName = "W" };
        var dataDir = new Option<string>("--data-dir") { Description = "The game's data folder to play with (default: a fresh one)", HelpName = "D" };
        var seconds = new Option<float>("--seconds") { Description = "Seconds of play", HelpName = "S", DefaultValueFactory = _ => 10f };
        seconds.Validators.Add(r =>
        {
            // Written as a negated range so that NaN, which parses as a number but fails both
            // comparisons, is refused too. 0 is refused and 86400 passes.
            if (Token(r, out double s) && !(s > 0 && s <= MaxSeconds))
                r.AddError($"--seconds must be more than 0 and at most {MaxSeconds}.");
        });
        var controls = new Option<string>("--controls") { Description = "Timeline of key and control events (JSON)", HelpName = "TIMELINE.json" };
        var output = new Option<string>("--out") { Description = "Write the telemetry here", HelpName = "TELEMETRY.json" };
        var every = new Option<int>("--every") { Description = "Physics steps (0.02 s) between samples", HelpName = "N", DefaultValueFactory = _ => 5 };
        every.Validators.Add(r =>
        {
            // Parsed as a double, so 0 and -3 are caught here, while 2.5 passes this check and is
            // left to the parser's own int conversion.
            if (Token(r, out double n) && n < 1) r.AddError("--every must be at least 1.");
        });
        var format = new Option<string>("--format") { Description = "Telemetry format", DefaultValueFactory = _ => "json" };
        format.AcceptOnlyFromAmong("json", "csv");

        var command = new Command("run", "Play FILE without a window and print a summary line") { file, world, dataDir, seconds, controls, output, every, format };
        // Runs only when parsing found no errors, so the values read here have passed the
        // validators, and FILE, a required argument, is present.
        command.SetAction(p => run(new SimOptions
        {
            File = p.GetValue(file)!,
            World = p.GetValue(world),
            DataDir = p.GetValue(dataDir),
            Seconds = p.GetValue(seconds),
            Controls = p.GetValue(controls),
            Out = p.GetValue(output),
            Every = p.GetValue(every),
            Format = p.GetValue(format) == "csv" ? TelemetryFormat.Csv : TelemetryFormat.Json,
        }));
        return new RootCommand("quorvix-sim: play Quorvix 2 creations headless with scripted controls") { command };
    }

    // Reading the value of a token that is not a number throws; the parser reports that one itself.
    private static bool Token(System.CommandLine.Parsing.OptionResult r, out double value)
    {
        value = 0;
        // Exactly one token must be present: with the option left out there is none, the result is
        // false and the default goes unchecked. The invariant culture makes "0.5" mean the same on
        // every machine.
        return r.Tokens is [var t] && double.TryParse(t.Value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out value);
    }

    private static int Execute(SimOptions options, TextWriter stdout, TextWriter stderr)
    {
        try
        {
            TelemetryReport telemetry = SimRun.Run(options, stderr);
            // Written before the summary is printed: if the file cannot be created, the run ends
            // with an error line and exit 1, without a summary.
            if (options.Out is { } path) WriteTelemetry(telemetry, path, options.Format);
            stdout.WriteLine(telemetry.Summary.Line());
            return Ok;
        }
        catch (Exception e) when (e is SimInputException or ContentException or DataFolderException or IOException or UnauthorizedAccessException)
        {
            // Only the exception types listed in the filter become a bad-input line; others, such
            // as the InvalidOperationException Playground throws when a creation does not start,
            // pass through.
            stderr.WriteLine("error: " + OneLine(e.Message));
            return BadInput;
        }
    }

    private static void WriteTelemetry(TelemetryReport telemetry, string path, TelemetryFormat format)
    {
        // Replaces an existing file. The writers leave the stream open, so it is closed here.
        using var file = File.Create(path);
        if (format == TelemetryFormat.Csv) CsvTelemetryWriter.Write(telemetry, file);
        else JsonTelemetryWriter.Write(telemetry, file);
    }

    /// <summary>
    /// Exception messages may span lines; each line break becomes a space to keep the report on one
    /// line.
    /// </summary>
    private static string OneLine(string message) => message.ReplaceLineEndings(" ").Trim();
}

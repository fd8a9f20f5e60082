using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Quorvix.Game.Workshop;
using Quorvix.Platform.Storage;

namespace Quorvix.Desktop;

/// <summary>What the command line asked of the host.</summary>
internal sealed record HostOptions
{
    public string? DataDir { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    /// <summary>Quit after this many frames.</summary>
    public int? Frames { get; init; }
    /// <summary>PNG of the last frame, written before quitting.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Measurement mode: a field of this many boxes, frame rate printed at the end.</summary>
    public int? BenchBoxes { get; init; }
    /// <summary>With <see cref="BenchBoxes"/>: this many point lights over the boxes.</summary>
    public int BenchLights { get; init; }
    /// <summary>Measurement mode: the game's world, on the creation-select screen (0) or with a creation of this many blocks in play.</summary>
    public int? BenchGame { get; init; }
    /// <summary>The rendering demo instead of the game.</summary>
    public bool Demo { get; init; }
    /// <summary>Icon capture: a picture of every catalogue part into this folder, then quit.</summary>
    public string? CaptureIcons { get; init; }
    /// <summary>On-screen play controls instead of keys, for touch screens (they work with the mouse too).</summary>
    public bool Touch { get; init; }
    /// <summary>A shared workshop server; none given: the game runs its own.</summary>
    public string? Workshop { get; init; }
    /// <summary>A workshop link to open (how the desktop hands over a clicked quorvix2:// link).</summary>
    public string? Link { get; init; }

    public static bool TryParseWindowSize(string text, out int width, out int height)
    {
        width = height = 0;
        string[] parts = text.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 160 and <= 16384 && height is >= 120 and <= 16384;
    }

    // The parser's own message for a token that is no number names a .NET type; players get this one.
    private static Func<ArgumentResult, int?> WholeNumber(int least, string tooSmall) => r =>
    {
        string name = (r.Parent as OptionResult)?.Option.Name ?? "the option";
        if (r.Tokens is not [var t] || !int.TryParse(t.Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v))
            r.AddError($"{name} takes a whole number (got '{string.Join(" ", r.Tokens.Select(x => x.Value))}').");
        else if (v < least) r.AddError($"{name} {tooSmall}.");
        else return v;
        return null;
    };

    /// <summary>
    /// Parses <paramref name="args"/> and runs the host. A usage error is one line and a pointer to
    /// --help on <paramref name="error"/>, with exit code 2, before any window opens.
    /// </summary>
    public static int Run(string[] args, Func<HostOptions, int> run, TextWriter error)
    {
        ParseResult parsed = Command(run).Parse(args);
        if (parsed.Errors is [var first, ..])
        {
            error.WriteLine($"{DesktopHost.Product.FileName}: {first.Message}");
            error.WriteLine($"Run '{DesktopHost.Product.FileName} --help' to see the options.");
            return 2;
        }
        return parsed.Invoke();
    }

    /// <summary>The command line; its action receives the parsed options.</summary>
    public static RootCommand Command(Func<HostOptions, int> run)
    {
        var dataDir = new Option<string>("--data-dir") { Description = $"Folder for saves, settings, log and screenshots (default ${DesktopHost.Product.DataFolderVariable}, else {DataFolder.SystemDefault(DesktopHost.Product, Environment.GetEnvironmentVariable, DesktopSystems.Current)})", HelpName = "DIR" };
        var window = new Option<string>("--window") { Description = "Window size in pixels", HelpName = "WxH", DefaultValueFactory = _ => "1280x720" };
        window.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string>() is { } s && !TryParseWindowSize(s, out _, out _))
                r.AddError($"--window takes WIDTHxHEIGHT, like 1280x720 (got '{s}').");
        });
        var frames = new Option<int?>("--frames") { Description = "Quit after N frames", HelpName = "N", CustomParser = WholeNumber(1, "must be at least 1") };
        var screenshot = new Option<string>("--screenshot") { Description = "Write a PNG of the last frame to PATH before quitting", HelpName = "PATH" };
        var benchBoxes = new Option<int?>("--bench-boxes") { Description = "Measure: draw N boxes in 8 materials and print the frame rate", HelpName = "N", CustomParser = WholeNumber(0, "cannot be negative") };
        var benchLights = new Option<int?>("--bench-lights") { Description = "With --bench-boxes: light the boxes with N point lights as well", HelpName = "N", CustomParser = WholeNumber(0, "cannot be negative") };
        var benchGame = new Option<int?>("--bench-game") { Description = "Measure: the game on the creation-select screen (0), or with a creation of N blocks in play, and print the frame rate", HelpName = "N", CustomParser = WholeNumber(0, "cannot be negative") };

        var demo = new Option<bool>("--demo") { Description = "Show the rendering demo instead of the game" };
        var captureIcons = new Option<string>("--capture-icons") { Description = "Write a PNG of every catalogue part to DIR (the window size is the picture size), then quit", HelpName = "DIR" };

        var touch = new Option<bool>("--touch") { Description = "Play with on-screen buttons instead of the keyboard" };

        var workshop = new Option<string>("--workshop") { Description = "Workshop server to use (default: the built-in one)", HelpName = "URL" };
        workshop.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string>() is { } s && !WorkshopConnection.IsServerAddress(s))
                r.AddError($"--workshop takes an http or https address, like http://127.0.0.1:5080 (got '{s}').");
        });

        var link = new Argument<string?>("link") { Description = "A workshop link to open: quorvix2://ID, or the creation's web or short link", Arity = ArgumentArity.ZeroOrOne };
        link.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is { } s && WorkshopLink.Parse(s) is null)
                r.AddError($"'{s}' is not a workshop link (quorvix2://ID, or https://HOST/ID).");
        });

        var root = new RootCommand($"{DesktopHost.Product.Title}: a physics sandbox.") { dataDir, window, frames, screenshot, benchBoxes, benchLights, benchGame, demo, captureIcons, touch, workshop, link };
        root.SetAction(parsed =>
        {
            _ = TryParseWindowSize(parsed.GetValue(window)!, out int w, out int h); // the validator refused what does not parse
            return run(new HostOptions
            {
                DataDir = parsed.GetValue(dataDir),
                Width = w,
                Height = h,
                Frames = parsed.GetValue(frames),
                ScreenshotPath = parsed.GetValue(screenshot),
                BenchBoxes = parsed.GetValue(benchBoxes),
                BenchLights = parsed.GetValue(benchLights) ?? 0,
                BenchGame = parsed.GetValue(benchGame),
                Demo = parsed.GetValue(demo),
                CaptureIcons = parsed.GetValue(captureIcons),
                Touch = parsed.GetValue(touch),
                Workshop = parsed.GetValue(workshop),
                Link = parsed.GetValue(link),
            });
        });
        return root;
    }
}

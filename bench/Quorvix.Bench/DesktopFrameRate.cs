using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Quorvix.Bench;

/// <summary>
/// Frames per second of the desktop host at 1280×720 for fields of boxes in eight materials, and
/// for the game's world on the creation-select screen and with a 2,000-block creation in play,
/// each as a ratio to an empty scene measured in the same run, with the draw calls and materials
/// of a frame, the process's processor time per frame and, where the system tells it, that of the
/// thread that runs the frames. Needs a display: run under
/// <c>xvfb-run -a</c> on a machine without one.
/// </summary>
public static partial class DesktopFrameRate
{
    private static readonly int[] BoxCounts = [0, 200, 2_000, 10_000];
    private const int LitLights = 32;
    private static readonly (string Name, int Parts)[] GameScenes = [("creation select", 0), ("2000 blocks in play", 2_000)];

    public static int Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("frame-rate needs a display; run it under xvfb-run -a.");
            return 2;
        }
        int frames = args is [var f] ? int.Parse(f, CultureInfo.InvariantCulture) : 300;
        string host = Path.Combine(AppContext.BaseDirectory, "quorvix2.dll");
        string data = Directory.CreateTempSubdirectory("quorvix2-bench-").FullName;
        try
        {
            var results = BoxCounts.Select(n => Measure(host, data, ["--bench-boxes", $"{n}"], frames)).ToList();
            Sample empty = results[0];
            Console.WriteLine($"{"scene",20} {"fps",8} {"ratio",7} {"draw calls",11} {"materials",10} {"cpu ms",7} {"main ms",8}");
            foreach (var (r, n) in results.Zip(BoxCounts)) Print($"{n} boxes", r, empty);
            // The game's own screens: the world is loaded again for each, so the empty scene is measured again beside them.
            foreach (var (name, parts) in GameScenes)
            {
                Sample game = Measure(host, data, ["--bench-game", $"{parts}"], frames);
                Sample again = Measure(host, data, ["--bench-boxes", "0"], frames);
                Print(name, game, again);
            }
            // Point lights: frame time with them against the same boxes without.
            double unlit = results[1].Fps, lit = Measure(host, data, ["--bench-boxes", $"{BoxCounts[1]}", "--bench-lights", $"{LitLights}"], frames).Fps;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{BoxCounts[1]} boxes, {LitLights} point lights: {lit:F1} fps, frame time {unlit / lit:F3}x of none"));
            return 0;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private sealed record Sample(double Fps, int DrawCalls, int Materials, double CpuMs, double? MainMs);

    private static void Print(string name, Sample s, Sample empty) => Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{name,20} {s.Fps,8:F1} {s.Fps / empty.Fps,7:F3} {s.DrawCalls,11} {s.Materials,10} {s.CpuMs,7:F1} {s.MainMs,8:F1}"));

    private static Sample Measure(string host, string data, string[] scene, int frames)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // A creation in play takes some frames to build and assemble before the measured ones begin.
        // A data folder of its own: a played creation is autosaved, and the next run must not find it.
        string own = Directory.CreateDirectory(Path.Combine(data, Guid.NewGuid().ToString("N"))).FullName;
        foreach (string a in new[] { host, "--data-dir", own, "--window", "1280x720", "--frames", (frames + 60).ToString(CultureInfo.InvariantCulture) }.Concat(scene))
            start.ArgumentList.Add(a);
        using Process p = Process.Start(start)!;
        Task<string> errors = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Match m = Report().Match(output);
        if (p.ExitCode != 0 || !m.Success || double.Parse(m.Groups["fps"].Value, CultureInfo.InvariantCulture) <= 0)
            throw new InvalidOperationException($"The host failed for {string.Join(" ", scene)} (exit {p.ExitCode}):\n{output}\n{errors.Result}");
        double N(string g) => double.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
        return new Sample(N("fps"), (int)N("calls"), (int)N("materials"), N("cpu"), m.Groups["main"].Success ? N("main") : null);
    }

    [GeneratedRegex(@"bench \w+=\d+ fps=(?<fps>[\d.]+) drawcalls=(?<calls>\d+) materials=(?<materials>\d+) frames=\d+ cpu=(?<cpu>[\d.]+)(?: main=(?<main>[\d.]+))?")]
    private static partial Regex Report();
}

using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Quorvix.Bench;

/// <summary>
/// Frames per second of the desktop host at 1280×720 for fields of boxes in eight materials, as a
/// ratio to an empty scene measured in the same run, with the draw calls of a frame. Needs a
/// display: run under <c>xvfb-run -a</c> on a machine without one.
/// </summary>
public static partial class DesktopFrameRate
{
    private static readonly int[] BoxCounts = [0, 200, 2_000, 10_000];
    private const int LitLights = 32;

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
            var results = BoxCounts.Select(n => Measure(host, data, n, 0, frames)).ToList();
            double empty = results[0].Fps;
            Console.WriteLine($"{"boxes",8} {"fps",10} {"ratio",8} {"draw calls",11}");
            foreach (var r in results)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{r.Boxes,8} {r.Fps,10:F1} {r.Fps / empty,8:F3} {r.DrawCalls,11}"));
            // Point lights: frame time with them against the same boxes without.
            double unlit = results[1].Fps, lit = Measure(host, data, BoxCounts[1], LitLights, frames).Fps;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{BoxCounts[1]} boxes, {LitLights} point lights: {lit:F1} fps, frame time {unlit / lit:F3}x of none"));
            return 0;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static (int Boxes, double Fps, int DrawCalls) Measure(string host, string data, int boxes, int lights, int frames)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { host, "--data-dir", data, "--window", "1280x720", "--bench-boxes", boxes.ToString(CultureInfo.InvariantCulture), "--bench-lights", lights.ToString(CultureInfo.InvariantCulture), "--frames", (frames + 30).ToString(CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(a);
        using Process p = Process.Start(start)!;
        Task<string> errors = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Match m = Report().Match(output);
        if (p.ExitCode != 0 || !m.Success)
            throw new InvalidOperationException($"The host failed for {boxes} boxes (exit {p.ExitCode}):\n{output}\n{errors.Result}");
        return (boxes, double.Parse(m.Groups["fps"].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups["calls"].Value, CultureInfo.InvariantCulture));
    }

    [GeneratedRegex(@"bench boxes=\d+ fps=(?<fps>[\d.]+) drawcalls=(?<calls>\d+)")]
    private static partial Regex Report();
}

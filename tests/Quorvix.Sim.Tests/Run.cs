using System.Diagnostics;

namespace Quorvix.Sim.Tests;

/// <summary>One invocation of the tool, with what it printed.</summary>
public sealed record Run(int ExitCode, string Stdout, string Stderr)
{
    /// <summary>In this process.</summary>
    public static Run Of(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = SimCommand.Run(args, stdout, stderr);
        return new Run(code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>In a process of its own, as a player starts it: nothing carries over from an earlier run.</summary>
    public static Run InOwnProcess(params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "quorvix-sim.dll"));
        foreach (string a in args) start.ArgumentList.Add(a);
        using Process process = Process.Start(start)!;
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        string stdout = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill();
            throw new TimeoutException("quorvix-sim did not finish");
        }
        return new Run(process.ExitCode, stdout, stderr.Result);
    }

    /// <summary>The summary line's figures by name.</summary>
    public IReadOnlyDictionary<string, double> Summary =>
        Stdout.Trim().Split(' ').Select(p => p.Split('=')).ToDictionary(p => p[0], p => double.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture));
}

/*
 * Runs the built host as a child process with bad input and checks its exit code and what it
 * prints. Each case goes through one helper that starts the process, collects both output streams
 * and enforces a time limit. A data folder that cannot be used must give exit code 1 and a single
 * line, a usage error exit code 2 and two lines; standard output stays empty in both.
 */
using System.Diagnostics;

namespace Quorvix.Desktop.Tests;

/// <summary>The host as a process, stopped by its command line or its data folder before any window opens.</summary>
public sealed class CommandLineProcessTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for every case, so each one works in its own folder.
    /// </summary>
    private readonly string _temp = Directory.CreateTempSubdirectory("quorvix2-cli-").FullName;

    public void Dispose() => Directory.Delete(_temp, recursive: true);

    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "quorvix2.dll"));
        foreach (string a in args) start.ArgumentList.Add(a);
        start.Environment.Remove("DISPLAY"); // a run that got as far as a window would fail differently
        using Process p = Process.Start(start)!;
        // Both streams are read while the process runs; a child that filled an unread pipe would
        // block and never exit.
        Task<string> output = p.StandardOutput.ReadToEndAsync(), error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(30_000))
        {
            // Disposing a Process does not end it, so a hung host is killed with its children
            // before the test fails.
            p.Kill(entireProcessTree: true);
            Assert.Fail("the host did not stop");
        }
        return (p.ExitCode, output.Result, error.Result);
    }

    [Theory]
    [InlineData("is-a-file", "is a file, not a folder")]
    [InlineData("is-a-file/saves", "is-a-file is a file")]
    [InlineData("/sys/fs", "cannot be written to")]
    [InlineData("/proc/quorvix2", "cannot be made")]
    public void ABadDataFolderIsOneLineAndExitCode1(string folder, string reason)
    {
        File.WriteAllText(Path.Combine(_temp, "is-a-file"), "");
        // Path.Combine drops the temporary folder when the second path is rooted, so "/sys/fs" is
        // passed as it stands, while "is-a-file/saves" lands beneath the plain file written above.
        var (code, output, error) = Run("--data-dir", Path.Combine(_temp, folder), "--frames", "1");

        Assert.Equal(1, code);
        Assert.Equal("", output);
        string line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(reason, line);
        Assert.StartsWith("quorvix2: ", line);
    }

    [Theory]
    [InlineData("--frames must be at least 1", "--frames", "0")]
    [InlineData("--frames takes a whole number (got 'abc')", "--frames", "abc")]
    [InlineData("--bench-boxes takes a whole number (got '1e3')", "--bench-boxes", "1e3")]
    [InlineData("--window takes WIDTHxHEIGHT", "--window", "big")]
    [InlineData("'--fly'", "--fly")]
    public void AUsageErrorIsOneLineAndAPointerToHelpWithExitCode2(string message, params string[] args)
    {
        var (code, output, error) = Run(args);

        Assert.Equal(2, code);
        Assert.Equal("", output);
        string[] lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.Contains(message, lines[0]);
        // Catches an exception's type name or stack trace leaking into the message.
        Assert.DoesNotContain("System.", error);
        Assert.Contains("--help", lines[1]);
    }
}

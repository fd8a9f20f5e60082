using System.Diagnostics;

namespace Quorvix.Workshop.Tests;

/// <summary>Debian's chromium in headless mode: a page's DOM after loading, and a picture of it.</summary>
public static class Chromium
{
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    public static string DumpDom(string url, string profile) => Run(profile, "--dump-dom", url);

    public static void Screenshot(string url, string png, string profile) => Run(profile, $"--screenshot={png}", "--window-size=1100,900", url);

    static string Run(string profile, params string[] arguments)
    {
        var start = new ProcessStartInfo("chromium") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Root in CI cannot use the sandbox; the pages are our own server's on loopback.
        foreach (string a in (string[])["--headless", "--no-sandbox", "--disable-gpu", "--no-first-run", "--disable-extensions",
                     "--disable-background-networking", "--disable-sync", "--disable-component-update", $"--user-data-dir={profile}", .. arguments])
            start.ArgumentList.Add(a);
        Process process;
        try
        {
            process = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("The web page tests need chromium (apt-get install chromium).", e);
        }
        using (process)
        {
            Task<string> output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(Limit))
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException($"chromium did not finish within {Limit.TotalSeconds} s");
            }
            return output.Result;
        }
    }
}

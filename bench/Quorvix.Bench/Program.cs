using BenchmarkDotNet.Running;

namespace Quorvix.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // Frame rates are measured in the real window, outside BenchmarkDotNet's in-process harness.
        if (args is ["frame-rate", .. var rest]) return DesktopFrameRate.Run(rest);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}

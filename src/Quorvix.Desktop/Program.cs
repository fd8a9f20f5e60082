/*
 * Starts the desktop host with parsed options and returns its exit code.
 */
namespace Quorvix.Desktop;

public static class Program
{
    public static int Main(string[] args) => HostOptions.Run(args, options => new DesktopHost(options).Run(), Console.Error);
}

namespace Quorvix.Desktop;

public static class Program
{
    public static int Main(string[] args) => HostOptions.Command(options => new DesktopHost(options).Run()).Parse(args).Invoke();
}

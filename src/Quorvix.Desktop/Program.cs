namespace Quorvix.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Quorvix 2");
        return 0;
    }
}

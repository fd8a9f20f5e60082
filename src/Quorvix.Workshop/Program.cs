/*
 * Runs the workshop as a console program: it reads options from the arguments and environment,
 * starts the server, prints its addresses and waits for shutdown, after which the server is
 * disposed.
 */
namespace Quorvix.Workshop;

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        WorkshopOptions options;
        try
        {
            options = WorkshopOptions.FromArguments(args, Environment.GetEnvironmentVariable);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine("usage: quorvix-workshop --urls http://127.0.0.1:PORT --database PATH.db|postgres://... [--admin-token TOKEN] [--public-url URL] [--publish-limit N]");
            // Bad arguments end with code 2 before any server starts.
            return 2;
        }
        await using RunningWorkshop server = await WorkshopServer.StartAsync(options);
        Console.WriteLine($"Workshop serving at {string.Join(", ", server.Addresses)}");
        await server.WaitForShutdownAsync();
        return 0;
    }
}

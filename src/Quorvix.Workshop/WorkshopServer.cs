/*
 * Turns a set of options into a running HTTP service and hands back an object that owns it.
 * Starting opens the store first, then builds the web application around it, starts listening, and
 * only then reads the addresses. The store and options are registered as singletons, so endpoints
 * share one instance of each. The returned object holds the application and the store together,
 * and disposing it shuts both down in order.
 */
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Quorvix.Game.Workshop;
using Quorvix.Workshop.Api;
using Quorvix.Workshop.Storage;
using Quorvix.Workshop.Web;

namespace Quorvix.Workshop;

/// <summary>Builds and starts the workshop service: Kestrel, the store, the upload rate limit and the endpoints.</summary>
public static class WorkshopServer
{
    /// <summary>
    /// Rate limiting applies to an endpoint only when it asks for this policy by name; no global
    /// limiter is set, so other routes, such as the health check, are not counted.
    /// </summary>
    public const string UploadPolicy = "uploads";

    public static async Task<RunningWorkshop> StartAsync(WorkshopOptions options, CancellationToken ct = default)
    {
        IWorkshopStore store = StoreFactory.Create(options.Database);
        try
        {
            await store.OpenAsync(ct);
            WebApplication app = Build(options, store);
            await app.StartAsync(ct);
            // Read after the start because a configured port 0 is replaced by the real port only
            // once the server is bound.
            ICollection<string> addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses;
            return new RunningWorkshop(app, store, [.. addresses], options.AdminToken);
        }
        catch
        {
            // No RunningWorkshop exists yet to own the store, so a failed start closes it here
            // before the exception goes on to the caller.
            await store.DisposeAsync();
            throw;
        }
    }

    static WebApplication Build(WorkshopOptions options, IWorkshopStore store)
    {
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [] });
        builder.WebHost.UseUrls(options.Urls);
        // An outer guard only: each endpoint reads its body against its own, smaller limit.
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = 2 * RequestBody.FileLimit);
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.Hosting", LogLevel.Warning);
        builder.Services.AddSingleton(store);
        builder.Services.AddSingleton(options);
        builder.Services.AddRateLimiter(limiter =>
        {
            limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            // Each client address gets its own one-minute window. With a limit of 60, the 61st
            // upload in a window is refused with 429 at once, because nothing is queued.
            limiter.AddPolicy(UploadPolicy, context => RateLimitPartition.GetFixedWindowLimiter(
                context.Connection.RemoteIpAddress?.ToString() ?? "",
                _ => new FixedWindowRateLimiterOptions { PermitLimit = options.PublishesPerMinute, Window = TimeSpan.FromMinutes(1), QueueLimit = 0 }));
        });

        WebApplication app = builder.Build();
        app.UseRateLimiter();
        app.MapGet("/healthz", () => Results.Text("ok"));
        CreationEndpoints.Map(app);
        FileEndpoints.Map(app);
        LinkEndpoints.Map(app);
        WebPages.Map(app);
        return app;
    }
}

/// <summary>A started server; disposing stops it and closes its store.</summary>
public sealed class RunningWorkshop(WebApplication app, IWorkshopStore store, IReadOnlyList<string> addresses, string? adminToken) : IAsyncDisposable
{
    public IReadOnlyList<string> Addresses { get; } = addresses;

    /// <summary>The first address, with a trailing "/" so relative paths resolve below it.</summary>
    public Uri BaseAddress { get; } = new(addresses[0].TrimEnd('/') + "/");

    /// <summary>How a game in this process reaches the server, token included.</summary>
    public WorkshopEndpoint Endpoint => new(BaseAddress, adminToken);

    public Task WaitForShutdownAsync() => app.WaitForShutdownAsync();

    public async ValueTask DisposeAsync()
    {
        // Requests in progress get up to five seconds to finish. The store closes last, since they
        // may still use it, and explicitly, since the container does not dispose an instance it
        // was handed.
        await app.StopAsync(TimeSpan.FromSeconds(5));
        await app.DisposeAsync();
        await store.DisposeAsync();
    }
}

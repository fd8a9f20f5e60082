using Quorvix.Game.Workshop;
using Quorvix.Platform.Logging;
using Quorvix.Platform.Storage;
using Quorvix.Workshop;

namespace Quorvix.Desktop;

/// <summary>
/// Which workshop the game talks to: "--workshop URL", then QUORVIX_WORKSHOP_URL, then the settings
/// key "WorkshopUrl"; with none of them, a workshop started in this process for this data folder.
/// </summary>
internal sealed class WorkshopConnection : IAsyncDisposable
{
    public const string EnvironmentVariable = "QUORVIX_WORKSHOP_URL";
    public const string SettingsKey = "WorkshopUrl";

    readonly Task<RunningWorkshop?>? _embedded;

    WorkshopConnection(Task<WorkshopEndpoint?> endpoint, Task<RunningWorkshop?>? embedded)
    {
        Endpoint = endpoint;
        _embedded = embedded;
    }

    /// <summary>Known at once for a configured address; an embedded server starts in the background, so no frame waits for it.</summary>
    public Task<WorkshopEndpoint?> Endpoint { get; }

    public static WorkshopConnection Open(string? option, DataFolder data, SettingsStore settings)
    {
        foreach ((string? value, string from) in (ReadOnlySpan<(string?, string)>)[(option, "--workshop"), (Environment.GetEnvironmentVariable(EnvironmentVariable), EnvironmentVariable), (settings.GetString(SettingsKey), "the settings")])
        {
            if (string.IsNullOrWhiteSpace(value)) continue;
            if (IsServerAddress(value)) return new WorkshopConnection(Task.FromResult<WorkshopEndpoint?>(new WorkshopEndpoint(new Uri(value))), null);
            Log.Warning($"The workshop address from {from} is not an http(s) address ('{value}'); using the built-in workshop.");
            break;
        }
        Task<RunningWorkshop?> embedded = Task.Run(async () =>
        {
            try
            {
                RunningWorkshop server = await EmbeddedWorkshop.StartAsync(data.Root);
                Log.Info($"Workshop running at {server.BaseAddress}");
                return server;
            }
            catch (Exception e)
            {
                Log.Error("The built-in workshop did not start", e);
                return (RunningWorkshop?)null;
            }
        });
        return new WorkshopConnection(embedded.ContinueWith(t => t.Result?.Endpoint, TaskScheduler.Default), embedded);
    }

    public static bool IsServerAddress(string value) =>
        Uri.TryCreate(value, UriKind.Absolute, out Uri? uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    public async ValueTask DisposeAsync()
    {
        if (_embedded is not null && await _embedded is { } server) await server.DisposeAsync();
    }
}

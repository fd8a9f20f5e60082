using Quorvix.Platform.Logging;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Desktop;

/// <summary>
/// Makes failures visible instead of letting the game vanish: a component's failure is logged with
/// its stack and the game goes on (once per component type and failure, so a failing per-frame step
/// does not flood the log); the process's last-chance failures are logged before it ends.
/// </summary>
internal sealed class HostFailures
{
    private readonly HashSet<(Type Component, Type Failure, string Message)> _reported = [];

    public static void WatchProcess()
    {
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
            Log.Error("The game stopped on a failure it could not handle.", e.ExceptionObject as Exception);
        TaskScheduler.UnobservedTaskException += (_, e) =>
        {
            Log.Error("A background task failed.", e.Exception);
            e.SetObserved();
        };
    }

    public void Watch(Scene scene) => scene.ComponentExceptionHandler = Report;

    public void Report(Exception failure, Component component)
    {
        if (_reported.Add((component.GetType(), failure.GetType(), failure.Message)))
            Log.Error($"{component} failed: {failure.Message}", failure);
    }
}

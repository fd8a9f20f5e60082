using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using System.Runtime.ExceptionServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quorvix.Desktop.Tests;

/// <summary>
/// One hidden GL window for the in-process render tests, opened once on a thread of its own (a GL
/// context belongs to the thread that made it) and closed with the display. Opening and closing a
/// window per test tore Mesa down and up again, and its worker threads crashed the test host.
/// </summary>
public sealed partial class GlWindow : IDisposable
{
    private readonly BlockingCollection<Action> _work = [];
    private readonly Thread _thread;
    private readonly Exception? _openFailure;

    public GlWindow(XDisplay display)
    {
        using var opened = new ManualResetEventSlim();
        Exception? failure = null;
        _thread = new Thread(() =>
        {
            try
            {
                // GLFW and Mesa read the C environment, which Environment.SetEnvironmentVariable does not change.
                SetCEnvironment("DISPLAY", display.Name);
                if (display.SoftwareGl) SetCEnvironment("LIBGL_ALWAYS_SOFTWARE", "1");
                SetTraceLogLevel(TraceLogLevel.Warning);
                SetConfigFlags(ConfigFlags.HiddenWindow);
                InitWindow(320, 240, "render tests");
                if (!IsWindowReady()) throw new InvalidOperationException($"No GL window on {display.Name}.");
            }
            catch (Exception e)
            {
                failure = e;
                return;
            }
            finally
            {
                opened.Set();
            }
            try
            {
                foreach (Action work in _work.GetConsumingEnumerable()) work();
            }
            finally
            {
                CloseWindow();
            }
        }) { Name = "GL window", IsBackground = true };
        _thread.Start();
        opened.Wait();
        _openFailure = failure;
    }

    /// <summary>Runs <paramref name="body"/> on the GL thread and waits for its result; its failure is thrown here.</summary>
    public T Run<T>(Func<T> body)
    {
        if (_openFailure is not null) ExceptionDispatchInfo.Throw(_openFailure);
        T result = default!;
        Exception? failure = null;
        using var done = new ManualResetEventSlim();
        _work.Add(() =>
        {
            try { result = body(); }
            catch (Exception e) { failure = e; }
            finally { done.Set(); }
        });
        done.Wait();
        if (failure is not null) ExceptionDispatchInfo.Throw(failure);
        return result;
    }

    public void Run(Action body) => Run(() => { body(); return 0; });

    public void Dispose()
    {
        _work.CompleteAdding();
        _thread.Join();
        _work.Dispose();
    }

    private static void SetCEnvironment(string name, string value)
    {
        if (SetEnv(name, value, 1) != 0) throw new InvalidOperationException($"setenv {name} failed.");
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}

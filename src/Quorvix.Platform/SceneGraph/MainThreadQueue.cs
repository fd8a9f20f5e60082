using System.Collections.Concurrent;

namespace Quorvix.Platform.SceneGraph;

/// <summary>
/// Hands work from other threads to the scene's thread. Work enqueued during a frame starts at the
/// beginning of the next one.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _actions = new();
    private readonly ConcurrentQueue<Func<IEnumerator<object?>>> _routines = new();

    public void Enqueue(Action action) => _actions.Enqueue(action);

    /// <summary>Starts the routine on the scene's thread in the next frame; it is owned by no component.</summary>
    public void EnqueueRoutine(Func<IEnumerator<object?>> routine) => _routines.Enqueue(routine);

    internal void RunPending(Scene scene)
    {
        // Only what is here now: work that these items enqueue waits for the next frame.
        int n = _actions.Count;
        for (int i = 0; i < n && _actions.TryDequeue(out Action? a); i++) a();
        n = _routines.Count;
        for (int i = 0; i < n && _routines.TryDequeue(out Func<IEnumerator<object?>>? r); i++) scene.Routines.Start(null, r());
    }
}

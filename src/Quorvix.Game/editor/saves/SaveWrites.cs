using System.Collections.Concurrent;
using Quorvix.Platform.Logging;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Editor.Saves;

/// <summary>
/// Save files written behind the frame loop: encoding a save's picture and writing its files take
/// several frames, and play start would stall for them. Writes run one at a time in the order
/// queued, so a later save of a name is never replaced by an earlier one finishing late. Each
/// outcome comes back on the scene's thread in the same order, at the start of a frame or when
/// the writes are settled.
/// </summary>
public sealed class SaveWrites : ISceneSystem
{
    private readonly ConcurrentQueue<(bool Written, Action<bool> Done)> _finished = new();
    private Task _writing = Task.CompletedTask;

    public static SaveWrites Of(Scene scene)
    {
        if (scene.GetSystem<SaveWrites>() is { } found) return found;
        var made = new SaveWrites();
        scene.AddSystem(made);
        return made;
    }

    /// <summary>Runs <paramref name="write"/> on a worker once every write queued before it is done; <paramref name="done"/> gets its outcome on the scene's thread.</summary>
    public void Queue(Func<bool> write, Action<bool> done) =>
        _writing = _writing.ContinueWith(_ => _finished.Enqueue((Run(write), done)), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);

    /// <summary>Waits for every queued write and hands their outcomes back now: whatever reads the disk after this sees them.</summary>
    public void Settle()
    {
        _writing.Wait();
        Deliver();
    }

    /// <summary>Waits for every queued write: the game is closing, and a save must not be cut off.</summary>
    public void Finish() => _writing.Wait();

    public void BeforeUpdate() => Deliver();

    private void Deliver()
    {
        while (_finished.TryDequeue(out (bool Written, Action<bool> Done) f)) f.Done(f.Written);
    }

    private static bool Run(Func<bool> write)
    {
        try
        {
            return write();
        }
        catch (Exception e)
        {
            // Whatever broke (the picture's encoder, say), this save is not written and the ones after it must still run.
            Log.Error("A save could not be written", e);
            return false;
        }
    }
}

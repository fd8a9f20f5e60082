/*
 * Checks when routines resume within a frame, how they end, and on which thread queued work runs.
 * Sequencer's routine passes through one kind of wait after another and logs the frame number or
 * time after it, so the log shows where each wait ended. Each test builds its own host and
 * advances it by frames or seconds.
 */
using Quorvix.Platform.Hosting;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Platform.Tests.SceneGraph;

public class RoutineTests
{
    private sealed class Sequencer : Component
    {
        public List<string> Log = [];

        public IEnumerator<object?> Frames()
        {
            Log.Add($"start@{Time.FrameCount}");
            yield return null;
            Log.Add($"next@{Time.FrameCount}");
            yield return Wait.EndOfFrame;
            Log.Add($"end@{Time.FrameCount}");
            yield return Wait.Seconds(0.5f);
            Log.Add($"later@{Time.Time:0.00}");
            yield return Inner();
            Log.Add("after-inner");
        }

        private IEnumerator<object?> Inner()
        {
            Log.Add("inner");
            yield return null;
        }

        /// <summary>
        /// Gives the log a mark for the late phase, so that the end-of-frame entry can be seen to
        /// follow it.
        /// </summary>
        protected override void LateUpdate() => Log.Add($"late@{Time.FrameCount}");
    }

    [Fact]
    public void RoutinesResumeNextFrameAtEndOfFrameAndAfterScaledSeconds()
    {
        var host = new HeadlessHost();
        var s = host.Scene.CreateObject("s").AddComponent<Sequencer>();
        host.RunFrame();
        s.Log.Clear();
        s.StartRoutine(s.Frames());
        // StartRoutine runs the body up to its first yield at once, without waiting for a frame.
        Assert.Equal(["start@1"], s.Log);

        host.RunFrame();
        Assert.Equal(["start@1", "next@2", "late@2", "end@2"], s.Log);

        // 0.45 s falls short of the 0.5 s wait; the further 0.06 s brings it to 0.51 s.
        host.RunSeconds(0.45f);
        Assert.DoesNotContain(s.Log, l => l.StartsWith("later", StringComparison.Ordinal));
        host.RunSeconds(0.06f);
        Assert.Contains(s.Log, l => l.StartsWith("later@0.5", StringComparison.Ordinal));
        // Inner yields once, so the outer routine needs a further frame before it goes on.
        host.Run(2);
        Assert.Equal(["inner", "after-inner"], s.Log.Where(l => l.Contains("inner")));
    }

    [Fact]
    public void RoutineEndsWhenItsOwnerIsDestroyed()
    {
        var host = new HeadlessHost();
        var s = host.Scene.CreateObject("s").AddComponent<Sequencer>();
        Routine r = s.StartRoutine(s.Frames());
        host.Scene.Destroy(s.Owner);
        host.RunSeconds(1f);
        Assert.False(r.IsRunning);
        // It still runs in the frame of the request, up to the end of that frame, and no further.
        Assert.Contains("end@1", s.Log);
        Assert.DoesNotContain(s.Log, l => l.StartsWith("later", StringComparison.Ordinal));
    }

    [Fact]
    public void WorkQueuedFromAnotherThreadRunsOnTheSceneThreadInTheNextFrame()
    {
        var host = new HeadlessHost();
        int sceneThread = Environment.CurrentManagedThreadId;
        int ranOn = -1;
        long ranInFrame = -1;
        var worker = new Thread(() => host.Scene.MainThread.Enqueue(() =>
        {
            ranOn = Environment.CurrentManagedThreadId;
            ranInFrame = host.Scene.Time.FrameCount;
        }));
        worker.Start();
        worker.Join();
        // After Join the work is surely queued, so -1 shows that queueing alone does not run it.
        Assert.Equal(-1, ranOn);
        host.RunFrame();
        Assert.Equal(sceneThread, ranOn);
        Assert.Equal(1, ranInFrame);

        var steps = new List<long>();
        host.Scene.MainThread.EnqueueRoutine(() => Steps(host, steps));
        host.Run(3);
        // Frame 1 has already run, so the first step falls in frame 2 and the one after the yield
        // in frame 3.
        Assert.Equal([2, 3], steps);
    }

    private static IEnumerator<object?> Steps(HeadlessHost host, List<long> steps)
    {
        steps.Add(host.Scene.Time.FrameCount);
        yield return null;
        steps.Add(host.Scene.Time.FrameCount);
    }
}

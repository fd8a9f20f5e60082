/*
 * Checks the queue that runs save writes in the background, one at a time and in order. A queued
 * item is a write that returns success and a callback that receives it; Finish waits for the
 * writes only, and the callbacks run at BeforeUpdate. Settle does both.
 */
using Quorvix.Game.Editor.Saves;

namespace Quorvix.Game.Tests.Saves;

public sealed class SaveWritesTests : IDisposable
{
    private readonly string _file = Path.Combine(Path.GetTempPath(), "quorvix-writes-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => File.Delete(_file);

    [Fact]
    public void Writes_run_in_the_order_queued_however_slow_the_first_and_finishing_waits_for_the_last()
    {
        var writes = new SaveWrites();
        using var firstMayWrite = new ManualResetEventSlim();
        var outcomes = new List<string>();
        writes.Queue(() =>
        {
            firstMayWrite.Wait();
            File.WriteAllText(_file, "earlier");
            return true;
        }, ok => outcomes.Add($"earlier {ok}"));
        writes.Queue(() =>
        {
            File.WriteAllText(_file, "later");
            return true;
        }, ok => outcomes.Add($"later {ok}"));

        Assert.False(File.Exists(_file));
        // The first write is held until this one-shot timer opens the gate after 100 ms, by which
        // time Finish is normally waiting. If the writes ran side by side, "earlier" could land
        // last.
        using var release = new Timer(_ => firstMayWrite.Set(), null, 100, Timeout.Infinite);
        writes.Finish();

        Assert.Equal("later", File.ReadAllText(_file));
        // The outcomes are for the scene's thread, at the start of its next frame.
        Assert.Empty(outcomes);
        writes.BeforeUpdate();
        Assert.Equal(["earlier True", "later True"], outcomes);
    }

    [Fact]
    public void A_write_that_fails_or_throws_reports_false_and_the_next_write_still_runs()
    {
        var writes = new SaveWrites();
        var outcomes = new List<bool>();
        writes.Queue(() => false, outcomes.Add);
        // An exception must become false for its own callback and must not stop the queue.
        writes.Queue(() => throw new InvalidOperationException("encoder broke"), outcomes.Add);
        writes.Queue(() =>
        {
            File.WriteAllText(_file, "written");
            return true;
        }, outcomes.Add);

        writes.Settle();

        Assert.Equal([false, false, true], outcomes);
        Assert.Equal("written", File.ReadAllText(_file));
    }
}

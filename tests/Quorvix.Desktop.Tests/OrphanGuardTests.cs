/*
 * Runs OrphanGuard on real sleep processes: killing the parent must end the child, and a child
 * that ends first must end the guard's shell.
 */
using System.Diagnostics;

namespace Quorvix.Desktop.Tests;

public sealed class OrphanGuardTests
{
    /// <summary>
    /// Sixty seconds outlasts the waits below, so a child that ends within them was killed.
    /// </summary>
    private static Process Sleeper() => Process.Start(new ProcessStartInfo("sleep", "60") { UseShellExecute = false })!;

    [Fact]
    public void AChildEndsSoonAfterItsParentIsKilledAndOnlyThen()
    {
        // A stand-in for the test process, so the real one can be killed without ending the run.
        using Process parent = Sleeper();
        using Process child = Sleeper();
        using var guard = new OrphanGuard(child, parent.Id);

        // One second spans several of the guard's 0.2 second polls.
        Assert.False(child.WaitForExit(1000), "the child went while its parent was still there");
        parent.Kill();
        Assert.True(child.WaitForExit(10_000), "the child outlived its parent");
    }

    [Fact]
    public void TheGuardEndsByItselfWhenTheChildDoes()
    {
        using Process child = Sleeper();
        using var guard = new OrphanGuard(child);
        child.Kill();
        child.WaitForExit();
        // Polled, because the shell notices the loss only after its current sleep.
        Assert.True(Wait.Until(() => guard.Ended, TimeSpan.FromSeconds(10)), "the guard kept watching a child that was gone");
    }
}

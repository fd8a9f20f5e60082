using System.Runtime;
using System.Runtime.CompilerServices;

namespace Quorvix.Desktop.Tests;

public sealed class CodeWarmUpTests
{
    // Outside the type: reading a field of the type would run its static constructor.
    private static bool _warmedInitialised;

    private interface ISummer
    {
        int Sum(int n);
    }

    private sealed class Warmed : ISummer
    {
        static Warmed() => _warmedInitialised = true;

        [MethodImpl(MethodImplOptions.NoInlining)]
        public static int Sum(int n)
        {
            int s = 0;
            for (int i = 0; i < n; i++) s += i * i % 7;
            return s;
        }

        // Called through the interface, as the scene runs every routine.
        int ISummer.Sum(int n) => Sum(n) + 1;
    }

    private static class Cold
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static int Sum(int n)
        {
            int s = 0;
            for (int i = 0; i < n; i++) s += i * i % 5;
            return s;
        }
    }

    private static long CompiledHere() => JitInfo.GetCompiledMethodCount(currentThread: true);

    [Fact]
    public void A_warmed_method_compiles_nothing_when_first_called_and_its_type_is_not_initialised_early()
    {
        var warming = new Thread(() => CodeWarmUp.Compile([typeof(Warmed)]));
        warming.Start();
        warming.Join();
        Assert.False(_warmedInitialised, "warming up ran the type's static constructor");

        CompiledHere();
        long before = CompiledHere();
        Warmed.Sum(100);
        Assert.Equal(before, CompiledHere());
        ISummer summer = new Warmed();
        before = CompiledHere();
        summer.Sum(100);
        Assert.Equal(before, CompiledHere());
        // The same first call without the warm-up does compile, so the count above can tell.
        Cold.Sum(100);
        Assert.True(CompiledHere() > before, "a first call compiled nothing without the warm-up either");
    }
}

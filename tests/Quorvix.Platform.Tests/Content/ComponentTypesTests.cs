/*
 * Races several threads into registering the same assembly and checks that none returns before the
 * types can be found.
 */
using System.Reflection;
using System.Reflection.Emit;
using Quorvix.Platform.Content;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Platform.Tests.Content;

public sealed class ComponentTypesTests
{
    /// <summary>Scenes are built on several threads at once (tests, tools): none may read content before its types are in.</summary>
    [Fact]
    public void Every_caller_of_register_sees_all_the_types_when_it_returns()
    {
        const int Types = 3000, Threads = 8;
        // The assembly and its type names are new in each run, so no earlier registration can
        // already have supplied them.
        var builder = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName("Parts" + Guid.NewGuid().ToString("N")), AssemblyBuilderAccess.Run);
        ModuleBuilder module = builder.DefineDynamicModule("parts");
        string prefix = "part_" + Guid.NewGuid().ToString("N") + "_";
        for (int i = 0; i < Types; i++)
            module.DefineType(prefix + i, TypeAttributes.Public | TypeAttributes.Class, typeof(Component)).CreateType();

        using var start = new Barrier(Threads);
        var missing = new bool[Threads];
        // All eight iterations must run at once, because each waits at the barrier until the
        // others arrive. They then enter Register together.
        Parallel.For(0, Threads, new ParallelOptions { MaxDegreeOfParallelism = Threads }, t =>
        {
            start.SignalAndWait();
            ComponentTypes.Register(builder);
            // The type defined last is the one looked up, and each thread writes only its own
            // slot, so the array needs no lock.
            missing[t] = ComponentTypes.Find(prefix + (Types - 1)) is null;
        });
        Assert.DoesNotContain(true, missing);
    }
}

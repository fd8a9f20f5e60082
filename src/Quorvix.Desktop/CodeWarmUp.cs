using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Quorvix.Platform.Logging;

namespace Quorvix.Desktop;

/// <summary>
/// Compiles the game's code on a worker while the player is still in the menus, so the first play
/// start runs compiled code instead of stopping the frame to compile each method it meets.
/// </summary>
internal static class CodeWarmUp
{
    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
    private const int MemberReferences = 0x0A000000, MethodInstantiations = 0x2B000000;

    /// <summary>Starts the worker over the assemblies that hold <paramref name="anchors"/>; returns at once.</summary>
    public static void Start(params Type[] anchors)
    {
        Assembly[] assemblies = [.. anchors.Select(t => t.Assembly).Distinct()];
        new Thread(() =>
        {
            var time = Stopwatch.StartNew();
            // The game's own methods first, then the generic code it names with its own types filled in.
            int compiled = Compile(assemblies.SelectMany(Types).SelectMany(Declared));
            compiled += Compile(assemblies.SelectMany(a => a.GetModules()).SelectMany(Instantiations));
            Log.Info($"Compiled {compiled} methods ahead of use in {time.Elapsed.TotalSeconds:F1} s.");
        })
        { IsBackground = true, Name = "code warm-up" }.Start();
    }

    /// <summary>Compiles each of <paramref name="methods"/> that can be compiled before it is called, without running any; how many.</summary>
    internal static int Compile(IEnumerable<MethodBase> methods)
    {
        int compiled = 0;
        foreach (MethodBase method in methods)
        {
            // Abstract and external methods have nothing to compile.
            if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null) continue;
            try
            {
                // An interface method's implementation is left uncompiled until it has an entry point of its own.
                _ = method.MethodHandle.GetFunctionPointer();
                RuntimeTypeHandle[] instantiation = [.. Instantiation(method).Select(t => t.TypeHandle)];
                if (instantiation.Length == 0) RuntimeHelpers.PrepareMethod(method.MethodHandle);
                else RuntimeHelpers.PrepareMethod(method.MethodHandle, instantiation);
                compiled++;
            }
            catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or InvalidProgramException or IOException or MemberAccessException or NotSupportedException)
            {
                // Compiles on first call instead, as it would have anyway.
            }
        }
        return compiled;
    }

    /// <summary>The methods and constructors a type declares; none of a generic type, which compiles per use.</summary>
    internal static IEnumerable<MethodBase> Declared(Type type) =>
        type.ContainsGenericParameters ? [] : type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All));

    /// <summary>
    /// The generic methods a module's code calls with their type arguments filled in (a list of one of
    /// its structs, a sort of its own entries), read from its table of member references and instantiations.
    /// </summary>
    internal static IEnumerable<MethodBase> Instantiations(Module module)
    {
        var types = new HashSet<Type>();
        foreach (int table in (int[])[MemberReferences, MethodInstantiations])
            for (int row = 1; ; row++)
            {
                MethodBase? method;
                try
                {
                    method = module.ResolveMember(table | row) as MethodBase;
                }
                catch (ArgumentOutOfRangeException)
                {
                    break; // past the table's last row
                }
                catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or IOException or MissingMemberException)
                {
                    continue; // named with the type parameters of the code around it, or not loadable here
                }
                if (method is not { ContainsGenericParameters: false } || !(method.IsGenericMethod || method.DeclaringType is { IsConstructedGenericType: true })) continue;
                yield return method;
                // The type's static constructor runs before the first call, and no reference names it.
                if (method.DeclaringType is { IsConstructedGenericType: true, TypeInitializer: { } initializer } type && types.Add(type)) yield return initializer;
            }
    }

    private static IEnumerable<Type> Instantiation(MethodBase method) =>
        (method.DeclaringType is { IsConstructedGenericType: true } type ? type.GetGenericArguments() : [])
            .Concat(method.IsGenericMethod ? method.GetGenericArguments() : []);

    private static Type[] Types(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return [.. e.Types.OfType<Type>()];
        }
    }
}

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
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>Starts the worker over the assemblies that hold <paramref name="anchors"/>; returns at once.</summary>
    public static void Start(params Type[] anchors)
    {
        Assembly[] assemblies = [.. anchors.Select(t => t.Assembly).Distinct()];
        new Thread(() =>
        {
            var time = Stopwatch.StartNew();
            int compiled = Compile(assemblies.SelectMany(Types));
            Log.Info($"Compiled {compiled} methods ahead of use in {time.Elapsed.TotalSeconds:F1} s.");
        })
        { IsBackground = true, Name = "code warm-up" }.Start();
    }

    /// <summary>Compiles every method of <paramref name="types"/> that can be compiled before it is called, without running any of them; how many.</summary>
    internal static int Compile(IEnumerable<Type> types)
    {
        int compiled = 0;
        foreach (Type type in types)
            if (!type.ContainsGenericParameters) compiled += Compile(type);
        return compiled;
    }

    private static int Compile(Type type)
    {
        int compiled = 0;
        foreach (MethodBase method in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
        {
            // Generic methods compile per use; abstract and external ones have nothing to compile.
            if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null) continue;
            try
            {
                // An interface method's implementation is left uncompiled until it has an entry point of its own.
                _ = method.MethodHandle.GetFunctionPointer();
                RuntimeHelpers.PrepareMethod(method.MethodHandle);
                compiled++;
            }
            catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or InvalidProgramException or IOException or MemberAccessException)
            {
                // Compiles on first call instead, as it would have anyway.
            }
        }
        return compiled;
    }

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

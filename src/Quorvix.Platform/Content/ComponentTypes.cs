using System.Collections.Concurrent;
using System.Reflection;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Platform.Content;

/// <summary>Component types that content may name, found by class name in the registered assemblies.</summary>
public static class ComponentTypes
{
    private static readonly ConcurrentDictionary<string, Type> ByName = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<Assembly, bool> Registered = new();

    static ComponentTypes() => Register(typeof(Component).Assembly);

    public static void Register(Assembly assembly)
    {
        if (!Registered.TryAdd(assembly, true)) return;
        foreach (Type t in assembly.GetTypes())
        {
            if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t) || t.IsNested || t.GetConstructor(Type.EmptyTypes) is null) continue;
            if (!ByName.TryAdd(t.Name, t) && ByName[t.Name] != t)
                throw new InvalidOperationException($"Two component types are named '{t.Name}': {ByName[t.Name].FullName} and {t.FullName}.");
        }
    }

    public static Type? Find(string name) => ByName.TryGetValue(name, out Type? t) ? t : null;
}

using System.Collections.Concurrent;
using System.Reflection;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Platform.Content;

/// <summary>Component types that content may name, found by class name in the registered assemblies.</summary>
public static class ComponentTypes
{
    private static readonly ConcurrentDictionary<string, Type> ByName = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> Registered = [];
    private static readonly Lock Gate = new();

    static ComponentTypes() => Register(typeof(Component).Assembly);

    /// <summary>Returns once every component type of <paramref name="assembly"/> can be found, also when another thread registers it at the same time.</summary>
    public static void Register(Assembly assembly)
    {
        lock (Gate)
        {
            if (Registered.Contains(assembly)) return;
            foreach (Type t in assembly.GetTypes())
            {
                if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t) || t.IsNested || t.GetConstructor(Type.EmptyTypes) is null) continue;
                if (!ByName.TryAdd(t.Name, t) && ByName[t.Name] != t)
                    throw new InvalidOperationException($"Two component types are named '{t.Name}': {ByName[t.Name].FullName} and {t.FullName}.");
            }
            // Marked only once its table is full: a failed registration is tried again, not taken as done.
            Registered.Add(assembly);
        }
    }

    public static Type? Find(string name) => ByName.TryGetValue(name, out Type? t) ? t : null;
}

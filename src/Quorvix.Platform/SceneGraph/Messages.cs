using System.Collections.Concurrent;
using System.Reflection;

namespace Quorvix.Platform.SceneGraph;

/// <summary>
/// Calls methods by name ("Move", "Stop", "Fire"…) on whatever components have them. A component
/// receives a message when it has a public instance method of that name taking no parameter, or
/// one parameter that fits the argument (numbers convert between int and float). No receiver is
/// not an error. The method lookup is cached per type.
/// </summary>
public static class Messages
{
    private static readonly ConcurrentDictionary<(Type Type, string Name, Type? Arg), Receiver?> Cache = new();

    private sealed record Receiver(MethodInfo Method, Type? Parameter, bool UseDefault = false);

    /// <summary>Sends to every component of <paramref name="target"/>; true when at least one received it.</summary>
    public static bool Send(SceneObject target, string name, object? arg = null)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy) return false;
        bool received = false;
        IReadOnlyList<Component> components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (c.IsDestroyed) continue;
            received |= SendTo(c, name, arg);
        }
        return received;
    }

    /// <summary>Sends to the object and every active object below it, depth first.</summary>
    public static bool Broadcast(SceneObject target, string name, object? arg = null)
    {
        bool received = false;
        foreach (SceneObject o in target.SelfAndDescendants(includeInactive: false).ToArray())
            received |= Send(o, name, arg);
        return received;
    }

    /// <summary>Sends to the object, then to each ancestor in turn, stopping at the first that receives it.</summary>
    public static bool SendUpwards(SceneObject target, string name, object? arg = null)
    {
        for (SceneObject? o = target; o is not null; o = o.Parent)
            if (Send(o, name, arg)) return true;
        return false;
    }

    /// <summary>Calls the method on one component; true when it has one that fits.</summary>
    public static bool SendTo(Component c, string name, object? arg = null)
    {
        Receiver? r = Cache.GetOrAdd((c.GetType(), name, arg?.GetType()), static key => Resolve(key.Type, key.Name, key.Arg));
        if (r is null) return false;
        if (r.Parameter is null) r.Method.Invoke(c, null);
        else r.Method.Invoke(c, [r.UseDefault ? r.Method.GetParameters()[0].DefaultValue : Convert(arg, r.Parameter)]);
        return true;
    }

    private static Receiver? Resolve(Type type, string name, Type? arg)
    {
        MethodInfo[] candidates = type.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => m.Name == name && !m.IsGenericMethodDefinition).ToArray();
        if (arg is not null)
        {
            foreach (MethodInfo m in candidates)
            {
                ParameterInfo[] p = m.GetParameters();
                if (p.Length == 1 && p[0].ParameterType.IsAssignableFrom(arg)) return new Receiver(m, p[0].ParameterType);
            }
            foreach (MethodInfo m in candidates)
            {
                ParameterInfo[] p = m.GetParameters();
                if (p.Length == 1 && IsNumeric(arg) && IsNumeric(p[0].ParameterType)) return new Receiver(m, p[0].ParameterType);
            }
        }
        else
        {
            foreach (MethodInfo m in candidates)
            {
                ParameterInfo[] p = m.GetParameters();
                if (p.Length == 1 && p[0].HasDefaultValue) return new Receiver(m, p[0].ParameterType, UseDefault: true);
            }
        }
        foreach (MethodInfo m in candidates)
            if (m.GetParameters().Length == 0) return new Receiver(m, null);
        return null;
    }

    private static bool IsNumeric(Type t) => t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(long);

    private static object? Convert(object? arg, Type to)
    {
        if (arg is null) return to.IsValueType ? Activator.CreateInstance(to) : null;
        return to.IsInstanceOfType(arg) ? arg : System.Convert.ChangeType(arg, to, System.Globalization.CultureInfo.InvariantCulture);
    }
}

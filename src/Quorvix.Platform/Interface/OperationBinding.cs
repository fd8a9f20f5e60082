using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Runtime.ExceptionServices;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Platform.Interface;

/// <summary>
/// Calls the operation a widget's layout data names: "Name" or "Name:argument". The call goes to
/// the first component, on the widget's own object and then on each ancestor in turn, that has a
/// public method of that name with a fitting parameter:
/// with an argument in the binding, one parameter it parses into (string, bool, a number, an enum by
/// name or number); otherwise one parameter that takes the widget's value (a toggle's bool, a
/// slider's float, a field's string), or no parameter. No receiver is not an error.
/// </summary>
public static class OperationBinding
{
    private static readonly ConcurrentDictionary<(Type Type, string Name, string? Text, Type? Value), Receiver?> Cache = new();

    private sealed record Receiver(MethodInfo Method, object?[]? FixedArguments, Type? ValueParameter);

    /// <summary>True when a receiver was found and called.</summary>
    public static bool Invoke(SceneObject from, string? binding, object? value = null)
    {
        if (string.IsNullOrWhiteSpace(binding)) return false;
        (string name, string? text) = Parse(binding);
        for (SceneObject? o = from; o is not null; o = o.Parent)
        {
            if (o.IsDestroyed) return false;
            IReadOnlyList<Component> components = o.Components;
            for (int i = 0; i < components.Count; i++)
            {
                Component c = components[i];
                if (c.IsDestroyed) continue;
                Receiver? r = Cache.GetOrAdd((c.GetType(), name, text, text is null ? value?.GetType() : null),
                    static key => Resolve(key.Type, key.Name, key.Text, key.Value));
                if (r is null) continue;
                object?[]? args = r.FixedArguments ?? (r.ValueParameter is null ? null : [ConvertValue(value, r.ValueParameter)]);
                try { r.Method.Invoke(c, args); }
                catch (TargetInvocationException e) when (e.InnerException is not null)
                {
                    ExceptionDispatchInfo.Throw(e.InnerException); // the operation's own failure, not the reflection wrapper
                }
                return true;
            }
        }
        return false;
    }

    /// <summary>True when some component on <paramref name="from"/> or above it would receive <paramref name="binding"/>.</summary>
    public static bool HasReceiver(SceneObject from, string? binding, Type? valueType = null)
    {
        if (string.IsNullOrWhiteSpace(binding)) return false;
        (string name, string? text) = Parse(binding);
        for (SceneObject? o = from; o is not null; o = o.Parent)
            foreach (Component c in o.Components)
                if (!c.IsDestroyed && Cache.GetOrAdd((c.GetType(), name, text, text is null ? valueType : null),
                        static key => Resolve(key.Type, key.Name, key.Text, key.Value)) is not null)
                    return true;
        return false;
    }

    public static (string Name, string? Argument) Parse(string binding)
    {
        int colon = binding.IndexOf(':');
        return colon < 0 ? (binding.Trim(), null) : (binding[..colon].Trim(), binding[(colon + 1)..]);
    }

    private static Receiver? Resolve(Type type, string name, string? text, Type? value)
    {
        MethodInfo[] methods = type.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => m.Name == name && !m.IsGenericMethodDefinition).ToArray();
        if (text is not null)
        {
            foreach (MethodInfo m in methods)
            {
                ParameterInfo[] p = m.GetParameters();
                if (p.Length == 1 && TryParse(text, p[0].ParameterType, out object? arg)) return new Receiver(m, [arg], null);
            }
            return null;
        }
        if (value is not null)
        {
            foreach (MethodInfo m in methods)
            {
                ParameterInfo[] p = m.GetParameters();
                if (p.Length == 1 && (p[0].ParameterType.IsAssignableFrom(value) || IsNumber(value) && IsNumber(p[0].ParameterType)))
                    return new Receiver(m, null, p[0].ParameterType);
            }
        }
        foreach (MethodInfo m in methods)
            if (m.GetParameters().Length == 0) return new Receiver(m, null, null);
        return null;
    }

    private static bool TryParse(string text, Type to, out object? result)
    {
        CultureInfo inv = CultureInfo.InvariantCulture;
        result = null;
        string t = text.Trim();
        if (to == typeof(string)) { result = text; return true; }
        if (to == typeof(int) && int.TryParse(t, NumberStyles.Integer, inv, out int i)) { result = i; return true; }
        if (to == typeof(long) && long.TryParse(t, NumberStyles.Integer, inv, out long l)) { result = l; return true; }
        if (to == typeof(float) && float.TryParse(t, NumberStyles.Float, inv, out float f)) { result = f; return true; }
        if (to == typeof(double) && double.TryParse(t, NumberStyles.Float, inv, out double d)) { result = d; return true; }
        if (to == typeof(bool) && bool.TryParse(t, out bool b)) { result = b; return true; }
        if (to.IsEnum && Enum.TryParse(to, t, ignoreCase: false, out object? e)) { result = e; return true; }
        return false;
    }

    private static bool IsNumber(Type t) => t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(long);

    private static object? ConvertValue(object? value, Type to) =>
        value is null || to.IsInstanceOfType(value) ? value : Convert.ChangeType(value, to, CultureInfo.InvariantCulture);
}

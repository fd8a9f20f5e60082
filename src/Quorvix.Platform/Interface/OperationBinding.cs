using System.Collections.Concurrent;
using Quorvix.Platform.Logging;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Platform.Interface;

/// <summary>
/// Calls the operation a widget's layout data names: "Name" or "Name:argument". The call goes to
/// the first component, on the widget's own object and then on each ancestor in turn, that has a
/// public method of that name with a fitting parameter (<see cref="MethodResolver"/>): with an
/// argument in the binding, one parameter it parses into; otherwise one parameter that takes the
/// widget's value (a toggle's bool, a slider's float, a field's string), or no parameter. A
/// binding that reaches no receiver is logged once, since it is a fault of the layout data.
/// </summary>
public static class OperationBinding
{
    private static readonly ConcurrentDictionary<string, bool> ReportedMissing = new();

    /// <summary>True when a receiver was found and called.</summary>
    public static bool Invoke(SceneObject from, string? binding, object? value = null)
    {
        if (string.IsNullOrWhiteSpace(binding) || from.IsDestroyed) return false;
        if (FindReceiver(from, binding, value?.GetType()) is not var (target, call))
        {
            if (ReportedMissing.TryAdd(binding, true)) Log.Warning($"interface: \"{binding}\" on '{from.Name}' reaches no operation.");
            return false;
        }
        call.Invoke(target, value);
        return true;
    }

    private static (Component Target, MethodResolver.Call Call)? FindReceiver(SceneObject from, string binding, Type? value)
    {
        (string name, string? text) = Parse(binding);
        for (SceneObject? o = from; o is not null; o = o.Parent)
        {
            if (o.IsDestroyed) return null;
            IReadOnlyList<Component> components = o.Components;
            for (int i = 0; i < components.Count; i++)
            {
                Component c = components[i];
                if (c.IsDestroyed) continue;
                MethodResolver.Call? call = text is null ? MethodResolver.ForValue(c.GetType(), name, value) : MethodResolver.ForText(c.GetType(), name, text);
                if (call is not null) return (c, call);
            }
        }
        return null;
    }

    /// <summary>True when some component on <paramref name="from"/> or above it would receive <paramref name="binding"/>.</summary>
    public static bool HasReceiver(SceneObject from, string? binding, Type? valueType = null) =>
        !string.IsNullOrWhiteSpace(binding) && FindReceiver(from, binding, valueType) is not null;

    public static (string Name, string? Argument) Parse(string binding)
    {
        int colon = binding.IndexOf(':');
        return colon < 0 ? (binding.Trim(), null) : (binding[..colon].Trim(), binding[(colon + 1)..]);
    }
}

using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Quorvix.Platform.SceneGraph;

/// <summary>
/// Finds the public instance method a call by name reaches on a component type, for messages and
/// for the operations widgets name, and calls it. Looked up once per type, name and kind of
/// argument. The argument is one of: none (a method without parameters, or one whose only
/// parameter has a default); a value (one parameter it fits, numbers converting between int and
/// float; else a method without parameters); or text from layout data (one parameter it parses
/// into: string, bool, a number, an enum by name or number).
/// </summary>
internal static class MethodResolver
{
    private static readonly ConcurrentDictionary<(Type Type, string Name, Type? Value, string? Text), Call?> Cache = new();

    /// <summary>A resolved call: the method and how its argument is made.</summary>
    public sealed class Call
    {
        internal Call(MethodInfo method, Type? parameter, object?[]? fixedArguments = null, bool useDefault = false)
        {
            Method = method;
            Parameter = parameter;
            _fixed = fixedArguments;
            _useDefault = useDefault;
        }

        private readonly object?[]? _fixed;
        private readonly bool _useDefault;

        public MethodInfo Method { get; }
        public Type? Parameter { get; }

        /// <summary>Calls the method; a failure inside it comes out as itself, not wrapped by reflection.</summary>
        public void Invoke(object target, object? value)
        {
            object?[]? args = _fixed ?? (Parameter is null ? null : [_useDefault ? Method.GetParameters()[0].DefaultValue : Convert(value, Parameter)]);
            try { Method.Invoke(target, args); }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                ExceptionDispatchInfo.Throw(e.InnerException);
            }
        }
    }

    /// <summary>The call of <paramref name="name"/> on <paramref name="type"/> with a value of type <paramref name="value"/> (null: no value).</summary>
    public static Call? ForValue(Type type, string name, Type? value) =>
        Cache.GetOrAdd((type, name, value, null), static key => ResolveValue(key.Type, key.Name, key.Value));

    /// <summary>The call of <paramref name="name"/> on <paramref name="type"/> with an argument written as text.</summary>
    public static Call? ForText(Type type, string name, string text) =>
        Cache.GetOrAdd((type, name, null, text), static key => ResolveText(key.Type, key.Name, key.Text!));

    private static MethodInfo[] Named(Type type, string name) =>
        type.GetMethods(BindingFlags.Instance | BindingFlags.Public).Where(m => m.Name == name && !m.IsGenericMethodDefinition).ToArray();

    private static Call? ResolveValue(Type type, string name, Type? value)
    {
        MethodInfo[] methods = Named(type, name);
        if (value is not null)
        {
            foreach (MethodInfo m in methods)
                if (m.GetParameters() is [var p] && p.ParameterType.IsAssignableFrom(value)) return new Call(m, p.ParameterType);
            foreach (MethodInfo m in methods)
                if (m.GetParameters() is [var p] && IsNumber(value) && IsNumber(p.ParameterType)) return new Call(m, p.ParameterType);
        }
        else
        {
            foreach (MethodInfo m in methods)
                if (m.GetParameters() is [{ HasDefaultValue: true } p]) return new Call(m, p.ParameterType, useDefault: true);
        }
        foreach (MethodInfo m in methods)
            if (m.GetParameters().Length == 0) return new Call(m, null);
        return null;
    }

    private static Call? ResolveText(Type type, string name, string text)
    {
        foreach (MethodInfo m in Named(type, name))
            if (m.GetParameters() is [var p] && TryParse(text, p.ParameterType, out object? arg)) return new Call(m, p.ParameterType, [arg]);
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

    private static object? Convert(object? value, Type to)
    {
        if (value is null) return to.IsValueType ? Activator.CreateInstance(to) : null;
        return to.IsInstanceOfType(value) ? value : System.Convert.ChangeType(value, to, CultureInfo.InvariantCulture);
    }
}

/*
 * Reads JSON values into typed objects by recursion, driven by the target type. Read either hands
 * a "$ref" object to ReferenceFixups or has Convert build the value, and delivers the result
 * through the assign callback. Arrays, lists and plain classes call Read again for their parts,
 * each with a callback that writes its own slot or field. The where path grows with each level, as
 * in "x.items[2]", so a ContentException can say which value failed. Converters and looked-up
 * fields sit in static concurrent dictionaries shared by all reads, so a converter must be
 * registered before content that needs it is read.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Platform.Content;

/// <summary>
/// Turns JSON values into field values of a given type: numbers, booleans, strings, enums (by
/// name or number), vectors, quaternions and colours as arrays (a colour also as "#RRGGBB[AA]"),
/// layer masks as arrays of layer numbers,
/// lists and arrays, plain classes as objects with fields by name, and asset types through
/// converters that other layers register (a mesh or a material by name, say).
/// </summary>
public static class ValueReader
{
    private static readonly ConcurrentDictionary<Type, Func<JsonElement, object?>> Converters = new();

    /// <summary>Lets content name instances of <typeparamref name="T"/>; the function gets the JSON value.</summary>
    public static void RegisterConverter<T>(Func<JsonElement, T> convert) => Converters[typeof(T)] = e => convert(e);

    /// <summary>Reads <paramref name="e"/> as a value of <paramref name="type"/>; references are left to <paramref name="refs"/>.</summary>
    internal static object? Read(JsonElement e, Type type, string where, ReferenceFixups refs, Action<object?> assign)
    {
        // The kind is tested first because TryGetProperty throws on anything but an object. This
        // check precedes Convert, so a "$ref" object never reaches a registered converter.
        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("$ref", out _))
        {
            refs.Add(e, type, where, assign);
            // Null here means the value was left to refs, not that it is null; only assign
            // delivers the real one.
            return null;
        }
        object? value = Convert(e, type, where, refs);
        assign(value);
        return value;
    }

    /// <summary>
    /// The order of cases matters: JSON null, then registered converters, then built-in types, then
    /// containers and classes. A converter therefore never sees JSON null, and one registered for a
    /// built-in type replaces the built-in reading.
    /// </summary>
    private static object? Convert(JsonElement e, Type type, string where, ReferenceFixups refs)
    {
        // Null gives a value type its default, so an int becomes 0, while an int? stays null.
        if (e.ValueKind == JsonValueKind.Null) return type.IsValueType ? Activator.CreateInstance(type) : null;
        Type? nullable = Nullable.GetUnderlyingType(type);
        if (nullable is not null) type = nullable;
        // The lookup is by exact type: a converter for a base class does not serve a field of a
        // derived class.
        if (Converters.TryGetValue(type, out Func<JsonElement, object?>? custom)) return Guard(where, () => custom(e));

        try
        {
            if (type == typeof(string)) return e.GetString();
            if (type == typeof(bool)) return e.GetBoolean();
            if (type == typeof(int)) return e.GetInt32();
            if (type == typeof(float)) return e.GetSingle();
            if (type == typeof(double)) return e.GetDouble();
            if (type == typeof(long)) return e.GetInt64();
            if (type == typeof(byte)) return e.GetByte();
            if (type.IsEnum) return ReadEnum(e, type, where);
            // The var pattern always matches and only names the array inside the expression;
            // Floats has already checked the length, so the indices are in range.
            if (type == typeof(Vector2)) return Floats(e, 2, where) is var v2 ? new Vector2(v2[0], v2[1]) : default;
            if (type == typeof(Vector3)) return Floats(e, 3, where) is var v3 ? new Vector3(v3[0], v3[1], v3[2]) : default;
            if (type == typeof(Vector4)) return Floats(e, 4, where) is var v4 ? new Vector4(v4[0], v4[1], v4[2], v4[3]) : default;
            // Normalizing lets content give any length: [0, 0, 0, 2] becomes (0, 0, 0, 1).
            if (type == typeof(Quaternion)) return Floats(e, 4, where) is var q ? Quaternion.Normalize(new Quaternion(q[0], q[1], q[2], q[3])) : default;
            if (type == typeof(Color)) return ReadColor(e, where);
            if (type == typeof(LayerMask)) return Guard(where, () => LayerMask.Of([.. Expect(e, JsonValueKind.Array, where).EnumerateArray().Select(x => x.GetInt32())]));
        }
        catch (Exception ex) when (ex is InvalidOperationException or FormatException)
        {
            // The kind reported is that of the whole value, so ["a", 0, 0] for a Vector3 reads
            // "expected Vector3, found Array".
            throw new ContentException($"{where}: expected {type.Name}, found {e.ValueKind} ({ex.Message})", ex);
        }

        if (type.IsArray)
        {
            Type element = type.GetElementType()!;
            var array = Array.CreateInstance(element, Expect(e, JsonValueKind.Array, where).GetArrayLength());
            int i = 0;
            foreach (JsonElement item in e.EnumerateArray())
            {
                // Each callback needs its own copy of the index. One that captured i and ran after
                // the loop would see the final count, 3 for three items, which is past the end.
                int index = i++;
                Read(item, element, $"{where}[{index}]", refs, v => array.SetValue(v, index));
            }
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            Type element = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            int i = 0;
            foreach (JsonElement item in Expect(e, JsonValueKind.Array, where).EnumerateArray())
            {
                int index = i++;
                // A placeholder makes the slot exist before assign writes to it. If item 1 of 3 is
                // a reference, the list still has 3 entries and the later items keep their
                // positions.
                list.Add(element.IsValueType ? Activator.CreateInstance(element) : null);
                Read(item, element, $"{where}[{index}]", refs, v => list[index] = v);
            }
            return list;
        }
        // Components and scene objects are never built from inline JSON; without a converter they
        // can only be given as a "$ref".
        if (type.IsClass && !typeof(Component).IsAssignableFrom(type) && type != typeof(SceneObject) && type.GetConstructor(Type.EmptyTypes) is not null)
        {
            object data = Activator.CreateInstance(type)!;
            ReadFields(data, Expect(e, JsonValueKind.Object, where), where, refs, reserved: []);
            return data;
        }
        throw new ContentException($"{where}: a {type.Name} cannot be written in content here.");
    }

    /// <summary>Assigns every member of <paramref name="json"/> (except the reserved ones) to the public field of that name.</summary>
    internal static void ReadFields(object target, JsonElement json, string where, ReferenceFixups refs, string[] reserved)
    {
        // Fields the JSON leaves out keep what the constructor gave them.
        foreach (JsonProperty p in json.EnumerateObject())
        {
            if (Array.IndexOf(reserved, p.Name) >= 0) continue;
            FieldInfo? f = FieldOf(target.GetType(), p.Name)
                ?? throw new ContentException($"{where}: {target.GetType().Name} has no field '{p.Name}'.");
            Read(p.Value, f.FieldType, $"{where}.{p.Name}", refs, v => f.SetValue(target, v));
        }
    }

    /// <summary>
    /// Misses are cached too, as null, so an unknown name is looked up by reflection only once per
    /// type.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), FieldInfo?> Fields = new();

    /// <summary>
    /// Names are case-sensitive, and a readonly field counts as absent.
    /// </summary>
    private static FieldInfo? FieldOf(Type type, string name) => Fields.GetOrAdd((type, name), static k =>
        k.Item1.GetField(k.Item2, BindingFlags.Instance | BindingFlags.Public) is { IsInitOnly: false } f ? f : null);

    private static object ReadEnum(JsonElement e, Type type, string where)
    {
        if (e.ValueKind == JsonValueKind.Number) return Enum.ToObject(type, e.GetInt32());
        string name = e.GetString() ?? "";
        // TryParse also takes comma-separated names and combines their values.
        return Enum.TryParse(type, name, ignoreCase: false, out object? value)
            ? value!
            : throw new ContentException($"{where}: '{name}' is not a {type.Name}.");
    }

    private static Color ReadColor(JsonElement e, string where)
    {
        if (e.ValueKind == JsonValueKind.String) return Color.FromHex(e.GetString()!);
        // A count of -1 turns off the length check, as both 3 and 4 channels are valid here.
        float[] c = Floats(e, -1, where);
        return c.Length switch
        {
            3 => new Color(c[0], c[1], c[2]),
            4 => new Color(c[0], c[1], c[2], c[3]),
            _ => throw new ContentException($"{where}: a colour has 3 or 4 channels."),
        };
    }

    private static float[] Floats(JsonElement e, int count, string where)
    {
        Expect(e, JsonValueKind.Array, where);
        float[] values = e.EnumerateArray().Select(x => x.GetSingle()).ToArray();
        if (count >= 0 && values.Length != count) throw new ContentException($"{where}: expected {count} numbers, found {values.Length}.");
        return values;
    }

    private static JsonElement Expect(JsonElement e, JsonValueKind kind, string where) =>
        e.ValueKind == kind ? e : throw new ContentException($"{where}: expected {kind}, found {e.ValueKind}.");

    /// <summary>
    /// A ContentException passes through unchanged because wrapping it would put a second path in
    /// front of its message.
    /// </summary>
    private static object? Guard(string where, Func<object?> f)
    {
        try { return f(); }
        catch (ContentException) { throw; }
        catch (Exception ex) { throw new ContentException($"{where}: {ex.Message}", ex); }
    }
}

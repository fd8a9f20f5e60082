using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Quorvix.Platform.SceneGraph;

/// <summary>
/// Copies a template tree. Every component is recreated with its public field values; a field
/// that refers to an object or component inside the template refers to its counterpart in the
/// copy, while outside references stay. Lists and arrays are new containers; instances of
/// [Serializable] classes are copied member by member; other objects (meshes, materials, clips)
/// are shared, as assets are.
/// </summary>
internal static class ObjectCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Fields = new();

    public static SceneObject Copy(SceneObject template)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        SceneObject copy = CopyTree(template, map);
        foreach (var (original, clone) in map.ToArray())
            if (original is Component from) CopyFields(from, clone, map);
        return copy;
    }

    private static SceneObject CopyTree(SceneObject source, Dictionary<object, object> map)
    {
        var o = new SceneObject(source.Name) { Tag = source.Tag, Layer = source.Layer };
        o.LocalPosition = source.LocalPosition;
        o.LocalRotation = source.LocalRotation;
        o.LocalScale = source.LocalScale;
        if (!source.ActiveSelf) o.SetActive(false);
        map[source] = o;
        foreach (Component c in source.Components)
        {
            if (c.IsDestroyed) continue;
            var clone = (Component)Activator.CreateInstance(c.GetType())!;
            o.Attach(clone);
            map[c] = clone;
        }
        foreach (SceneObject child in source.Children)
            CopyTree(child, map).SetParent(o, keepWorldPose: false);
        return o;
    }

    private static void CopyFields(object from, object to, Dictionary<object, object> map)
    {
        foreach (FieldInfo f in FieldsOf(from.GetType()))
            f.SetValue(to, CopyValue(f.GetValue(from), map));
        if (to is Component c) c.Enabled = ((Component)from).Enabled;
    }

    private static FieldInfo[] FieldsOf(Type type) => Fields.GetOrAdd(type, static t =>
        t.GetFields(BindingFlags.Instance | BindingFlags.Public).Where(f => !f.IsInitOnly).ToArray());

    /// <summary>The game's own [Serializable] records; framework types are shared, not taken apart.</summary>
#pragma warning disable SYSLIB0050 // the flag only marks plain data here; nothing is serialised through formatters
    private static bool IsPlainData(Type t) =>
        t.IsSerializable && t.Namespace is { } ns && !ns.StartsWith("System", StringComparison.Ordinal);
#pragma warning restore SYSLIB0050

    private static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string or ValueType:
                return value;
            case SceneObject or Component:
                return map.TryGetValue(value, out object? inside) ? inside : value;
            case Array array:
            {
                var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (object? item in list) copy.Add(CopyValue(item, map));
                return copy;
            }
            default:
                if (!IsPlainData(value.GetType())) return value;
                if (map.TryGetValue(value, out object? seen)) return seen;
                object data = RuntimeHelpers.GetUninitializedObject(value.GetType());
                map[value] = data;
                CopyFields(value, data, map);
                return data;
        }
    }
}

public sealed partial class Scene
{
    /// <summary>Copies a template (detached or in any scene) into this scene, under <paramref name="parent"/> or as a root.</summary>
    public SceneObject Instantiate(SceneObject template, SceneObject? parent = null)
    {
        SceneObject copy = ObjectCopier.Copy(template);
        if (parent is null) AddRoot(copy);
        else copy.SetParent(parent, keepWorldPose: false);
        return copy;
    }

    /// <summary>Copies a template and places the copy at a world pose.</summary>
    public SceneObject Instantiate(SceneObject template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, SceneObject? parent = null)
    {
        SceneObject copy = ObjectCopier.Copy(template);
        copy.SetPositionAndRotation(position, rotation);
        if (parent is null) AddRoot(copy);
        else copy.SetParent(parent, keepWorldPose: true);
        return copy;
    }
}

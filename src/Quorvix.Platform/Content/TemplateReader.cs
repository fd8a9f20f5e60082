/*
 * Turns template JSON into a SceneObject tree in two passes. ReadObject first walks the JSON
 * depth-first, creating each object, then its components, then its children, while references go
 * into one ReferenceFixups shared by the tree. Resolve then fills those references in, once the
 * whole tree exists. Component fields and vectors are converted by ValueReader, and the where
 * string grows with each level so that an error names the place.
 */
using System.Numerics;
using System.Text.Json;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Platform.Content;

/// <summary>
/// Builds a detached object tree from its JSON description:
/// { "name", "tag", "layer", "active", "position": [x,y,z], "rotation": [Euler degrees] or
///   "quaternion": [x,y,z,w], "scale": [x,y,z],
///   "components": [ { "type": "Name", "enabled": bool, ...public fields... } ],
///   (fields whose names are taken by those keys, such as a field "type", go in "fields": { ... })
///   "children": [ ...same shape... ] }
/// Unknown keys, component types and field names are errors, so content cannot silently rot.
/// </summary>
public static class TemplateReader
{
    /// <summary>
    /// A key that ReadObject learns to read has to be added here too, or the check at its start
    /// refuses it.
    /// </summary>
    private static readonly string[] ObjectKeys = ["name", "tag", "layer", "active", "position", "rotation", "quaternion", "scale", "components", "children"];
    private static readonly string[] ComponentKeys = ["type", "enabled", "fields"];

    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static SceneObject Read(string json, string source)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, Options); }
        catch (JsonException e) { throw new ContentException($"{source}: not valid JSON ({e.Message})", e); }
        // The document may be disposed only after the inner Read returns, since pending references
        // keep JsonElements that Resolve still reads.
        using (doc) return Read(doc.RootElement, source);
    }

    public static SceneObject Read(JsonElement json, string source)
    {
        var refs = new ReferenceFixups();
        SceneObject root = ReadObject(json, source, refs);
        refs.Resolve(root);
        return root;
    }

    private static SceneObject ReadObject(JsonElement json, string where, ReferenceFixups refs)
    {
        if (json.ValueKind != JsonValueKind.Object) throw new ContentException($"{where}: an object must be a JSON object.");
        foreach (JsonProperty p in json.EnumerateObject())
            if (Array.IndexOf(ObjectKeys, p.Name) < 0) throw new ContentException($"{where}: unknown key '{p.Name}'.");

        string name = json.TryGetProperty("name", out JsonElement n) ? n.GetString() ?? "" : "";
        where = $"{where}/{name}";
        var o = new SceneObject(name);
        if (json.TryGetProperty("tag", out JsonElement tag)) o.Tag = tag.GetString() ?? "Untagged";
        if (json.TryGetProperty("layer", out JsonElement layer)) o.Layer = layer.GetInt32();
        if (json.TryGetProperty("position", out JsonElement pos)) o.LocalPosition = Value<Vector3>(pos, where + ".position");
        if (json.TryGetProperty("rotation", out JsonElement rot)) o.LocalRotation = Rotations.Euler(Value<Vector3>(rot, where + ".rotation"));
        // Applied after rotation, so it wins when a template gives both.
        if (json.TryGetProperty("quaternion", out JsonElement quat)) o.LocalRotation = Value<Quaternion>(quat, where + ".quaternion");
        if (json.TryGetProperty("scale", out JsonElement scale)) o.LocalScale = Value<Vector3>(scale, where + ".scale");
        if (json.TryGetProperty("active", out JsonElement active) && !active.GetBoolean()) o.SetActive(false);

        if (json.TryGetProperty("components", out JsonElement components))
            foreach (JsonElement c in components.EnumerateArray()) ReadComponent(o, c, where, refs);

        // Each child is complete, with its own subtree, before it is attached; keepWorldPose is
        // false because the pose just read is already relative to the parent.
        if (json.TryGetProperty("children", out JsonElement children))
            foreach (JsonElement c in children.EnumerateArray())
                ReadObject(c, where, refs).SetParent(o, keepWorldPose: false);
        return o;
    }

    private static void ReadComponent(SceneObject o, JsonElement json, string where, ReferenceFixups refs)
    {
        string typeName = json.TryGetProperty("type", out JsonElement t) ? t.GetString() ?? "" : "";
        Type type = ComponentTypes.Find(typeName) ?? throw new ContentException($"{where}: unknown component type '{typeName}'.");
        Component c = o.AddComponent(type);
        if (json.TryGetProperty("enabled", out JsonElement enabled)) c.Enabled = enabled.GetBoolean();
        // ComponentKeys are passed as reserved because they are handled here; the second call, on
        // the nested object, reserves nothing, so a component field called type can be set there.
        ValueReader.ReadFields(c, json, $"{where}:{typeName}", refs, ComponentKeys);
        if (json.TryGetProperty("fields", out JsonElement fields)) ValueReader.ReadFields(c, fields, $"{where}:{typeName}", refs, reserved: []);
    }

    /// <summary>
    /// Relies on ValueReader calling back before Read returns, as result would otherwise still be
    /// the default. The ReferenceFixups is never resolved, so this suits only types without
    /// references, such as Vector3 and Quaternion.
    /// </summary>
    private static T Value<T>(JsonElement e, string where)
    {
        T result = default!;
        ValueReader.Read(e, typeof(T), where, new ReferenceFixups(), v => result = (T)v!);
        return result;
    }
}

/*
 * Turns parsed JSON into a tree of records, driven by the class descriptions in RecordClasses
 * instead of code for each class. Read checks the top object and picks the root class; ReadRecord
 * fills a blank record property by property, and ReadValue calls back into it for nested records
 * and list elements, so the recursion follows the nesting of the JSON. A path such as $.a[2].b
 * grows on the way down and opens the error messages. A mismatch throws a ToolException, so a
 * partly filled tree is never returned.
 */
using System.Text.Json;
using Quorvix.Game.Records;

namespace Quorvix.FileTool;

/// <summary>
/// Builds a record tree from the JSON <see cref="RecordJsonWriter"/> prints. Missing members stay
/// zero, false or null, as in decoded records; lists grow one element at a time; equal block and
/// player ids become one shared string, as the game shares them.
/// </summary>
internal sealed class RecordJsonReader
{
    /// <summary>
    /// Maps each id to the first instance read. Read makes a new reader per call, so the sharing
    /// spans one tree and does not carry over to the next.
    /// </summary>
    readonly Dictionary<string, string> identifiers = new(StringComparer.Ordinal);

    public static IRecordRoot Read(JsonElement json)
    {
        if (json.ValueKind != JsonValueKind.Object)
            throw new ToolException("the JSON is not an object");
        if (!json.TryGetProperty(RecordJsonWriter.RootMember, out var rootName) || rootName.ValueKind != JsonValueKind.String)
            throw new ToolException($"the JSON has no \"{RecordJsonWriter.RootMember}\" string naming the root class");
        var type = RecordClasses.FindRoot(rootName.GetString()!)
            ?? throw new ToolException($"\"{rootName.GetString()}\" is not a root class (ConstructionSave, World, GameDataSave)");
        return (IRecordRoot)new RecordJsonReader().ReadRecord(json, type, "$");
    }

    object ReadRecord(JsonElement json, RecordClass type, string path)
    {
        if (json.ValueKind != JsonValueKind.Object)
            throw Expected(path, $"a {type.Name} object", json);
        var record = type.CreateBlank();
        foreach (var property in json.EnumerateObject())
        {
            // Read has already used the class name. Nested paths are always longer than "$", so a
            // "$root" inside a nested object is not skipped but looked up like any other name.
            if (path == "$" && property.Name == RecordJsonWriter.RootMember)
                continue;
            var member = type.FindMember(property.Name)
                ?? throw new ToolException($"{path}: {type.Name} has no member \"{property.Name}\"");
            // A name that occurs twice in the JSON is set twice, so the last value stays.
            member.Set(record, ReadValue(property.Value, member, $"{path}.{property.Name}"));
        }
        return record;
    }

    MemberValue ReadValue(JsonElement json, RecordMember member, string path)
    {
        switch (member.Kind)
        {
            case MemberKind.Boolean:
                return json.ValueKind is JsonValueKind.True or JsonValueKind.False
                    ? MemberValue.Of(json.GetBoolean())
                    : throw Expected(path, "true or false", json);
            case MemberKind.Int32:
            case MemberKind.Enum:
                // TryGetInt32 is false for a fraction or a number out of range, so 1.5 and
                // 2147483648 are refused, not rounded or wrapped.
                return json.ValueKind == JsonValueKind.Number && json.TryGetInt32(out int number)
                    ? MemberValue.Of(number)
                    : throw Expected(path, "a 32-bit integer", json);
            case MemberKind.Single:
                return MemberValue.Of(ReadSingle(json, path));
        }

        // The kinds above have already returned or thrown, so null is accepted only for strings,
        // records and lists; for a Boolean or a number it is an error.
        if (json.ValueKind == JsonValueKind.Null)
            return MemberValue.Of((object?)null);
        switch (member.Kind)
        {
            case MemberKind.String:
                if (json.ValueKind != JsonValueKind.String)
                    throw Expected(path, "a string or null", json);
                string text = json.GetString()!;
                return MemberValue.Of(member.IsIdentifier ? Shared(text) : text);
            case MemberKind.Record:
                return MemberValue.Of(ReadRecord(json, member.Record!, path));
            default:
                if (json.ValueKind != JsonValueKind.Array)
                    throw Expected(path, "an array or null", json);
                var list = member.Record!.ListOf.CreateEmpty();
                int index = 0;
                foreach (var element in json.EnumerateArray())
                {
                    // A null element keeps its place, so the elements after it keep their indexes.
                    list.Add(element.ValueKind == JsonValueKind.Null ? null : ReadRecord(element, member.Record, $"{path}[{index}]"));
                    index++;
                }
                return MemberValue.Of(list);
        }
    }

    static float ReadSingle(JsonElement json, string path)
    {
        // TryGetSingle can succeed with infinity for a number too large for a float, such as 1e39.
        // The finite test sends that to the error below, so infinities come only from the strings.
        if (json.ValueKind == JsonValueKind.Number && json.TryGetSingle(out float value) && float.IsFinite(value))
            return value;
        if (json.ValueKind == JsonValueKind.String)
        {
            switch (json.GetString())
            {
                case "NaN": return float.NaN;
                case "Infinity": return float.PositiveInfinity;
                case "-Infinity": return float.NegativeInfinity;
            }
        }
        throw Expected(path, "a 32-bit float", json);
    }

    string Shared(string id)
    {
        if (identifiers.TryGetValue(id, out var shared))
            return shared;
        identifiers.Add(id, id);
        return id;
    }

    static ToolException Expected(string path, string what, JsonElement found) =>
        new($"{path}: expected {what}, found {found.ValueKind.ToString().ToLowerInvariant()}");
}

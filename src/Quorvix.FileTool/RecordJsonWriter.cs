/*
 * Walks a record tree depth first and prints it through a Utf8JsonWriter, using the member lists
 * in RecordClasses. Write opens the root object and adds the class name that RecordJsonReader
 * needs to choose a type; WriteMembers then picks a form by member kind, and WriteRecord and
 * WriteList lead back to it for nested data. Flushing the writer is left to the caller.
 */
using System.Collections;
using System.Text.Json;
using Quorvix.Game.Records;

namespace Quorvix.FileTool;

/// <summary>
/// A record tree as JSON: "$root" first, then the fields under their own names in stream order;
/// enumerations as integers, floats in shortest round-trip form (non-finite ones as "NaN",
/// "Infinity", "-Infinity", which JSON numbers cannot hold).
/// </summary>
internal static class RecordJsonWriter
{
    /// <summary>
    /// The reader finds and skips the root name through this same constant, which keeps the two
    /// sides in step.
    /// </summary>
    public const string RootMember = "$root";

    public static void Write(IRecordRoot root, Utf8JsonWriter json)
    {
        var type = RecordClasses.RootOf(root.GetType());
        json.WriteStartObject();
        json.WriteString(RootMember, type.Name);
        WriteMembers(root, type, json);
        json.WriteEndObject();
    }

    static void WriteRecord(object? record, RecordClass type, Utf8JsonWriter json)
    {
        if (record is null)
        {
            json.WriteNullValue();
            return;
        }
        json.WriteStartObject();
        WriteMembers(record, type, json);
        json.WriteEndObject();
    }

    static void WriteMembers(object record, RecordClass type, Utf8JsonWriter json)
    {
        foreach (var member in type.Members)
        {
            // Once the name is out, exactly one value must follow, which is why the helpers write
            // an explicit null for a missing reference and don't just return.
            json.WritePropertyName(member.Name);
            var value = member.Get(record);
            switch (member.Kind)
            {
                case MemberKind.Boolean: json.WriteBooleanValue(value.AsBoolean); break;
                case MemberKind.Int32:
                case MemberKind.Enum: json.WriteNumberValue(value.AsInt32); break;
                case MemberKind.Single: WriteSingle(value.AsSingle, json); break;
                case MemberKind.String: WriteString(value.Reference as string, json); break;
                case MemberKind.Record: WriteRecord(value.Reference, member.Record!, json); break;
                default: WriteList(value.Reference as IList, member.Record!, json); break;
            }
        }
    }

    static void WriteList(IList? list, RecordClass element, Utf8JsonWriter json)
    {
        if (list is null)
        {
            json.WriteNullValue();
            return;
        }
        json.WriteStartArray();
        // A null item becomes a JSON null through WriteRecord, so the array has as many elements
        // as the list.
        foreach (var item in list)
            WriteRecord(item, element, json);
        json.WriteEndArray();
    }

    static void WriteString(string? value, Utf8JsonWriter json)
    {
        if (value is null)
            json.WriteNullValue();
        else
            json.WriteStringValue(value);
    }

    static void WriteSingle(float value, Utf8JsonWriter json)
    {
        // WriteNumberValue throws on NaN and the infinities. NaN is tested before the sign because
        // NaN > 0 is false, which would print it as "-Infinity".
        if (float.IsFinite(value))
            json.WriteNumberValue(value);
        else
            json.WriteStringValue(float.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity");
    }
}

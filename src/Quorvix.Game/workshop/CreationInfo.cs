using System.Buffers;
using System.Text.Json;

namespace Quorvix.Game.Workshop;

/// <summary>
/// The workshop's record of one published creation. Its JSON form is compact, members in declaration
/// order, a null string written as "". Reading accepts members in any order, skips unknown ones and
/// takes numbers in integer or floating notation.
/// </summary>
[Serializable]
public sealed class CreationInfo
{
    /// <summary>Longest title or user name the workshop accepts.</summary>
    public const int MaxTextLength = 100;

    public string name = "";
    /// <summary>Publication time, tagged as <see cref="TaggedTime"/> describes.</summary>
    public long date_creation;
    public string creator_name = "";
    public int rating;
    /// <summary>Written as ""; on reading, the record's key in the catalogue.</summary>
    public string creation_id = "";

    public void WriteJson(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteString("name", name ?? "");
        writer.WriteNumber("date_creation", date_creation);
        writer.WriteString("creator_name", creator_name ?? "");
        writer.WriteNumber("rating", rating);
        writer.WriteString("creation_id", "");
        writer.WriteEndObject();
    }

    public byte[] ToJson()
    {
        var buffer = new ArrayBufferWriter<byte>(128);
        using (var writer = new Utf8JsonWriter(buffer)) WriteJson(writer);
        return buffer.WrittenSpan.ToArray();
    }

    /// <exception cref="FormatException">Not a JSON object, or a member of the wrong type.</exception>
    public static CreationInfo FromJson(ReadOnlySpan<byte> json)
    {
        try
        {
            using JsonDocument document = JsonDocument.Parse(json.ToArray(), new JsonDocumentOptions { MaxDepth = 8 });
            return FromJson(document.RootElement);
        }
        catch (JsonException e)
        {
            throw new FormatException($"Not a creation record: {e.Message}", e);
        }
    }

    /// <exception cref="FormatException">Not a JSON object, or a member of the wrong type.</exception>
    public static CreationInfo FromJson(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object) throw new FormatException($"A creation record is a JSON object, not {element.ValueKind}.");
        var info = new CreationInfo();
        foreach (JsonProperty member in element.EnumerateObject())
        {
            switch (member.Name)
            {
                case "name": info.name = String(member); break;
                case "date_creation": info.date_creation = Int64(member); break;
                case "creator_name": info.creator_name = String(member); break;
                case "rating": info.rating = (int)Math.Clamp(Int64(member), int.MinValue, int.MaxValue); break;
                case "creation_id": info.creation_id = String(member); break;
            }
        }
        return info;
    }

    static string String(JsonProperty member) => member.Value.ValueKind switch
    {
        JsonValueKind.String => member.Value.GetString()!,
        JsonValueKind.Null => "",
        _ => throw new FormatException($"\"{member.Name}\" must be a string."),
    };

    static long Int64(JsonProperty member)
    {
        JsonElement v = member.Value;
        if (v.ValueKind != JsonValueKind.Number) throw new FormatException($"\"{member.Name}\" must be a number.");
        if (v.TryGetInt64(out long whole)) return whole;
        double d = v.GetDouble();
        // Floating notation of a 64-bit value: saturate rather than wrap.
        if (double.IsNaN(d)) throw new FormatException($"\"{member.Name}\" is not a number.");
        return d >= 9.2233720368547758E18 ? long.MaxValue : d <= -9.2233720368547758E18 ? long.MinValue : (long)d;
    }
}

/*
 * Turns timeline JSON into a list of events sorted by time. Read loads the file and hands its text
 * to Parse, which requires a list at the top and passes each element, with its place in the file,
 * to Event. Event first checks each field on its own, then which fields may stand together. I/O
 * failures, denied access, bad JSON and broken rules all end as a SimInputException whose message
 * starts with the path or source name.
 */
using System.Text.Json;
using Quorvix.Platform.Input;

namespace Quorvix.Sim.Timeline;

/// <summary>
/// Reads a timeline: a JSON list of events such as {"t": 0, "key": "w", "down": true} or
/// {"t": 2, "control": 0, "level": 0.5}. Anything it does not understand is an error naming the event.
/// </summary>
internal static class TimelineReader
{
    /// <summary>
    /// A valid timeline is a list of flat objects, two levels deep, so the depth limit only stops
    /// input that Event would refuse anyway.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 8, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static List<TimelineEvent> Read(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SimInputException($"{path}: {e.Message}");
        }
        return Parse(text, path);
    }

    public static List<TimelineEvent> Parse(string json, string source)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            throw new SimInputException($"{source}: bad JSON: {e.Message}");
        }
        // Event copies plain values out of the elements, so nothing in the returned list depends
        // on the document after it is disposed.
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Array)
                throw new SimInputException($"{source}: a timeline is a JSON list of events");
            var events = new List<TimelineEvent>();
            // Counted from 0 in file order and before the sort, so an event's Index still points
            // to its place in the file.
            int i = 0;
            foreach (JsonElement e in document.RootElement.EnumerateArray())
                events.Add(Event(e, i++, source));
            // Events at the same time keep their file order.
            return [.. events.OrderBy(e => e.T)];
        }
    }

    private static TimelineEvent Event(JsonElement e, int index, string source)
    {
        string where = $"{source}: event {index}";
        if (e.ValueKind != JsonValueKind.Object) throw new SimInputException($"{where} is not an object");
        double? t = null;
        KeyCode? key = null;
        int? control = null;
        bool? down = null;
        float? level = null;
        // A field given twice is checked both times and the last value wins, because each pass
        // overwrites the local.
        foreach (JsonProperty p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                // Each name has a guarded case for good values, then a bare case that catches the
                // rest, so the order of the pair matters. The kind is tested first because
                // TryGetDouble throws on a non-number. For example, -1 fails v >= 0 and 1e999
                // reads as infinity; both drop to the error below.
                case "t" when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetDouble(out double v) && double.IsFinite(v) && v >= 0:
                    t = v;
                    break;
                case "t":
                    throw new SimInputException($"{where}: \"t\" must be a number of seconds, 0 or more");
                case "key" when p.Value.ValueKind == JsonValueKind.String:
                    string name = p.Value.GetString()!;
                    key = KeyNames.TryParse(name, out KeyCode k) ? k : throw new SimInputException($"{where}: unknown key \"{name}\"");
                    break;
                case "key":
                    throw new SimInputException($"{where}: \"key\" must be a key name such as \"W\" or \"Space\"");
                // TryGetInt32 is false for a fraction such as 1.5 and for numbers beyond the int
                // range, so those reach the error too.
                case "control" when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int c) && c >= 0:
                    control = c;
                    break;
                case "control":
                    throw new SimInputException($"{where}: \"control\" must be an index, 0 or more");
                case "down" when p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False:
                    down = p.Value.GetBoolean();
                    break;
                case "down":
                    throw new SimInputException($"{where}: \"down\" must be true or false");
                // Only finiteness is checked, not a range: -2 passes, while 1e39 overflows a float
                // to infinity and is refused.
                case "level" when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out float l) && float.IsFinite(l):
                    level = l;
                    break;
                case "level":
                    throw new SimInputException($"{where}: \"level\" must be a number");
                default:
                    throw new SimInputException($"{where}: unknown field \"{p.Name}\"");
            }
        }
        if (t is null) throw new SimInputException($"{where} has no \"t\"");
        // The two tests are equal when both fields are missing or both are present, and either way
        // the event is refused.
        if ((key is null) == (control is null)) throw new SimInputException($"{where} needs exactly one of \"key\" and \"control\"");
        if (key is not null && down is null) throw new SimInputException($"{where}: a key event needs \"down\"");
        if (key is not null && level is not null) throw new SimInputException($"{where}: keys have no \"level\"");
        // A control takes one of the two, not both: with "level": 0.5 alone the tests give true
        // and false, which differ, so the event passes.
        if (control is not null && (down is null) == (level is null)) throw new SimInputException($"{where}: a control event needs \"down\" or \"level\"");
        return new TimelineEvent(t.Value, key, control, down, level) { Index = index };
    }
}

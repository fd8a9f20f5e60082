/*
 * Collects the string values of the JSON files in the content library's ui and lang folders and
 * looks up each code point in InterfaceFonts.Codepoints. Misses are gathered over all files before
 * the one assertion, so a failure lists them together.
 */
using System.Text.Json;
using Quorvix.Desktop.Rendering;
using Quorvix.Platform.Content;

namespace Quorvix.Desktop.Tests;

/// <summary>Every character the interface and the language tables can show has a glyph in the interface font's atlas.</summary>
public sealed class InterfaceGlyphTests
{
    [Fact]
    public void Every_character_of_the_interface_texts_is_in_the_font_atlas()
    {
        var atlas = InterfaceFonts.Codepoints().ToHashSet();
        string content = ContentLibrary.Locate().Root;
        var missing = new SortedSet<string>();
        foreach (string file in Directory.GetFiles(Path.Combine(content, "ui"), "*.json", SearchOption.AllDirectories)
                     .Concat(Directory.GetFiles(Path.Combine(content, "lang"), "*.json")))
        {
            using JsonDocument json = JsonDocument.Parse(File.ReadAllText(file));
            foreach (string text in Strings(json.RootElement))
                for (int i = 0; i < text.Length; i += char.IsSurrogatePair(text, i) ? 2 : 1)
                {
                    int c = char.ConvertToUtf32(text, i);
                    // Codes below 32, such as a line feed in a text, need no glyph; the set keeps
                    // a repeated miss in one file as one entry.
                    if (c >= 32 && !atlas.Contains(c)) missing.Add($"U+{c:X4} '{char.ConvertFromUtf32(c)}' in {Path.GetFileName(file)}");
                }
        }
        Assert.Empty(missing);
    }

    /// <summary>
    /// Goes down through objects and arrays; property names are not yielded, only values.
    /// </summary>
    private static IEnumerable<string> Strings(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => [e.GetString()!],
        JsonValueKind.Object => e.EnumerateObject().SelectMany(p => Strings(p.Value)),
        JsonValueKind.Array => e.EnumerateArray().SelectMany(Strings),
        _ => [],
    };
}

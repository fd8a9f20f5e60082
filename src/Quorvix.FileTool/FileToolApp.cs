/*
 * Run picks a command by the shape of the arguments and hands it to Guard, which turns its outcome
 * into an exit code. Dump and check share Decode, from record bytes to a root object; pack goes
 * the other way, from JSON to a root that RecordFile writes. Input passes through BoundedFile, so
 * its size limit holds for both formats.
 */
using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Quorvix.Game.Records;

namespace Quorvix.FileTool;

/// <summary>
/// quorvix-file: prints creation, world and player files as JSON, writes them back from JSON, and
/// checks them. Every failure is one line on standard error: exit 1 for bad input, 2 for bad usage.
/// </summary>
internal static class FileToolApp
{
    public const int Ok = 0;
    public const int BadInput = 1;
    public const int BadUsage = 2;

    const string Usage = "usage: quorvix-file dump PATH | pack JSON_PATH OUT_PATH | check PATH";

    static readonly JsonWriterOptions JsonOutput = new() { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    static readonly JsonDocumentOptions JsonInput = new() { MaxDepth = 64 };

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        switch (args)
        {
            case ["dump", var path]:
                return Guard(stderr, "error: ", () => Dump(path, stdout));
            case ["pack", var json, var output]:
                return Guard(stderr, "error: ", () => Pack(json, output));
            case ["check", var path]:
                // Decoding is the whole check: success prints the name of the root's class,
                // failure reaches Guard with the "invalid: " prefix.
                return Guard(stderr, "invalid: ", () => stdout.WriteLine(RecordClasses.RootOf(Decode(path).GetType()).Name));
            default:
                stderr.WriteLine(Usage);
                return BadUsage;
        }
    }

    static void Dump(string path, TextWriter stdout)
    {
        var root = Decode(path);
        var buffer = new ArrayBufferWriter<byte>();
        // The writer must be disposed before the buffer is read, since disposing flushes its last
        // bytes.
        using (var json = new Utf8JsonWriter(buffer, JsonOutput))
            RecordJsonWriter.Write(root, json);
        stdout.WriteLine(Encoding.UTF8.GetString(buffer.WrittenSpan));
    }

    static void Pack(string jsonPath, string outputPath)
    {
        var text = BoundedFile.Read(jsonPath);
        IRecordRoot root;
        try
        {
            // The root is built while the document is open, because its elements cannot be read
            // after disposal. A JsonException from parsing or from the reader is reported with the
            // path, before any output is written.
            using var document = JsonDocument.Parse(text, JsonInput);
            root = RecordJsonReader.Read(document.RootElement);
        }
        catch (JsonException e)
        {
            throw new ToolException($"{jsonPath}: bad JSON: {e.Message}");
        }
        // Replaced whole and flushed, as the game writes its saves.
        RecordFile.Write(Path.GetFullPath(outputPath), root);
    }

    static IRecordRoot Decode(string path)
    {
        try
        {
            return RecordStream.Decode(BoundedFile.Read(path));
        }
        catch (RecordDecodeException e)
        {
            throw new ToolException($"{path}: {e.Message}");
        }
    }

    /// <summary>
    /// Just the listed exception types become BadInput, so a new kind of expected failure must be
    /// one of them or be wrapped in ToolException, as Decode does.
    /// </summary>
    static int Guard(TextWriter stderr, string prefix, Action command)
    {
        try
        {
            command();
            return Ok;
        }
        catch (Exception e) when (e is ToolException or IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine(prefix + OneLine(e.Message));
            return BadInput;
        }
    }

    /// <summary>
    /// Exception messages can span lines; "a\r\nb" becomes "a b".
    /// </summary>
    static string OneLine(string message) => message.ReplaceLineEndings(" ").Trim();
}

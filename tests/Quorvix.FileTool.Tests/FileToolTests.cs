/*
 * Runs the record file tool in process through FileToolApp.Run and checks its dump, pack and check
 * commands by exit code, standard output and standard error. Inputs are records encoded by
 * RecordStream, or JSON text, written into a temporary folder. The central property is the round
 * trip: dump turns a binary record into JSON, and pack must turn that JSON into a file that dumps
 * alike, and for the sample save matches the encoder byte for byte. The exit code is 0 for
 * success, 1 for bad input and 2 for wrong usage.
 */
using System.Text.Json;
using Quorvix.Game.Records;
using Quorvix.Platform.Input;

namespace Quorvix.FileTool.Tests;

public sealed class FileToolTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case has its own folder and fixed
    /// names such as "in" and "out" cannot clash.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("quorvix-file-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    string PathOf(string name) => Path.Combine(folder, name);

    static (int Code, string Out, string Err) Run(params string[] args)
    {
        // The tool writes to these instead of the console, so both streams can be compared as
        // text.
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = FileToolApp.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    string Save(string name, IRecordRoot root)
    {
        string path = PathOf(name);
        File.WriteAllBytes(path, RecordStream.Encode(root));
        return path;
    }

    static ConstructionSave CubeAndWheel()
    {
        // The name is copied into a string object of its own, while user_id is the same literal
        // object in both blocks. Which strings are shared by reference matters to the pack test,
        // which expects ids shared and names not.
        ConstructionBlock Block(string name, string id, float x) => new()
        {
            name = new string(name),
            user_id = "PlayerPlayerPlayer01",
            id = id,
            color = new ObjectColor(0.1f, 0.5f, 1f),
            trs = new TRS { xp = x, wa = 1, xs = 1, ys = 1, zs = 1 },
        };
        var save = new ConstructionSave { name = "my car", blocks = [] };
        save.blocks.Add(Block("cube", "AAAAAAAAAA", 0));
        save.blocks.Add(Block("wheel", "BBBBBBBBBB", 1.5f));
        // The wheel and the button target take the id from the block itself, so they hold the same
        // string object and not just equal text.
        save.wheels!.Add(new ConstructionWheel(save.blocks[1].id) { type = WheelType.lead });
        var button = new CustomButtonData { keyboard_button = KeyCode.Escape };
        button.targets!.Add(new CustomButtonTarget { obj_id = save.blocks[1].id, direction = 1 });
        save.custom_buttons!.Add(button);
        return save;
    }

    [Fact]
    public void Dump_prints_the_root_class_first_then_fields_by_name_with_enums_as_integers_and_short_floats()
    {
        var (code, output, error) = Run("dump", Save("car.qx2", CubeAndWheel()));

        Assert.Equal((0, ""), (code, error));
        using var json = JsonDocument.Parse(output);
        var root = json.RootElement;
        // EnumerateObject yields members in document order, so this pins the order as well as the
        // set. Springs must appear although the sample adds none.
        Assert.Equal(["$root", "is_static", "name", "blocks", "custom_buttons", "wheels", "springs"], root.EnumerateObject().Select(p => p.Name));
        Assert.Equal("ConstructionSave", root.GetProperty("$root").GetString());
        Assert.Equal("wheel", root.GetProperty("blocks")[1].GetProperty("name").GetString());
        Assert.Equal(2, root.GetProperty("wheels")[0].GetProperty("type").GetInt32());
        Assert.Equal(27, root.GetProperty("custom_buttons")[0].GetProperty("keyboard_button").GetInt32());
        // The sample never sets this member; a null is still printed, not left out.
        Assert.Equal(JsonValueKind.Null, root.GetProperty("custom_buttons")[0].GetProperty("sensor_obj_id").ValueKind);
        // The raw text shows the digits as written: 0.1f widened to a double would print as
        // 0.10000000149011612 and fail here.
        Assert.Equal("0.1", root.GetProperty("blocks")[0].GetProperty("color").GetProperty("r").GetRawText());
        Assert.Equal("1.5", root.GetProperty("blocks")[1].GetProperty("trs").GetProperty("xp").GetRawText());
    }

    [Fact]
    public void Pack_of_a_dump_gives_back_the_encoders_bytes_sharing_ids_and_not_names()
    {
        // The expected bytes come from a separate, equal graph, encoded without passing through
        // the tool.
        var original = RecordStream.Encode(CubeAndWheel());
        string json = PathOf("car.json");
        File.WriteAllText(json, Run("dump", Save("car.qx2", CubeAndWheel())).Out);

        var (code, _, error) = Run("pack", json, PathOf("packed.qx2"));

        Assert.Equal((0, ""), (code, error));
        Assert.Equal(Convert.ToHexString(original), Convert.ToHexString(File.ReadAllBytes(PathOf("packed.qx2"))));
    }

    [Fact]
    public void Dump_of_a_packed_file_prints_the_same_json_for_every_root_class_and_odd_floats()
    {
        var odd = CubeAndWheel();
        // NaN and the infinities have no JSON number form, and the others test the sign of zero,
        // the smallest and largest magnitudes and a small value. The test compares printed text,
        // since NaN would not equal itself under the float operator.
        odd.blocks![0].trs = new TRS { xp = float.NaN, yp = float.PositiveInfinity, zp = float.NegativeInfinity, xa = -0f, ya = float.Epsilon, za = float.MaxValue, wa = 1e-7f };
        var world = new World();
        world.w_creation!.Add(new WorldCreation { x_pos = 3, y_pos = -2.25f, construction = odd });
        var player = new GameDataSave { user_id = "PlayerPlayerPlayer01" };
        player.votes!.Add(new Vote { id = "creation", vote = -1 });

        // The odd save is tried both as a root and nested in a world; the bare ConstructionSave
        // covers a root with nothing added.
        foreach (var root in new IRecordRoot[] { odd, world, player, new ConstructionSave() })
        {
            string first = Run("dump", Save("in.bin", root)).Out;
            File.WriteAllText(PathOf("in.json"), first);
            Assert.Equal(0, Run("pack", PathOf("in.json"), PathOf("out.bin")).Code);

            var (code, second, error) = Run("dump", PathOf("out.bin"));

            Assert.Equal((0, ""), (code, error));
            Assert.Equal(first, second);
        }
    }

    [Fact]
    public void Pack_leaves_missing_members_zero_false_or_null_as_a_decoded_record_would()
    {
        // Members are missing at three levels here: in the root, in the block and in its color.
        File.WriteAllText(PathOf("min.json"), """{ "$root": "ConstructionSave", "blocks": [ { "color": { "r": 0.5 } } ] }""");

        Assert.Equal(0, Run("pack", PathOf("min.json"), PathOf("min.qx2")).Code);

        var save = RecordStream.Decode<ConstructionSave>(File.ReadAllBytes(PathOf("min.qx2")));
        // A new ConstructionSave starts with a list here, as the sample save relies on; null shows
        // that pack does not fall back on those starting values.
        Assert.Null(save.custom_buttons);
        Assert.Null(save.name);
        var block = Assert.Single(save.blocks!);
        // A .NET list takes capacity 4 at its first Add, while one sized to its single element
        // would have 1.
        Assert.Equal(4, save.blocks!.Capacity);
        Assert.Equal((0.5f, 0f), (block.color!.r, block.color.a));
        Assert.Null(block.trs);
    }

    [Theory]
    [InlineData(typeof(ConstructionSave))]
    [InlineData(typeof(World))]
    [InlineData(typeof(GameDataSave))]
    public void Check_prints_the_root_class_of_a_good_file(Type root)
    {
        var (code, output, error) = Run("check", Save("good", (IRecordRoot)Activator.CreateInstance(root)!));

        Assert.Equal((0, root.Name, ""), (code, output.Trim(), error));
    }

    /// <summary>
    /// Empty content means that no input file is written, and "truncated" is a keyword for a cut
    /// binary record, not text to write. Among the less obvious rows, TRS is a record class but not
    /// a root, and 1e39 lies beyond the largest float, about 3.4e38.
    /// </summary>
    public static TheoryData<string, string, string> BadInputs => new()
    {
        // case, file content written to "in" (or null for none), the arguments with {in} and {out}
        { "missing file", "", "dump {missing}" },
        { "truncated stream", "truncated", "dump {in}" },
        { "truncated stream, checked", "truncated", "check {in}" },
        { "missing file, checked", "", "check {missing}" },
        { "not JSON", "{ nope", "pack {in} {out}" },
        { "JSON without a root", """{ "name": "x" }""", "pack {in} {out}" },
        { "unknown root class", """{ "$root": "TRS" }""", "pack {in} {out}" },
        { "unknown member", """{ "$root": "ConstructionSave", "nmae": "x" }""", "pack {in} {out}" },
        { "wrong member type", """{ "$root": "ConstructionSave", "is_static": 1 }""", "pack {in} {out}" },
        { "float out of range", """{ "$root": "World", "w_creation": [ { "x_pos": 1e39 } ] }""", "pack {in} {out}" },
        { "too deep", new string('[', 100_000), "pack {in} {out}" },
        { "missing JSON file", "", "pack {missing} {out}" },
    };

    [Theory]
    [MemberData(nameof(BadInputs))]
    public void Bad_input_gives_one_line_on_stderr_and_exit_1(string fault, string content, string command)
    {
        string input = PathOf("in");
        // The encoded sample must be longer than 100 bytes: a shorter one would make the range
        // throw, and one of exactly 100 would not be cut.
        if (content == "truncated")
            File.WriteAllBytes(input, RecordStream.Encode(CubeAndWheel())[..100]);
        else if (content.Length > 0)
            File.WriteAllText(input, content);
        // The placeholders are filled in before the split, so the temporary path must contain no
        // spaces.
        var args = command.Replace("{in}", input).Replace("{out}", PathOf("out")).Replace("{missing}", PathOf("missing")).Split(' ');

        var (code, output, error) = Run(args);

        Assert.True(code == 1, fault);
        Assert.Equal("", output);
        // Only line ends at the tail are trimmed, so a message spread over several lines, such as
        // a stack trace, would fail.
        Assert.Single(error.TrimEnd('\n').Split('\n'));
        Assert.StartsWith(args[0] == "check" ? "invalid: " : "error: ", error);
        // A failed pack must not leave an output file behind; dump and check are given no output
        // path.
        Assert.False(File.Exists(PathOf("out")), fault);
    }

    /// <summary>
    /// The rows are no command at all, a command without its file, pack without its output, and an
    /// unknown command.
    /// </summary>
    [Theory]
    [InlineData]
    [InlineData("dump")]
    [InlineData("pack", "only-one")]
    [InlineData("unpack", "a", "b")]
    public void Wrong_usage_prints_the_usage_and_exits_2(params string[] args)
    {
        var (code, output, error) = Run(args);

        Assert.Equal((2, ""), (code, output));
        Assert.StartsWith("usage: quorvix-file", error);
    }
}

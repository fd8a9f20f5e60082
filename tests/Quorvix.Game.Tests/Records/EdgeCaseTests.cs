/*
 * Runs a table of named cases through RecordStream, one theory row per name. Cases that start from
 * a record go through EncodesWith, which looks for expected runs of bytes in the output and then
 * checks the way back. Cases that start from a hand-built stream go through Decodes, as the
 * encoder would not write such streams. Both compare their decoded tree with NrbfCrossCheck as
 * well. Object numbers inside the expected runs make them sensitive to numbering, not just to
 * content.
 */
using System.Text;
using Quorvix.Game.Records;
using Quorvix.Platform.Input;

namespace Quorvix.Game.Tests.Records;

public class EdgeCaseTests
{
    static readonly string Blocks = StreamBuilder.ListOf("ConstructionBlock");

    /// <summary>
    /// The root's class record without header or library, for use as a fragment to search for. What
    /// follows it depends on the name: a null name takes no number and the first list is 3, while
    /// an empty string takes 3 itself and moves the list to 4.
    /// </summary>
    static StreamBuilder SaveClass(int library = 2) =>
        new StreamBuilder().Class(1, "ConstructionSave", library,
            M.Bool("is_static"), M.Str("name"), M.Sys("blocks", Blocks),
            M.Sys("custom_buttons", StreamBuilder.ListOf("CustomButtonData")),
            M.Sys("wheels", StreamBuilder.ListOf("ConstructionWheel")),
            M.Sys("springs", StreamBuilder.ListOf("SpringsDatas")));

    /// <summary>
    /// Adds one at a time, so the list grows as in normal use: 4 slots for up to four blocks, 8
    /// from the fifth on. Five blocks therefore leave 3 empty slots. The ids differ, such as
    /// ID00000003 for the fourth, so none is a repeat.
    /// </summary>
    static ConstructionSave WithBlocks(int count)
    {
        var save = new ConstructionSave { blocks = [] };
        for (int i = 0; i < count; i++)
            save.blocks.Add(RecordTrees.Block("cube", $"ID{i:D8}", i));
        return save;
    }

    /// <summary>Encodes, checks the stream holds each expected run of records, and that it decodes back to the same tree.</summary>
    static byte[] EncodesWith(IRecordRoot record, params StreamBuilder[] fragments)
    {
        var bytes = RecordStream.Encode(record);
        foreach (var fragment in fragments)
            Assert.True(Contains(bytes, fragment.ToArray()), $"missing {Convert.ToHexString(fragment.ToArray())}");
        // No type is named here, so the decoder has to find the kind of root in the stream itself.
        var decoded = RecordStream.Decode(bytes);
        RecordTrees.AssertEqual(record, decoded);
        NrbfCrossCheck.AssertAgrees(bytes, decoded);
        return bytes;
    }

    static ConstructionSave Decodes(StreamBuilder stream)
    {
        var bytes = stream.ToArray();
        var decoded = RecordStream.Decode<ConstructionSave>(bytes);
        NrbfCrossCheck.AssertAgrees(bytes, decoded);
        return decoded;
    }

    /// <summary>
    /// Finds the run anywhere in the stream, so a case that cares about position has to include
    /// neighbouring records, for instance End.
    /// </summary>
    static bool Contains(byte[] haystack, byte[] needle) => haystack.AsSpan().IndexOf(needle) >= 0;

    static int Count(byte[] haystack, byte[] needle)
    {
        int count = 0;
        // The search goes on one byte after each match, so overlapping matches count too. It stops
        // when IndexOf gives -1.
        for (var rest = haystack.AsSpan(); rest.IndexOf(needle) is var at and >= 0; rest = rest[(at + 1)..])
            count++;
        return count;
    }

    /// <summary>
    /// Each case is a delegate that runs only when its row is executed, so a failing case does not
    /// stop the others. The key is both the test's name and its lookup, and must be unique.
    /// </summary>
    static readonly Dictionary<string, Action> Cases = new()
    {
        ["empty creation: four zero-length arrays, one per element class"] = () =>
            EncodesWith(new ConstructionSave { blocks = [] },
                new StreamBuilder().Array(7, 0, "ConstructionBlock").Array(8, 0, "CustomButtonData")
                    .Array(9, 0, "ConstructionWheel").Array(10, 0, "SpringsDatas").End()),

        ["two empty lists of one element class share one array"] = () =>
        {
            var save = new ConstructionSave { blocks = [], custom_buttons = [new CustomButtonData(), new CustomButtonData()] };
            // Empty lists of one element type use a single static array in List<T>. Both target
            // lists therefore refer to object 18, which is written once, directly before the end.
            EncodesWith(save,
                new StreamBuilder().ClassWithId(16, 14).Ref(18).Int(0).Int(0),
                new StreamBuilder().Array(18, 0, "CustomButtonTarget").End());
        },

        ["5 elements: array of 8 ending in a null run of 3"] = () =>
            EncodesWith(WithBlocks(5),
                new StreamBuilder().Array(7, 8, "ConstructionBlock").Ref(11).Ref(12).Ref(13).Ref(14).Ref(15).Nulls(3)
                    .Array(8, 0, "CustomButtonData")),

        ["4 elements: array of 4 and no null record"] = () =>
            EncodesWith(WithBlocks(4),
                new StreamBuilder().Array(7, 4, "ConstructionBlock").Ref(11).Ref(12).Ref(13).Ref(14).Array(8, 0, "CustomButtonData")),

        ["cleared list: size 0, capacity kept, all slots null"] = () =>
        {
            var save = WithBlocks(3);
            save.blocks!.Clear();
            // Clear empties the slots but keeps the array of 4. The second number, 4, is the
            // list's change count: three adds and one clear.
            EncodesWith(save,
                new StreamBuilder().SystemClass(3, Blocks, M.List("ConstructionBlock")).Ref(7).Int(0).Int(4),
                new StreamBuilder().Array(7, 4, "ConstructionBlock").Nulls(4).Array(8, 0, "CustomButtonData"));
        },

        ["null name is ObjectNull"] = () =>
            EncodesWith(new ConstructionSave { blocks = [] }, SaveClass().Bool(false).Null().Ref(3)),

        ["empty name is a zero-length string"] = () =>
            EncodesWith(new ConstructionSave { name = "", blocks = [] }, SaveClass().Bool(false).String(3, "").Ref(4)),

        ["second button is ClassWithId and adds no second platform library"] = () =>
        {
            var save = new ConstructionSave { blocks = [] };
            save.custom_buttons!.Add(new CustomButtonData { keyboard_button = KeyCode.Escape });
            save.custom_buttons.Add(new CustomButtonData { keyboard_button = KeyCode.A });
            // The library record stands directly before the class record that first needs it, even
            // though its number, 13, is higher than the button's 11. The second button, 12, takes
            // its layout from 11.
            var bytes = EncodesWith(save,
                new StreamBuilder().Library(13, StreamBuilder.PlatformLibrary).Byte(5).Int(11).Str("CustomButtonData"),
                new StreamBuilder().ClassWithId(12, 11).Ref(16));
            Assert.Equal(1, Count(bytes, Encoding.UTF8.GetBytes(StreamBuilder.PlatformLibrary)));
            // Once in the button's member types, once in the first key value's class record; the second key is ClassWithId.
            Assert.Equal(2, Count(bytes, "Quorvix.Platform.KeyCode"u8.ToArray()));
        },

        ["meeting the object just met again costs no number"] = () =>
        {
            var save = new ConstructionSave { blocks = [] };
            string same = RecordTrees.Player;
            save.blocks.Add(new ConstructionBlock { name = same, user_id = same, id = "AAAAAAAAAA" });
            // Name and player id are one instance met twice in a row, so the block's id gets 13.
            // Had the repeat used up a number, it would be 14.
            EncodesWith(save, new StreamBuilder().String(12, same).Ref(12).String(13, "AAAAAAAAAA").Null().Null());
        },

        ["members missing from a class record stay zero, false or null"] = () =>
        {
            // Three classes are cut short here: the root has two of its members, the block two and
            // the colour one.
            var save = Decodes(new StreamBuilder().Header().Library(2)
                .Class(1, "ConstructionSave", 2, M.Bool("is_static"), M.Sys("blocks", Blocks)).Bool(true).Ref(3)
                .SystemClass(3, Blocks, M.List("ConstructionBlock")).Ref(4).Int(1).Int(1)
                .Array(4, 1, "ConstructionBlock").Ref(5)
                .Class(5, "ConstructionBlock", 2, M.Str("id"), M.Cls("color", "ObjectColor")).String(6, "AAAAAAAAAA").Ref(7)
                .Class(7, "ObjectColor", 2, M.Single("r")).Single(0.5f)
                .End());
            Assert.True(save.is_static);
            Assert.Null(save.name);
            // A new ConstructionSave has these lists, so null means that the decoder does not fall
            // back on the class's initial values.
            Assert.Null(save.custom_buttons);
            Assert.Null(save.wheels);
            Assert.Null(save.springs);
            var block = Assert.Single(save.blocks!);
            Assert.Equal("AAAAAAAAAA", block.id);
            Assert.Null(block.user_id);
            Assert.Null(block.trs);
            Assert.Equal(0.5f, block.color!.r);
            Assert.Equal(0f, block.color.a);
        },

        ["members the class does not have are skipped"] = () =>
        {
            // Unknown members stand before and between known ones, so the known values come out
            // right only if each skipped value is read to its exact length. The TRS record is
            // reached only through the unknown "extra" and still has to be read. The strings'
            // numbers 2000 and 2001 show that numbers need not be consecutive.
            var save = Decodes(new StreamBuilder().Header().Library(2)
                .Class(1, "ConstructionSave", 2, M.Int("format"), M.Str("name"), M.Str("author"), M.Bool("is_static"), M.Cls("extra", "TRS"))
                .Int(7).String(2_000, "kept").String(2_001, "dropped").Bool(true).Ref(3)
                .Class(3, "TRS", 2, M.Single("xp"), M.Single("unused"), M.Single("zs")).Single(1).Single(2).Single(3)
                .End());
            Assert.Equal("kept", save.name);
            Assert.True(save.is_static);
            Assert.Null(save.blocks);
        },
    };

    /// <summary>
    /// Rows hold the names alone, because strings can be listed and shown by the test runner while
    /// delegates cannot be serialised; Edge_case looks the action up again.
    /// </summary>
    public static TheoryData<string> Names => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public void Edge_case(string name) => Cases[name]();
}

/*
 * Pins down the exact bytes that RecordStream.Encode produces. Expected streams are written record
 * by record with StreamBuilder, starting from Root, and compared as hex so that a mismatch is
 * readable. Much of the checking is about object numbers: which objects take one, in what order,
 * and when a repeated string uses one up. A stream with the right content but other numbers fails.
 */
using Quorvix.Game.Records;

namespace Quorvix.Game.Tests.Records;

public class CubeAndWheelStreamTests
{
    /// <summary>
    /// The builder appends in place, so callers may use the returned builder or ignore it.
    /// </summary>
    static StreamBuilder Floats(StreamBuilder b, params float[] values)
    {
        foreach (var v in values)
            b.Single(v);
        return b;
    }

    /// <summary>
    /// A creation record's root (object 1) and its four lists (4 to 7, their arrays 8 to 11), each
    /// list holding as many items as it was given, one at a time.
    /// </summary>
    static StreamBuilder Root(string name, int blocks, int buttons, int wheels, int springs) =>
        new StreamBuilder().Header().Library(2)
            .Class(1, "ConstructionSave", 2,
                M.Bool("is_static"), M.Str("name"),
                M.Sys("blocks", StreamBuilder.ListOf("ConstructionBlock")),
                M.Sys("custom_buttons", StreamBuilder.ListOf("CustomButtonData")),
                M.Sys("wheels", StreamBuilder.ListOf("ConstructionWheel")),
                M.Sys("springs", StreamBuilder.ListOf("SpringsDatas")))
            .Bool(false).String(3, name).Ref(4).Ref(5).Ref(6).Ref(7)
            .SystemClass(4, StreamBuilder.ListOf("ConstructionBlock"), M.List("ConstructionBlock")).Ref(8).Int(blocks).Int(blocks)
            .SystemClass(5, StreamBuilder.ListOf("CustomButtonData"), M.List("CustomButtonData")).Ref(9).Int(buttons).Int(buttons)
            .SystemClass(6, StreamBuilder.ListOf("ConstructionWheel"), M.List("ConstructionWheel")).Ref(10).Int(wheels).Int(wheels)
            .SystemClass(7, StreamBuilder.ListOf("SpringsDatas"), M.List("SpringsDatas")).Ref(11).Int(springs).Int(springs);

    /// <summary>The stream every installation writes for <see cref="RecordTrees.CubeAndWheel"/>, written out record by record.</summary>
    internal static byte[] ExpectedCubeAndWheel()
    {
        // The blocks are rebuilt with the same arguments as the tree under test, so the colours
        // and placements below come from the same helper instead of being typed in.
        var cube = RecordTrees.Block("cube", "AAAAAAAAAA", 1f);
        var wheel = RecordTrees.Block("wheel", "BBBBBBBBBB", 2f);
        // Records follow in the order in which they were first referred to: the arrays, then the
        // blocks and the wheel, then colours and placements. Strings and the enum value are
        // written inside their owner. Numbers 21 and 25 are missing: the repeated player id and
        // the repeated wheel id each used one up, though just a reference to 16 or 22 was written.
        // Two blocks sit in an array of 4 with 2 nulls, one wheel in an array of 4 with 3.
        var b = Root("my car", blocks: 2, buttons: 0, wheels: 1, springs: 0)
            .Array(8, 4, "ConstructionBlock").Ref(12).Ref(13).Nulls(2)
            .Array(9, 0, "CustomButtonData")
            .Array(10, 4, "ConstructionWheel").Ref(14).Nulls(3)
            .Array(11, 0, "SpringsDatas")
            .Class(12, "ConstructionBlock", 2, M.Str("name"), M.Str("user_id"), M.Str("id"), M.Cls("color", "ObjectColor"), M.Cls("trs", "TRS"))
            .String(15, "cube").String(16, RecordTrees.Player).String(17, "AAAAAAAAAA").Ref(18).Ref(19)
            .ClassWithId(13, 12).String(20, "wheel").Ref(16).String(22, "BBBBBBBBBB").Ref(23).Ref(24)
            .Class(14, "ConstructionWheel", 2, M.Str("id"), M.Cls("type", "WheelType"), M.Int("direction"), M.Int("sterring_dir"))
            .Ref(22).Class(-26, "WheelType", 2, M.Int("value__")).Int(0).Int(1).Int(1)
            .Class(18, "ObjectColor", 2, M.Single("r"), M.Single("g"), M.Single("b"), M.Single("a"));
        // The values follow the class record just written, in the order of its members.
        Floats(b, Color(cube.color!));
        b.Class(19, "TRS", 2, new[] { "xp", "yp", "zp", "xa", "ya", "za", "wa", "xs", "ys", "zs" }.Select(M.Single).ToArray());
        Floats(b, Placement(cube.trs!));
        // Second objects of a known class name the first one's number, 18 or 19, in place of
        // repeating the member list.
        Floats(b.ClassWithId(23, 18), Color(wheel.color!));
        Floats(b.ClassWithId(24, 19), Placement(wheel.trs!));
        return b.End().ToArray();
    }

    static float[] Color(ObjectColor c) => [c.r, c.g, c.b, c.a];

    /// <summary>
    /// The order must match the member names listed for TRS in the expected stream, since the
    /// values carry no names.
    /// </summary>
    static float[] Placement(TRS t) => [t.xp, t.yp, t.zp, t.xa, t.ya, t.za, t.wa, t.xs, t.ys, t.zs];

    [Fact]
    public void Cube_and_wheel_encode_byte_for_byte_with_ids_gaps_included()
    {
        var bytes = RecordStream.Encode(RecordTrees.CubeAndWheel());

        Assert.Equal(Convert.ToHexString(ExpectedCubeAndWheel()), Convert.ToHexString(bytes));
    }

    [Fact]
    public void Every_creation_stream_starts_with_header_game_library_and_the_root_class()
    {
        // The 10 before the root's name is its length in hex, 16 letters for "ConstructionSave";
        // renaming the class would change both.
        var prefix = Convert.FromHexString("00" + "01000000" + "FFFFFFFF" + "01000000" + "00000000" + "0C" + "02000000" + "46")
            .Concat(System.Text.Encoding.UTF8.GetBytes(StreamBuilder.GameLibrary))
            .Concat(Convert.FromHexString("05" + "01000000" + "10"))
            .Concat("ConstructionSave"u8.ToArray())
            .ToArray();

        // A filled record and a fresh one are compared, as the start must not depend on content.
        foreach (var save in new[] { RecordTrees.CubeAndWheel(), new ConstructionSave() })
        {
            var bytes = RecordStream.Encode(save);
            Assert.Equal(Convert.ToHexString(prefix), Convert.ToHexString(bytes.AsSpan(0, prefix.Length)));
        }
    }

    [Fact]
    public void The_list_class_name_of_blocks_is_126_bytes()
    {
        // The length prefix holds seven bits per byte, so 126 still fits into one byte; from 128
        // on it would take two.
        Assert.Equal(126, System.Text.Encoding.UTF8.GetByteCount(StreamBuilder.ListOf("ConstructionBlock")));
        // The builder's name and the encoder's must agree, or the expected streams would describe
        // another class.
        Assert.Equal(StreamBuilder.ListOf("ConstructionBlock"), RecordClasses.ConstructionBlock.ListOf.Name);
    }

    [Fact]
    public void A_string_met_again_right_after_an_enum_value_is_a_repeat_that_takes_no_number()
    {
        // The wheel's id, then its role (an enum value), then a spring with the very same id string.
        string id = new('X', 10), other = new('Y', 10);
        var save = new ConstructionSave { name = "c", blocks = [] };
        save.wheels!.Add(new ConstructionWheel(id));
        save.springs!.Add(new SpringsDatas { id = id });
        save.springs.Add(new SpringsDatas { id = other });

        // The wheel is 12 and the springs 13 and 14, numbered from their arrays. The id then takes
        // 15 and the enum value 16, written as -16. In the cube and wheel stream a repeat does
        // cost a number; here it comes straight after the enum value and does not.
        var expected = Root("c", blocks: 0, buttons: 0, wheels: 1, springs: 2)
            .Array(8, 0, "ConstructionBlock")
            .Array(9, 0, "CustomButtonData")
            .Array(10, 4, "ConstructionWheel").Ref(12).Nulls(3)
            .Array(11, 4, "SpringsDatas").Ref(13).Ref(14).Nulls(2)
            .Class(12, "ConstructionWheel", 2, M.Str("id"), M.Cls("type", "WheelType"), M.Int("direction"), M.Int("sterring_dir"))
            .String(15, id).Class(-16, "WheelType", 2, M.Int("value__")).Int(0).Int(1).Int(1)
            .Class(13, "SpringsDatas", 2, M.Str("id"), M.Single("stuff"), M.Single("dump"))
            .Ref(15).Single(0).Single(0)
            // The repeat took no number: the next new string is 17, not 18.
            .ClassWithId(14, 13).String(17, other).Single(0).Single(0)
            .End().ToArray();

        Assert.Equal(Convert.ToHexString(expected), Convert.ToHexString(RecordStream.Encode(save)));
        // Decoding starts from the hand-written bytes, so it is tested apart from the encoder. The
        // spring's reference to 15 must give the wheel's own string instance.
        ConstructionSave back = RecordStream.Decode<ConstructionSave>(expected);
        Assert.Same(back.wheels![0].id, back.springs![0].id);
        Assert.Equal(other, back.springs[1].id);
    }
}

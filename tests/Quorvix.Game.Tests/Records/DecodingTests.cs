/*
 * Tests what RecordStream.Decode accepts beyond the encoder's own output. Two streams are built by
 * hand, with record kinds, unknown members or library names that the encoder tests do not expect,
 * and decoded into a ConstructionSave. The last test decodes an encoded record and looks at which
 * strings are shared. Since records refer to each other by number, the order of the builder calls
 * is not the order of the objects in the tree.
 */
using Quorvix.Game.Records;
using Quorvix.Platform.Input;

namespace Quorvix.Game.Tests.Records;

public class DecodingTests
{
    /// <summary>
    /// A member declared as a plain object says nothing about its value's type, so a primitive
    /// stored there has to bring its own type, as TypedInt and TypedSingle do.
    /// </summary>
    static Member ObjectMember(string name) => new(name, 2, null);

    [Fact]
    public void Accepts_untyped_classes_typed_primitives_single_arrays_and_forward_references()
    {
        // The root's references follow its member order: 3 is the name, 4 the blocks, 17 the
        // unknown numbers, then a null, 5 the wheels, 18 the unknown names and 6 the springs. They
        // point to records further down, so the decoder can fill them in only later. Records 17
        // and 18 must still be read in full to reach the end of the stream.
        var stream = new StreamBuilder().Header().Library(2)
            // ClassWithMembers (3): bare primitives typed by our own classes; unknown members must be records.
            .UntypedClass(1, "ConstructionSave", 2, "is_static", "name", "blocks", "legacy_numbers", "custom_buttons", "wheels", "legacy_names", "springs")
            .Bool(true).Ref(3).Ref(4).Ref(17).Null().Ref(5).Ref(18).Ref(6)
            // SystemClassWithMembers (2).
            .UntypedSystemClass(4, StreamBuilder.ListOf("ConstructionBlock"), "_items", "_size", "_version").Ref(7).Int(1).Int(9)
            .SystemClass(5, StreamBuilder.ListOf("ConstructionWheel"), ObjectMember("_items"), M.Int("_size"), M.Int("_version")).Ref(8).Int(1).Int(1)
            // MemberPrimitiveTyped (8) where the member is typed as object.
            .SystemClass(6, StreamBuilder.ListOf("SpringsDatas"), M.Cls("_items", "SpringsDatas[]"), ObjectMember("_size"), M.Int("_version"))
            .Ref(11).TypedInt(1).Int(3)
            .String(3, "hand made")
            // ArraySingleObject (16).
            .ArrayOfObjects(7, 2).Ref(9).Null()
            .ArrayOfObjects(8, 1).Ref(10)
            .Array(11, 1, "SpringsDatas").Ref(12)
            .UntypedClass(9, "ConstructionBlock", 2, "name", "user_id", "id", "color", "trs")
            .String(13, "cube").Null().String(14, "AAAAAAAAAA").Null().Ref(15)
            // An enumeration value is read whatever its class is called.
            .UntypedClass(10, "ConstructionWheel", 2, "id", "type", "direction", "sterring_dir")
            .Ref(14).UntypedClass(-16, "Elsewhere.WheelKind", 2, "value__").Int(2).Int(-1).Int(1)
            .Class(12, "SpringsDatas", 2, M.Str("id"), ObjectMember("stuff"), M.Single("dump")).Ref(14).TypedSingle(5f).Single(0.5f)
            .Class(15, "TRS", 2, M.Single("xp"), M.Single("xs")).Single(1).Single(2)
            // ArraySinglePrimitive (15) and ArraySingleString (17) in members we do not have.
            .ArrayOfPrimitives(17, 3, 8).Int(1).Int(2).Int(3)
            .ArrayOfStrings(18, 3).String(19, "x").Null().Ref(3)
            .End().ToArray();

        var save = RecordStream.Decode<ConstructionSave>(stream);

        Assert.True(save.is_static);
        Assert.Equal("hand made", save.name);
        // A new ConstructionSave starts with a list here, so null shows that the stream's null
        // replaces it.
        Assert.Null(save.custom_buttons);
        var block = Assert.Single(save.blocks!);
        // The array has two slots and the size says one: the list gets one element and keeps the
        // array's length as its capacity.
        Assert.Equal(2, save.blocks!.Capacity);
        Assert.Equal(("cube", (string?)null, "AAAAAAAAAA"), (block.name, block.user_id, block.id));
        Assert.Null(block.color);
        // The TRS record names only xp and xs; yp was not in the stream and reads as 0.
        Assert.Equal((1f, 0f, 2f), (block.trs!.xp, block.trs.yp, block.trs.xs));
        var wheel = Assert.Single(save.wheels!);
        // The type's value 2 gives lead, although the enum's class name in the stream is a foreign
        // one.
        Assert.Equal((WheelType.lead, -1, 1), (wheel.type, wheel.direction, wheel.sterring_dir));
        var spring = Assert.Single(save.springs!);
        Assert.Equal((5f, 0.5f), (spring.stuff, spring.dump));
        // The id was written once, as string 14, and the wheel and the spring refer to it.
        Assert.Same(block.id, wheel.id);
        Assert.Same(block.id, spring.id);
    }

    [Fact]
    public void A_key_code_from_another_platform_library_loads_by_its_value()
    {
        var button = StreamBuilder.ListOf("CustomButtonData");
        // Library 6 comes before the button that names it for its key. The key's value 27 must
        // arrive as Escape, whatever the enum and its library are called.
        var stream = new StreamBuilder().Header().Library(2)
            .Class(1, "ConstructionSave", 2, M.Sys("custom_buttons", button)).Ref(3)
            .SystemClass(3, button, M.List("CustomButtonData")).Ref(4).Int(1).Int(1)
            .Array(4, 1, "CustomButtonData").Ref(5)
            .Library(6, "OtherEngine.InputModule, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null")
            .Class(5, "CustomButtonData", 2, M.Cls("keyboard_button", "OtherEngine.KeyCode", 6), M.Bool("is_swith"))
            .Class(-7, "OtherEngine.KeyCode", 6, M.Int("value__")).Int(27).Bool(true)
            .End().ToArray();

        var decoded = RecordStream.Decode<ConstructionSave>(stream);

        var only = Assert.Single(decoded.custom_buttons!);
        Assert.Equal(KeyCode.Escape, only.keyboard_button);
        Assert.True(only.is_swith);
        Assert.True(NrbfCrossCheck.AssertAgrees(stream, decoded));
    }

    [Fact]
    public void Decoded_records_share_strings_as_the_stream_does()
    {
        var save = RecordStream.Decode<ConstructionSave>(RecordStream.Encode(RecordTrees.CubeAndWheel()));

        // The two blocks have one player id between them, and the wheel carries the second block's
        // id. Comparing instances shows that references survive, which equal text alone would not.
        Assert.Same(save.blocks![0].user_id, save.blocks[1].user_id);
        Assert.Same(save.blocks[1].id, save.wheels![0].id);
        Assert.NotSame(save.blocks[0].name, save.blocks[1].name);
    }
}

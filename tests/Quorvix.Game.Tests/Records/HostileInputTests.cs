/*
 * Feeds damaged record streams to RecordStream.Decode and requires a decoded tree or a
 * RecordDecodeException, with bounded allocation. The streams are prefixes of a valid encoding,
 * hand-built faults and seeded random edits. They go through DecodesOrFailsCleanly, which turns
 * the outcome into a bool and lets other exception types escape to fail the test. Mutated streams
 * that still decode are then compared with a second reader through NrbfCrossCheck.
 */
using Quorvix.Game.Records;
using Quorvix.Platform.Input;

namespace Quorvix.Game.Tests.Records;

public class HostileInputTests
{
    static readonly string Blocks = StreamBuilder.ListOf("ConstructionBlock");

    /// <summary>A creation with every record class a creation can hold.</summary>
    static byte[] Sample()
    {
        // CubeAndWheel fills only blocks and wheels, so a button with a target and a spring are
        // added here. Adding to those lists relies on the ConstructionSave constructor having
        // created them.
        var save = RecordTrees.CubeAndWheel();
        var target = new CustomButtonTarget { obj_id = save.blocks![0].id, direction = -1 };
        save.custom_buttons!.Add(new CustomButtonData { targets = [target], keyboard_button = KeyCode.W, is_sensor = true, sensor_obj_id = save.blocks[1].id });
        save.springs!.Add(new SpringsDatas { id = save.blocks[0].id, stuff = 100, dump = 5 });
        return RecordStream.Encode(save);
    }

    /// <summary>Decodes, allowing only success or a decode failure, and allocating in proportion to the input.</summary>
    static bool DecodesOrFailsCleanly(byte[] stream)
    {
        // The counter covers the current thread only, so tests running in parallel do not disturb
        // it. Work that Decode moved to another thread would go unmeasured.
        long before = GC.GetAllocatedBytesForCurrentThread();
        bool decoded;
        try
        {
            RecordStream.Decode(stream);
            decoded = true;
        }
        catch (RecordDecodeException)
        {
            decoded = false;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The budget is 200 bytes per input byte plus 1 MiB: a 100-byte stream may cost 1,068,576
        // bytes. An array allocated from its declared length alone would exceed it. The check runs
        // after failures too, and 200L keeps the product in 64 bits.
        Assert.True(allocated < 200L * stream.Length + (1 << 20), $"{allocated} bytes allocated for a stream of {stream.Length}");
        return decoded;
    }

    [Fact]
    public void Every_truncation_of_a_valid_stream_fails()
    {
        var stream = Sample();
        // Lengths run from the empty stream to one byte short of the whole, so even a missing last
        // byte must be noticed. The full stream is decoded afterwards to show that the cut causes
        // the failures, not the sample.
        for (int length = 0; length < stream.Length; length++)
            Assert.False(DecodesOrFailsCleanly(stream[..length]), $"truncated to {length} bytes");
        Assert.True(DecodesOrFailsCleanly(stream));
    }

    /// <summary>
    /// Gives a case a valid header and library 2, which its class records name, so that the fault
    /// under test is the one the case adds.
    /// </summary>
    static StreamBuilder Start() => new StreamBuilder().Header().Library(2);

    /// <summary>
    /// The blocks member refers to object 3, which is not defined yet. The caller must define it;
    /// the plain dangling reference case ends the stream without doing so.
    /// </summary>
    static StreamBuilder SaveWithBlocks() =>
        Start().Class(1, "ConstructionSave", 2, M.Sys("blocks", Blocks)).Ref(3);

    /// <summary>
    /// Each row pairs a fault's name, shown when the test fails, with its bytes. Counts are chosen
    /// to break a bound: five nulls for an array of four, or a list size of 9 over four items. The
    /// rectangular array asks for 65536 cubed, or 2^48 elements, a product that wraps to 0 in 32
    /// bits, so a check made after an int multiplication would miss it.
    /// </summary>
    public static TheoryData<string, byte[]> Broken => new()
    {
        { "unknown record type", Start().Byte(99).End().ToArray() },
        { "method call record", Start().Byte(21).End().ToArray() },
        { "no header", new StreamBuilder().Library(2).End().ToArray() },
        { "dangling reference", SaveWithBlocks().End().ToArray() },
        { "dangling reference in a skipped member", Start().Class(1, "ConstructionSave", 2, M.Str("unknown")).Ref(77).End().ToArray() },
        { "root missing", new StreamBuilder().Header(5).Library(2).Class(1, "ConstructionSave", 2).End().ToArray() },
        { "wrong root class", Start().Class(1, "TRS", 2, M.Single("xp")).Single(1).End().ToArray() },
        { "root is a string", Start().String(1, "ConstructionSave").End().ToArray() },
        { "int32-max array length", SaveWithBlocks().SystemClass(3, Blocks, M.List("ConstructionBlock")).Ref(4).Int(0).Int(0)
            .Array(4, int.MaxValue, "ConstructionBlock").Nulls(int.MaxValue).End().ToArray() },
        { "rectangular array of absurd size", Start().Byte(7).Int(1).Byte(2).Int(3).Int(65536).Int(65536).Int(65536).Byte(2).End().ToArray() },
        { "2 GB string", Start().Byte(6).Int(1).Bytes(0xFF, 0xFF, 0xFF, 0xFF, 0x07).Bytes(1, 2, 3).End().ToArray() },
        { "string length of more than 5 bytes", Start().Byte(6).Int(1).Bytes(0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01).End().ToArray() },
        { "absurd member count", Start().Byte(5).Int(1).Str("ConstructionSave").Int(int.MaxValue).End().ToArray() },
        { "negative member count", Start().Byte(5).Int(1).Str("ConstructionSave").Int(-1).End().ToArray() },
        { "absurd primitive array", Start().ArrayOfPrimitives(1, 500_000_000, 8).End().ToArray() },
        { "null run past the array's end", Start().ArrayOfObjects(1, 4).Nulls(5).End().ToArray() },
        { "list size beyond its array", SaveWithBlocks().SystemClass(3, Blocks, M.List("ConstructionBlock")).Ref(4).Int(9).Int(0)
            .Array(4, 4, "ConstructionBlock").Nulls(4).End().ToArray() },
        { "object id defined twice", Start().Class(1, "ConstructionSave", 2, M.Str("name")).String(1, "x").End().ToArray() },
        { "class with id before any class", Start().ClassWithId(1, 7).End().ToArray() },
        { "unknown library", new StreamBuilder().Header().Class(1, "ConstructionSave", 9).End().ToArray() },
        { "list refers to itself as items", SaveWithBlocks().SystemClass(3, Blocks, M.List("ConstructionBlock")).Ref(3).Int(0).Int(0).End().ToArray() },
        { "root holds itself as a list", Start().Class(1, "ConstructionSave", 2, M.Sys("blocks", Blocks)).Ref(1).End().ToArray() },
        { "array holds its own list", SaveWithBlocks().SystemClass(3, Blocks, M.List("ConstructionBlock")).Ref(4).Int(1).Int(0)
            .Array(4, 1, "ConstructionBlock").Ref(3).End().ToArray() },
        { "one array backs two lists", Start().Class(1, "ConstructionSave", 2, M.Sys("blocks", Blocks), M.Sys("custom_buttons", Blocks)).Ref(3).Ref(5)
            .SystemClass(3, Blocks, M.List("ConstructionBlock")).Ref(4).Int(1).Int(0).ClassWithId(5, 3).Ref(4).Int(1).Int(0)
            .Array(4, 1, "ConstructionBlock").Ref(6).Class(6, "ConstructionBlock", 2).End().ToArray() },
        { "float where a bool belongs", Start().Class(1, "ConstructionSave", 2, M.Single("is_static")).Single(1).End().ToArray() },
        { "null runs in a class member", Start().Class(1, "ConstructionSave", 2, M.Str("name")).Nulls(3).End().ToArray() },
        { "unsupported version", new StreamBuilder().Byte(0).Int(1).Int(-1).Int(2).Int(0).End().ToArray() },
    };

    /// <summary>Objects nested inline inside each other far deeper than any record tree.</summary>
    static byte[] Nested(int depth)
    {
        // Each object's only member holds the next object inline, and one null closes the
        // innermost. Ids run downwards from -2, so depth 3 uses -2, -3 and -4 and none collides
        // with root 1 or library 2.
        var b = Start().Class(1, "ConstructionSave", 2, new Member("inner", 2, null));
        for (int i = 0; i < depth; i++)
            b.Class(-2 - i, "Deep", 2, new Member("inner", 2, null));
        b.Null();
        return b.End().ToArray();
    }

    /// <summary>
    /// Success is expected here, because the nesting hangs under a member that the record class
    /// does not have. A reader that recursed per level could exhaust the stack, which ends a .NET
    /// process instead of raising an exception the test could catch.
    /// </summary>
    [Fact]
    public void Objects_nested_far_deeper_than_any_record_are_skipped_without_recursion()
    {
        Assert.True(DecodesOrFailsCleanly(Nested(100_000)));
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void Broken_streams_fail_with_a_decode_error(string fault, byte[] stream)
    {
        Assert.False(DecodesOrFailsCleanly(stream), fault);
    }

    [Fact]
    public void Thousands_of_random_mutations_decode_or_fail_cleanly()
    {
        var world = new World();
        // The sample is decoded again to get a ConstructionSave to place, so the three originals
        // cover each root class and the world contains a full creation.
        world.w_creation!.Add(new WorldCreation { x_pos = 1, construction = RecordStream.Decode<ConstructionSave>(Sample()) });
        var player = new GameDataSave { user_id = RecordTrees.Player };
        player.votes!.Add(new Vote { id = "creation", vote = 1 });
        byte[][] originals = [Sample(), RecordStream.Encode(world), RecordStream.Encode(player)];
        // The fixed seed repeats the same edits on every run, so a failing round can be
        // reproduced.
        var random = new Random(4242);
        byte[] interesting = [0x00, 0x01, 0x02, 0x07, 0x09, 0x0A, 0x0D, 0x0E, 0x10, 0x7F, 0x80, 0xFF];
        int decoded = 0;
        for (int round = 0; round < 4000; round++)
        {
            // ToList copies the original, which later rounds use again, and lets edits change the
            // length.
            var stream = originals[round % originals.Length].ToList();
            int edits = 1 + random.Next(4);
            // One to four edits are made. The count is checked each time because a removal could
            // empty the list, and indexing it would then throw.
            for (int e = 0; e < edits && stream.Count > 0; e++)
            {
                int at = random.Next(stream.Count);
                switch (random.Next(4))
                {
                    case 0: stream[at] ^= (byte)(1 << random.Next(8)); break;
                    case 1: stream[at] = interesting[random.Next(interesting.Length)]; break;
                    case 2: stream.RemoveAt(at); break;
                    // An insertion shifts all later bytes, so lengths and ids after it are read
                    // from the wrong places. The position is below Count, so nothing is appended
                    // after the last byte.
                    default: stream.Insert(at, interesting[random.Next(interesting.Length)]); break;
                }
            }
            var bytes = stream.ToArray();
            if (DecodesOrFailsCleanly(bytes))
            {
                decoded++;
                // The stream is decoded a second time because the helper returns only a bool. The
                // result of AssertAgrees is ignored: a refusal by the runtime's reader is no
                // failure here, only a difference between two accepted trees is.
                NrbfCrossCheck.AssertAgrees(bytes, RecordStream.Decode(bytes));
            }
        }
        // At least one round must decode and one must fail; otherwise the mutations would have
        // exercised only one of the two outcomes.
        Assert.InRange(decoded, 1, 3999);
    }
}

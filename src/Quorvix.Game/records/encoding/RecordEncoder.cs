/*
 * Encodes a root record breadth first. Write numbers the root, writes the header and drains a
 * queue; WriteRecord, WriteList and WriteItems write one object each, putting plain values,
 * strings and enumerations inline and other objects as references, which WriteReference queues
 * when new. Numbers are given out when an object is met, not when it is written, so the order of
 * the Meet, MeetUnshared and MeetEnumValue calls fixes the ids in the stream. The counter, id
 * tables and sink are fields reset at the start of Write, so one instance serves one encode at a
 * time.
 */
using System.Buffers;
using System.Runtime.InteropServices;
using System.Text;

namespace Quorvix.Game.Records;

/// <summary>
/// Writes a record tree as an object-graph stream, numbering objects exactly as every installation's
/// files do: one number per object met (new or not), a repeat of the object just met costs nothing,
/// enumeration values take negative numbers. One instance can encode many streams; it keeps its
/// buffers and tables between them.
/// </summary>
internal sealed class RecordEncoder
{
    static readonly byte[] EnumValueMember = Encoding.UTF8.GetBytes(StreamNames.EnumValueMember);
    static readonly byte[] ItemsMember = "_items"u8.ToArray();
    static readonly byte[] SizeMember = "_size"u8.ToArray();
    static readonly byte[] VersionMember = "_version"u8.ToArray();
    /// <summary>
    /// Indexed by StreamLibrary, so the order here must match the values of that enumeration.
    /// </summary>
    static readonly byte[][] LibraryNames =
        [Encoding.UTF8.GetBytes(StreamNames.GameLibrary), Encoding.UTF8.GetBytes(StreamNames.PlatformLibrary)];
    /// <summary>Stands for objects that are never shared (library names).</summary>
    static readonly object Unshared = new();

    readonly ByteSink sink = new();
    /// <summary>
    /// Keyed by reference: two equal strings held as separate instances get separate numbers.
    /// </summary>
    readonly Dictionary<object, int> ids = new(ReferenceEqualityComparer.Instance);
    readonly Queue<Pending> queue = new();
    /// <summary>
    /// Id of the first object written for each class slot; 0 means none yet, which no real id uses.
    /// </summary>
    readonly int[] firstOfClass = new int[RecordClasses.SlotCount];
    readonly int[] libraryIds = new int[LibraryNames.Length];
    int counter;
    object? previous;
    int previousId;

    public byte[] Encode(IRecordRoot root)
    {
        Write(root);
        return sink.ToArray();
    }

    public void Encode(IRecordRoot root, IBufferWriter<byte> output)
    {
        // The stream is finished in the sink first, so an encode that throws while writing records
        // leaves output untouched.
        Write(root);
        sink.WriteTo(output);
    }

    void Write(IRecordRoot root)
    {
        var type = RecordClasses.RootOf(root.GetType());
        Reset();
        // The counter is 0 after Reset, so the root gets 1; the game library, met next, gets 2.
        int rootId = Meet(root, out _);
        sink.WriteTag(NrbfRecordType.SerializationHeader);
        sink.WriteInt32(rootId);
        sink.WriteInt32(-1);
        sink.WriteInt32(1);
        sink.WriteInt32(0);
        queue.Enqueue(new Pending(root, rootId, PendingKind.Record, type, null));
        // Objects come out in the order they were met, each one but the root after the record that
        // first refers to it.
        while (queue.TryDequeue(out var next))
        {
            switch (next.Kind)
            {
                case PendingKind.Record: WriteRecord(next.Value, next.Id, next.Record!); break;
                case PendingKind.List: WriteList(next.Value, next.Id, next.List!); break;
                default: WriteItems((object?[])next.Value, next.Id, next.List!); break;
            }
        }
        sink.WriteTag(NrbfRecordType.MessageEnd);
    }

    /// <summary>
    /// Runs before an encode rather than after it, so leftovers from one that threw cannot reach
    /// the next stream.
    /// </summary>
    void Reset()
    {
        sink.Reset();
        ids.Clear();
        queue.Clear();
        Array.Clear(firstOfClass);
        Array.Clear(libraryIds);
        counter = 0;
        previous = null;
        previousId = 0;
    }

    /// <summary>Numbers an object: its existing id, or the next number if it is new.</summary>
    int Meet(object value, out bool isNew)
    {
        isNew = false;
        if (ReferenceEquals(value, previous))
            return previousId;
        // The counter moves even for a known object, leaving gaps: meeting A, B, A, C in turn
        // gives 1, 2, 1, 4.
        counter++;
        ref int id = ref CollectionsMarshal.GetValueRefOrAddDefault(ids, value, out bool exists);
        if (!exists)
        {
            id = counter;
            isNew = true;
        }
        previous = value;
        previousId = id;
        return id;
    }

    /// <summary>
    /// Replaces previous, so an object met just before a library no longer counts as a repeat if it
    /// comes straight after.
    /// </summary>
    int MeetUnshared()
    {
        counter++;
        previous = Unshared;
        previousId = counter;
        return counter;
    }

    /// <summary>
    /// Numbers an enumeration value. It takes a number but is not "the object just met": a string
    /// met right before it and again right after it is still a repeat that costs nothing.
    /// </summary>
    int MeetEnumValue() => ++counter;

    int Library(StreamLibrary library)
    {
        ref int id = ref libraryIds[(int)library];
        // Ids start at 1, so 0 marks a library not yet written. The record goes straight into the
        // sink, so this must not be called in the middle of another record.
        if (id == 0)
        {
            id = MeetUnshared();
            sink.WriteTag(NrbfRecordType.BinaryLibrary);
            sink.WriteInt32(id);
            sink.WriteString(LibraryNames[(int)library]);
        }
        return id;
    }

    void WriteRecord(object record, int id, RecordClass type)
    {
        int library = Library(StreamLibrary.Game);
        var members = type.Members;
        // Writes any missing library record before this record's tag, since WriteTypeInfo and
        // WriteEnum only read libraryIds and cannot insert one halfway.
        foreach (var member in members)
        {
            if (member.Kind == MemberKind.Enum)
                Library(member.Enum!.Library);
        }

        if (ClassWithIdOrFirst(type.Slot, id))
        {
            sink.WriteTag(NrbfRecordType.ClassWithMembersAndTypes);
            sink.WriteInt32(id);
            sink.WriteString(type.NameUtf8);
            sink.WriteInt32(members.Length);
            foreach (var member in members)
                sink.WriteString(member.NameUtf8);
            // Names, binary types and type details are separate runs over the members, in the same
            // order; a decoder pairs them by position, and the values below follow that order too.
            foreach (var member in members)
                sink.WriteByte((byte)BinaryTypeOf(member.Kind));
            foreach (var member in members)
                WriteTypeInfo(member);
            sink.WriteInt32(library);
        }

        foreach (var member in members)
        {
            var value = member.Get(record);
            switch (member.Kind)
            {
                case MemberKind.Boolean: sink.WriteByte((byte)(value.AsBoolean ? 1 : 0)); break;
                case MemberKind.Int32:
                case MemberKind.Single: sink.WriteInt32(value.Bits); break;
                case MemberKind.String: WriteString((string?)value.Reference); break;
                case MemberKind.Enum: WriteEnum(member.Enum!, value.Bits); break;
                case MemberKind.Record: WriteReference(value.Reference, PendingKind.Record, member.Record!, null); break;
                default: WriteReference(value.Reference, PendingKind.List, null, member.Record!.ListOf); break;
            }
        }
    }

    void WriteTypeInfo(RecordMember member)
    {
        switch (member.Kind)
        {
            case MemberKind.Boolean: sink.WriteByte((byte)NrbfPrimitiveType.Boolean); break;
            case MemberKind.Int32: sink.WriteByte((byte)NrbfPrimitiveType.Int32); break;
            case MemberKind.Single: sink.WriteByte((byte)NrbfPrimitiveType.Single); break;
            case MemberKind.String: break;
            case MemberKind.Enum:
                sink.WriteString(member.Enum!.NameUtf8);
                sink.WriteInt32(libraryIds[(int)member.Enum.Library]);
                break;
            case MemberKind.Record:
                sink.WriteString(member.Record!.NameUtf8);
                sink.WriteInt32(libraryIds[(int)StreamLibrary.Game]);
                break;
            default: sink.WriteString(member.Record!.ListOf.NameUtf8); break;
        }
    }

    /// <summary>
    /// Must agree with WriteTypeInfo, since the binary type tells a decoder which details follow:
    /// for Class a name and a library id, for SystemClass a name alone, for String nothing.
    /// </summary>
    static NrbfBinaryType BinaryTypeOf(MemberKind kind) => kind switch
    {
        MemberKind.Boolean or MemberKind.Int32 or MemberKind.Single => NrbfBinaryType.Primitive,
        MemberKind.String => NrbfBinaryType.String,
        MemberKind.List => NrbfBinaryType.SystemClass,
        _ => NrbfBinaryType.Class,
    };

    void WriteList(object list, int id, RecordListClass type)
    {
        int library = Library(StreamLibrary.Game);
        if (ClassWithIdOrFirst(type.Slot, id))
        {
            sink.WriteTag(NrbfRecordType.SystemClassWithMembersAndTypes);
            sink.WriteInt32(id);
            sink.WriteString(type.NameUtf8);
            sink.WriteInt32(3);
            sink.WriteString(ItemsMember);
            sink.WriteString(SizeMember);
            sink.WriteString(VersionMember);
            sink.WriteByte((byte)NrbfBinaryType.Class);
            sink.WriteByte((byte)NrbfBinaryType.Primitive);
            sink.WriteByte((byte)NrbfBinaryType.Primitive);
            sink.WriteString(type.ItemsClassUtf8);
            sink.WriteInt32(library);
            sink.WriteByte((byte)NrbfPrimitiveType.Int32);
            sink.WriteByte((byte)NrbfPrimitiveType.Int32);
        }
        // Only a reference goes here; the array is queued, and size and version follow at once as
        // plain Int32 values.
        WriteReference(type.Items(list), PendingKind.Items, null, type);
        sink.WriteInt32(type.Size(list));
        sink.WriteInt32(type.Version(list));
    }

    void WriteItems(object?[] items, int id, RecordListClass type)
    {
        int library = Library(StreamLibrary.Game);
        sink.WriteTag(NrbfRecordType.BinaryArray);
        sink.WriteInt32(id);
        sink.WriteByte((byte)NrbfArrayKind.Single);
        sink.WriteInt32(1);
        // The whole array is written, not just the part in use: 3 elements in an array of 4 give
        // length 4 and a closing null.
        sink.WriteInt32(items.Length);
        sink.WriteByte((byte)NrbfBinaryType.Class);
        sink.WriteString(type.Element.NameUtf8);
        sink.WriteInt32(library);

        // Nulls are gathered into runs: a, null, null, b, null becomes a reference, a run of 2, a
        // reference and a single null.
        int nulls = 0;
        foreach (var item in items)
        {
            if (item is null)
            {
                nulls++;
                continue;
            }
            WriteNulls(nulls);
            nulls = 0;
            WriteReference(item, PendingKind.Record, type.Element, null);
        }
        // Writes the run at the end of the array; without it the stream would hold fewer items
        // than the length promises.
        WriteNulls(nulls);
    }

    void WriteNulls(int count)
    {
        switch (count)
        {
            case 0: break;
            case 1: sink.WriteTag(NrbfRecordType.ObjectNull); break;
            // 255 is the largest count that fits the one-byte form; 256 takes the four-byte one.
            case < 256:
                sink.WriteTag(NrbfRecordType.ObjectNullMultiple256);
                sink.WriteByte((byte)count);
                break;
            default:
                sink.WriteTag(NrbfRecordType.ObjectNullMultiple);
                sink.WriteInt32(count);
                break;
        }
    }

    /// <summary>True when this is the first object of its class (write a full class record), else writes ClassWithId.</summary>
    bool ClassWithIdOrFirst(int slot, int id)
    {
        ref int first = ref firstOfClass[slot];
        if (first == 0)
        {
            first = id;
            return true;
        }
        sink.WriteTag(NrbfRecordType.ClassWithId);
        sink.WriteInt32(id);
        // Names the earlier object whose class record holds the layout; for an enumeration that id
        // is negative.
        sink.WriteInt32(first);
        return false;
    }

    void WriteString(string? value)
    {
        if (value is null)
        {
            sink.WriteTag(NrbfRecordType.ObjectNull);
            return;
        }
        // Unlike a record or list, a new string is written here in place, not queued.
        int id = Meet(value, out bool isNew);
        if (isNew)
        {
            sink.WriteTag(NrbfRecordType.BinaryObjectString);
            sink.WriteInt32(id);
            sink.WriteString(value);
        }
        else
        {
            sink.WriteTag(NrbfRecordType.MemberReference);
            sink.WriteInt32(id);
        }
    }

    void WriteEnum(EnumClass type, int value)
    {
        // Taken from the shared counter and negated: with the counter at 11 the value gets -12,
        // and the next new object 13.
        int id = -MeetEnumValue();
        if (ClassWithIdOrFirst(type.Slot, id))
        {
            sink.WriteTag(NrbfRecordType.ClassWithMembersAndTypes);
            sink.WriteInt32(id);
            sink.WriteString(type.NameUtf8);
            sink.WriteInt32(1);
            sink.WriteString(EnumValueMember);
            sink.WriteByte((byte)NrbfBinaryType.Primitive);
            sink.WriteByte((byte)NrbfPrimitiveType.Int32);
            sink.WriteInt32(libraryIds[(int)type.Library]);
        }
        sink.WriteInt32(value);
    }

    void WriteReference(object? value, PendingKind kind, RecordClass? record, RecordListClass? list)
    {
        // A null takes no number and leaves previous as it was.
        if (value is null)
        {
            sink.WriteTag(NrbfRecordType.ObjectNull);
            return;
        }
        int id = Meet(value, out bool isNew);
        // Queued only when new, so an object with many references is written once.
        if (isNew)
            queue.Enqueue(new Pending(value, id, kind, record, list));
        sink.WriteTag(NrbfRecordType.MemberReference);
        sink.WriteInt32(id);
    }

    enum PendingKind : byte { Record, List, Items }

    /// <summary>
    /// Record is set for the Record kind, List for List and Items; Write relies on this when it
    /// passes them on. For Items, List supplies the element class.
    /// </summary>
    readonly record struct Pending(object Value, int Id, PendingKind Kind, RecordClass? Record, RecordListClass? List);
}

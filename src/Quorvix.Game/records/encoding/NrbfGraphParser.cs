/*
 * Turns a stream's bytes into nodes and strings held by object id, without making records from
 * them. Parse reads the header, then loops: while an object is open, ReadNext fills the innermost
 * one; otherwise the next top-level record is read. ReadTagged registers each object in the
 * NodeTable and pushes classes and arrays on the open stack. References stay ids and are checked
 * after the end record. All steps share the reader's position and the two allowances,
 * pendingMembers and slotBudget, so a parser serves for one stream, read once.
 */
namespace Quorvix.Game.Records;

/// <summary>The parsed objects of one stream, keyed by object id.</summary>
internal sealed class NrbfGraph(int rootId, NodeTable objects)
{
    /// <summary>
    /// Parse returns a graph only when this id is found in Objects.
    /// </summary>
    public int RootId { get; } = rootId;
    public NodeTable Objects { get; } = objects;
}

/// <summary>
/// Reads an object-graph stream into nodes, hardened for untrusted input: no recursion (nested
/// objects go on an explicit stack), every count is checked against the bytes left before anything
/// is allocated for it, array slots are limited in proportion to the input, and each loop step
/// consumes input, so the work is linear in the stream's length.
/// </summary>
internal ref struct NrbfGraphParser
{
    /// <summary>
    /// The most dimensions a .NET array can have; it also bounds the loops over lengths and
    /// offsets.
    /// </summary>
    const int MaxRank = 32;

    NrbfReader reader;
    readonly NodeTable objects;
    readonly HashSet<int> libraries = new();
    /// <summary>References to objects not yet read; each must be defined by the end.</summary>
    readonly List<int> forwardReferences = new();
    /// <summary>
    /// Objects whose content is still being read, innermost on top.
    /// </summary>
    readonly Stack<Node> open = new();
    /// <summary>Members announced but not yet read: each needs at least one more byte.</summary>
    long pendingMembers;
    /// <summary>Array slots that may still be declared; null runs make them cheap to write but not to allocate.</summary>
    long slotBudget;

    public NrbfGraphParser(ReadOnlySpan<byte> stream)
    {
        reader = new NrbfReader(stream);
        objects = new NodeTable(stream.Length);
        // One allowance for all non-primitive arrays together: a stream of 1,000 bytes may declare
        // 4,000 + 65,536 = 69,536 slots. The constant part leaves room for small streams that hold
        // mostly null slots.
        slotBudget = 4L * stream.Length + 65536;
    }

    /// <summary>
    /// Ends at a MessageEnd met while no object is open; inside an object that tag is refused as a
    /// value. Bytes after it are not read.
    /// </summary>
    public NrbfGraph Parse()
    {
        int rootId = ReadHeader();
        while (true)
        {
            // The content of an open object follows directly and does not name its owner, so it
            // must be used up before a top-level record can be looked for.
            if (open.TryPeek(out var node))
            {
                ReadNext(node);
                continue;
            }
            var type = (NrbfRecordType)reader.ReadByte();
            if (type == NrbfRecordType.MessageEnd)
                break;
            if (type == NrbfRecordType.BinaryLibrary)
            {
                ReadLibrary();
                continue;
            }
            if (!IsReferenceable(type))
                throw Fail($"record type {(byte)type} cannot stand on its own", reader.Position - 1);
            ReadTagged(type);
        }

        foreach (int id in forwardReferences)
        {
            if (objects.Find(id) is null)
                throw new RecordDecodeException($"reference to object {id}, which the stream does not define");
        }
        if (objects.Find(rootId) is null)
            throw new RecordDecodeException($"root object {rootId} is not in the stream");
        return new NrbfGraph(rootId, objects);
    }

    /// <summary>
    /// Lists the records that start with an object id of their own. ReadTagged reads that id first
    /// and sends any type without its own arm to the string array reader, so a type added here
    /// needs an arm there.
    /// </summary>
    static bool IsReferenceable(NrbfRecordType type) => type is
        NrbfRecordType.ClassWithId or NrbfRecordType.SystemClassWithMembers or NrbfRecordType.ClassWithMembers or
        NrbfRecordType.SystemClassWithMembersAndTypes or NrbfRecordType.ClassWithMembersAndTypes or
        NrbfRecordType.BinaryObjectString or NrbfRecordType.BinaryArray or NrbfRecordType.ArraySinglePrimitive or
        NrbfRecordType.ArraySingleObject or NrbfRecordType.ArraySingleString;

    int ReadHeader()
    {
        if ((NrbfRecordType)reader.ReadByte() != NrbfRecordType.SerializationHeader)
            throw Fail("the stream does not start with a serialization header", 0);
        // After the one-byte tag come four integers: root id at byte 1, an unused header id at 5,
        // major version at 9 and minor at 13. A version failure is therefore reported at byte 9.
        int rootId = reader.ReadInt32();
        reader.ReadInt32();
        int major = reader.ReadInt32();
        int minor = reader.ReadInt32();
        if (major != 1 || minor != 0)
            throw Fail($"unsupported stream version {major}.{minor}", 9);
        return rootId;
    }

    void ReadLibrary()
    {
        int at = reader.Position;
        int id = reader.ReadInt32();
        // Only the id matters for later checks; the library's name is passed over.
        reader.SkipString();
        if (!libraries.Add(id))
            throw Fail($"library {id} defined twice", at);
    }

    void CheckLibrary(int id)
    {
        // Callers have just read the id, so four bytes back is where it starts.
        if (!libraries.Contains(id))
            throw Fail($"library {id} is not defined before its use", reader.Position - 4);
    }

    /// <summary>Reads members or array slots of the innermost open object until it is full or a nested object opens.</summary>
    void ReadNext(Node node)
    {
        int depth = open.Count;
        if (node is ClassNode cls)
        {
            var layout = cls.Layout;
            // A nested object raises the stack depth and stops the loop, since its content comes
            // next in the stream. This object resumes at Filled once the nested one has been
            // popped.
            while (cls.Filled < cls.Values.Length && open.Count == depth)
            {
                int index = cls.Filled++;
                // Lowered before the value is read, so that a nested class is checked against the
                // members still to come and not against the one it fills.
                pendingMembers--;
                // Primitive members are bare values without a tag; the others start with a record
                // tag. A nested node is stored here while still empty and is filled later through
                // the open stack.
                cls.Values[index] = layout.MemberTypes[index] == NrbfBinaryType.Primitive
                    ? ReadPrimitive(layout.Primitives[index])
                    : ReadMemberRecord(nullRuns: false, out _);
            }
            // When the last member opened a nested object, that one is on top and this one must
            // stay. A later pass finds nothing left to read and pops it.
            if (cls.Filled == cls.Values.Length && open.Peek() == node)
                open.Pop();
            return;
        }

        var array = (ArrayNode)node;
        while (array.Filled < array.Length && open.Count == depth)
        {
            if (array.ElementType == NrbfBinaryType.Primitive)
            {
                array.Entries.Add((array.Filled++, ReadPrimitive(array.ElementPrimitive)));
                continue;
            }
            int at = reader.Position;
            var value = ReadMemberRecord(nullRuns: true, out int nulls);
            // A single value counts as 1, so this check and the advance below serve both values
            // and null runs. With length 5, a value in slot 0 and a run of 3 nulls bring Filled to
            // 4, and the next value gets index 4.
            if (nulls > array.Length - array.Filled)
                throw Fail($"{nulls} nulls overrun the array's {array.Length - array.Filled} remaining slots", at);
            if (value.Kind != ValueKind.Null)
                array.Entries.Add((array.Filled, value));
            array.Filled += nulls;
        }
        if (array.Filled == array.Length && open.Peek() == node)
            open.Pop();
    }

    /// <summary>A value that is a record of its own: null, reference, string, typed primitive or a nested object.</summary>
    Value ReadMemberRecord(bool nullRuns, out int count)
    {
        // Stands for every result but a null run, which sets its own count.
        count = 1;
        while (true)
        {
            int at = reader.Position;
            var type = (NrbfRecordType)reader.ReadByte();
            switch (type)
            {
                // A library may be defined just before the value that needs it; it is noted and
                // the loop goes on to the value's own tag.
                case NrbfRecordType.BinaryLibrary:
                    ReadLibrary();
                    continue;
                case NrbfRecordType.ObjectNull:
                    return Value.Null;
                // Runs are accepted for array slots only. For a class member the guard fails and
                // the tag ends in the default arm, which refuses it.
                case NrbfRecordType.ObjectNullMultiple256 when nullRuns:
                    count = reader.ReadByte();
                    return Value.Null;
                case NrbfRecordType.ObjectNullMultiple when nullRuns:
                    count = reader.ReadInt32();
                    if (count < 0)
                        throw Fail($"negative null run {count}", at);
                    return Value.Null;
                case NrbfRecordType.MemberReference:
                    int id = reader.ReadInt32();
                    // Objects are registered before their content is read, so a reference back to
                    // an enclosing object is found here and cycles need no special case.
                    if (objects.Find(id) is null)
                        forwardReferences.Add(id);
                    return Value.Reference(id);
                case NrbfRecordType.MemberPrimitiveTyped:
                    return ReadPrimitive((NrbfPrimitiveType)reader.ReadByte());
                default:
                    if (!IsReferenceable(type))
                        throw Fail($"record type {(byte)type} where a value was expected", at);
                    return Value.Of(ReadTagged(type));
            }
        }
    }

    /// <summary>Reads a class, array or string record after its tag, registers it, and opens it if it has content.</summary>
    object ReadTagged(NrbfRecordType type)
    {
        // The tag has just been read, so this is its position.
        int at = reader.Position - 1;
        int id = reader.ReadInt32();
        object node = type switch
        {
            NrbfRecordType.BinaryObjectString => reader.ReadString(),
            NrbfRecordType.ClassWithId => NewClass(MetadataOf(reader.ReadInt32())),
            NrbfRecordType.SystemClassWithMembers => NewClass(ReadLayout(withTypes: false, withLibrary: false)),
            NrbfRecordType.ClassWithMembers => NewClass(ReadLayout(withTypes: false, withLibrary: true)),
            NrbfRecordType.SystemClassWithMembersAndTypes => NewClass(ReadLayout(withTypes: true, withLibrary: false)),
            NrbfRecordType.ClassWithMembersAndTypes => NewClass(ReadLayout(withTypes: true, withLibrary: true)),
            NrbfRecordType.BinaryArray => ReadBinaryArray(),
            NrbfRecordType.ArraySinglePrimitive => ReadSingleArray(NrbfBinaryType.Primitive),
            NrbfRecordType.ArraySingleObject => ReadSingleArray(NrbfBinaryType.Object),
            _ => ReadSingleArray(NrbfBinaryType.String),
        };
        // Registered after its description but before its content, so its own members can refer to
        // it.
        if (!objects.TryAdd(id, node))
            throw Fail($"object {id} defined twice", at);
        // Strings are complete already. A class without members or an array of length 0 is pushed
        // too, and the next ReadNext pops it.
        if (node is Node content)
            open.Push(content);
        return node;
    }

    /// <summary>
    /// Objects of the same class share one layout instance, so the member map that
    /// ClassLayout.MapTo keeps is reused among them.
    /// </summary>
    ClassLayout MetadataOf(int metadataId) =>
        objects.Find(metadataId) is ClassNode described
            ? described.Layout
            : throw Fail($"class of object {metadataId} is not described before its use", reader.Position - 4);

    ClassNode NewClass(ClassLayout layout)
    {
        // Must come before ClassNode allocates its values: a ClassWithId record takes 9 bytes but
        // claims as many members as the class it names. With 40 bytes left and 10 members pending,
        // 30 members pass and 31 are refused.
        if (layout.MemberCount > reader.Remaining - pendingMembers)
            throw Fail($"{layout.MemberCount} members cannot fit in the {reader.Remaining} bytes left", reader.Position);
        pendingMembers += layout.MemberCount;
        return new ClassNode(layout);
    }

    /// <summary>
    /// The order of reads is the stream's own: class name, member count, names, type bytes, extra
    /// type information, library id.
    /// </summary>
    ClassLayout ReadLayout(bool withTypes, bool withLibrary)
    {
        string name = reader.ReadString();
        int count = reader.ReadCount("member count", 1);
        var names = new string[count];
        for (int i = 0; i < count; i++)
            names[i] = reader.ReadString();

        var types = new NrbfBinaryType[count];
        var primitives = new NrbfPrimitiveType[count];
        if (withTypes)
        {
            if (count > reader.Remaining)
                throw Fail("member types run past the end", reader.Position);
            for (int i = 0; i < count; i++)
            {
                byte type = reader.ReadByte();
                if (type > (byte)NrbfBinaryType.PrimitiveArray)
                    throw Fail($"unknown member type {type}", reader.Position - 1);
                types[i] = (NrbfBinaryType)type;
            }
            // The type bytes of all members come first and the extra information follows in the
            // same order, hence a second loop.
            for (int i = 0; i < count; i++)
                primitives[i] = ReadTypeInfo(types[i]);
        }
        else
        {
            UntypedMembers(name, names, types, primitives);
        }
        if (withLibrary)
            CheckLibrary(reader.ReadInt32());
        return new ClassLayout(name, names, types, primitives);
    }

    /// <summary>Members written without types: which are bare primitives follows from our own classes.</summary>
    static void UntypedMembers(string className, string[] names, NrbfBinaryType[] types, NrbfPrimitiveType[] primitives)
    {
        // Null for a class without a record type; its members are then read as tagged records,
        // apart from the enum value and list counters named below.
        var record = RecordClasses.Find(className);
        bool isList = className.StartsWith(StreamNames.ListClassPrefix, StringComparison.Ordinal);
        for (int i = 0; i < names.Length; i++)
        {
            var primitive = names[i] switch
            {
                StreamNames.EnumValueMember => NrbfPrimitiveType.Int32,
                "_size" or "_version" when isList => NrbfPrimitiveType.Int32,
                _ => record?.FindMember(names[i])?.Kind switch
                {
                    MemberKind.Boolean => NrbfPrimitiveType.Boolean,
                    MemberKind.Int32 => NrbfPrimitiveType.Int32,
                    MemberKind.Single => NrbfPrimitiveType.Single,
                    _ => NrbfPrimitiveType.None,
                },
            };
            // A wrong choice here would shift the reading position, because a bare primitive has
            // no tag. In a list, _size and _version are read as four bytes each, while _items is
            // read as a record.
            types[i] = primitive == NrbfPrimitiveType.None ? NrbfBinaryType.Object : NrbfBinaryType.Primitive;
            primitives[i] = primitive;
        }
    }

    /// <summary>
    /// Consumes whatever follows a type byte: a primitive type, a class name, or a class name and
    /// library id. Names are passed over because the value's own record describes its class. Other
    /// types have nothing to consume.
    /// </summary>
    NrbfPrimitiveType ReadTypeInfo(NrbfBinaryType type)
    {
        switch (type)
        {
            case NrbfBinaryType.Primitive:
            case NrbfBinaryType.PrimitiveArray:
                return CheckPrimitive((NrbfPrimitiveType)reader.ReadByte());
            case NrbfBinaryType.SystemClass:
                reader.SkipString();
                break;
            case NrbfBinaryType.Class:
                reader.SkipString();
                CheckLibrary(reader.ReadInt32());
                break;
        }
        return NrbfPrimitiveType.None;
    }

    /// <summary>
    /// Call it right after reading the type byte, as the reported position is one byte back.
    /// </summary>
    NrbfPrimitiveType CheckPrimitive(NrbfPrimitiveType type)
    {
        if (MinimumSize(type) == 0)
            throw Fail($"unknown primitive type {(byte)type}", reader.Position - 1);
        return type;
    }

    /// <summary>
    /// Char and Decimal vary in width, so 1 is only their lower bound. Zero marks a type that is
    /// refused, which also keeps it from being used as an index into the tags of Value.
    /// </summary>
    static int MinimumSize(NrbfPrimitiveType type) => type switch
    {
        NrbfPrimitiveType.Boolean or NrbfPrimitiveType.Byte or NrbfPrimitiveType.SByte or
            NrbfPrimitiveType.Char or NrbfPrimitiveType.Decimal => 1,
        NrbfPrimitiveType.Int16 or NrbfPrimitiveType.UInt16 => 2,
        NrbfPrimitiveType.Int32 or NrbfPrimitiveType.UInt32 or NrbfPrimitiveType.Single => 4,
        NrbfPrimitiveType.Int64 or NrbfPrimitiveType.UInt64 or NrbfPrimitiveType.Double or
            NrbfPrimitiveType.TimeSpan or NrbfPrimitiveType.DateTime => 8,
        _ => 0,
    };

    Value ReadPrimitive(NrbfPrimitiveType type)
    {
        switch (MinimumSize(type))
        {
            case 0:
                throw Fail($"unknown primitive type {(byte)type}", reader.Position);
            case 1 when type == NrbfPrimitiveType.Char:
                // The value itself is dropped and 0 is kept with its type; reading past it keeps
                // the position right for what follows.
                reader.SkipChar();
                return Value.Of(type, 0);
            case 1 when type == NrbfPrimitiveType.Decimal:
                reader.SkipString();
                return Value.Of(type, 0);
            case 1:
                byte b = reader.ReadByte();
                // Widened by type: byte FF gives -1 as SByte, 255 as Byte and 1 as Boolean.
                return Value.Of(type, type == NrbfPrimitiveType.SByte ? (sbyte)b : type == NrbfPrimitiveType.Boolean ? (b != 0 ? 1 : 0) : b);
            case 2:
                // Operands are evaluated from left to right, so the low byte is read first. Bytes
                // FE FF give 65534, which the cast turns into -2 for Int16.
                int low = reader.ReadByte() | reader.ReadByte() << 8;
                return Value.Of(type, type == NrbfPrimitiveType.Int16 ? (short)low : low);
            case 4:
                int word = reader.ReadInt32();
                // Each arm widens to 64 bits by itself: FFFFFFFF becomes 4294967295 as UInt32 and
                // -1 as Int32. A Single keeps its raw bits in the low half.
                return Value.Of(type, type == NrbfPrimitiveType.UInt32 ? (uint)word : word);
            default:
                return Value.Of(type, reader.ReadInt64());
        }
    }

    ArrayNode ReadBinaryArray()
    {
        int at = reader.Position;
        byte kind = reader.ReadByte();
        if (kind > (byte)NrbfArrayKind.RectangularOffset)
            throw Fail($"unknown array kind {kind}", at);
        int rank = reader.ReadInt32();
        if (rank < 1 || rank > MaxRank)
            throw Fail($"array rank {rank} out of range", at + 1);
        long total = 1;
        // The cap keeps the next multiplication by an int count within a long. It lies above
        // Array.MaxLength, so NewArray refuses a capped total unless a later length of 0 brings it
        // back to 0.
        for (int i = 0; i < rank; i++)
            total = Math.Min(total * reader.ReadCount("array length", 0), long.MaxValue / int.MaxValue);
        bool offsets = kind >= (byte)NrbfArrayKind.SingleOffset;
        if (offsets)
        {
            // Lower bounds are read past and dropped; slots are numbered from 0.
            for (int i = 0; i < rank; i++)
                reader.ReadInt32();
        }
        byte type = reader.ReadByte();
        if (type > (byte)NrbfBinaryType.PrimitiveArray)
            throw Fail($"unknown element type {type}", reader.Position - 1);
        var elementType = (NrbfBinaryType)type;
        var primitive = ReadTypeInfo(elementType);
        // The elements are arrays with records of their own, so the primitive type had to be
        // consumed but does not describe the slots.
        if (elementType == NrbfBinaryType.PrimitiveArray)
            primitive = NrbfPrimitiveType.None;
        // The or belongs to the pattern, so rank 1 is required for both kinds. An array with lower
        // bounds does not count as single even at rank 1.
        bool single = rank == 1 && kind is (byte)NrbfArrayKind.Single or (byte)NrbfArrayKind.Jagged;
        return NewArray(total, single, elementType, primitive);
    }

    ArrayNode ReadSingleArray(NrbfBinaryType elementType)
    {
        long length = reader.ReadCount("array length", 0);
        var primitive = elementType == NrbfBinaryType.Primitive
            ? CheckPrimitive((NrbfPrimitiveType)reader.ReadByte())
            : NrbfPrimitiveType.None;
        return NewArray(length, true, elementType, primitive);
    }

    ArrayNode NewArray(long length, bool single, NrbfBinaryType elementType, NrbfPrimitiveType primitive)
    {
        // Keeps the cast to int below exact and the size product within a long.
        if (length > Array.MaxLength)
            throw Fail($"array of {length} elements is too long", reader.Position);
        if (elementType == NrbfBinaryType.Primitive)
        {
            // Primitive values take up bytes, so the input itself limits them: 10 Int32 values
            // need 40 bytes beyond those held back for pending members.
            if (length * MinimumSize(primitive) > reader.Remaining - pendingMembers)
                throw Fail($"array of {length} values cannot fit in the {reader.Remaining} bytes left", reader.Position);
        }
        else
        {
            // Other slots can be filled by short null runs, so they draw on the stream-wide
            // budget, which is not given back when an array ends.
            if (length > slotBudget)
                throw Fail($"array of {length} slots is out of proportion to a stream of {reader.Length} bytes", reader.Position);
            slotBudget -= length;
        }
        return new ArrayNode((int)length, single, elementType, primitive);
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write throw Fail(...) inside
    /// expressions and the compiler sees that the path ends.
    /// </summary>
    static RecordDecodeException Fail(string reason, int at) => new($"{reason} (at byte {at})");
}

/*
 * Walks a parsed graph from its root and builds record objects. BindRoot picks the class,
 * BindRecord fills a blank record member by member through Convert, and Convert goes back into
 * BindRecord or BindList for nested values. A finished object is kept on its node in Bound, with
 * its type in BoundAs, so shared nodes keep their identity and a use as another type fails. These
 * marks stay on the graph's nodes after binding.
 */
namespace Quorvix.Game.Records;

/// <summary>
/// Turns parsed nodes into records: classes by name, members by name (unknown ones skipped, missing
/// ones left zero, false or null), lists by their own fields. Recursion follows our record types
/// only, and no record type can contain itself, so its depth is that of the record classes and a
/// stream that refers to itself fails on a class mismatch.
/// </summary>
internal sealed class RecordBinder(NrbfGraph graph)
{
    public object BindRoot(RecordClass? expected)
    {
        var root = graph.Objects.Find(graph.RootId) as ClassNode
            ?? throw new RecordDecodeException("the root object is not a class record");
        string name = root.Layout.Name;
        // With no expected class, the stream's own name picks the type, but only among the root
        // classes; with one, the name check below still applies.
        var type = expected ?? RecordClasses.FindRoot(name)
            ?? throw new RecordDecodeException($"root class {name} is not a stored record");
        if (name != type.Name)
            throw new RecordDecodeException($"root class is {name}, expected {type.Name}");
        return BindRecord(root, type);
    }

    object BindRecord(ClassNode node, RecordClass type)
    {
        if (node.Layout.Name != type.Name)
            throw new RecordDecodeException($"{node.Layout.Name} found where {type.Name} was expected");
        // A node reached through several references is bound once, so the members that share it
        // get the same instance.
        if (Reuse(node, type) is { } bound)
            return bound;

        var record = type.CreateBlank();
        var members = node.Layout.MapTo(type);
        // The mapped members run parallel to node.Values; a null entry is a stream member the
        // record class lacks, and its value is passed over unconverted.
        for (int i = 0; i < members.Length; i++)
        {
            if (members[i] is { } member)
                member.Set(record, Convert(node.Values[i], member, type));
        }
        // The node is marked only after its members are set, so one reached again while still
        // being filled is not handed out half-built.
        return Finish(node, type, record);
    }

    MemberValue Convert(in Value value, RecordMember member, RecordClass owner)
    {
        // Value kinds come first because Resolve throws on a primitive. Their type must match
        // exactly: an Int16 stored for an Int32 member is a mismatch.
        switch (member.Kind)
        {
            case MemberKind.Boolean: return MemberValue.Of(Primitive(value, NrbfPrimitiveType.Boolean, member, owner) != 0);
            case MemberKind.Int32: return MemberValue.Of((int)Primitive(value, NrbfPrimitiveType.Int32, member, owner));
            // Bits holds the raw pattern, so it is reinterpreted rather than converted: 0x3F800000
            // becomes 1.0.
            case MemberKind.Single: return MemberValue.Of(BitConverter.Int32BitsToSingle((int)Primitive(value, NrbfPrimitiveType.Single, member, owner)));
            case MemberKind.Enum: return MemberValue.Of(EnumValue(value, member, owner));
        }

        var node = Resolve(value);
        if (node is null)
            return MemberValue.Of((object?)null);
        return member.Kind switch
        {
            MemberKind.String => MemberValue.Of(node as string ?? throw Mismatch(member, owner, "a string")),
            MemberKind.Record => MemberValue.Of(BindRecord(node as ClassNode ?? throw Mismatch(member, owner, "a record"), member.Record!)),
            _ => MemberValue.Of(BindList(node as ClassNode ?? throw Mismatch(member, owner, "a list"), member.Record!.ListOf)),
        };
    }

    static long Primitive(in Value value, NrbfPrimitiveType type, RecordMember member, RecordClass owner) =>
        value.Kind == ValueKind.Primitive && value.Primitive == type ? value.Bits : throw Mismatch(member, owner, type.ToString());

    /// <summary>An enumeration is read from its value__ member whatever its class is called, so other installations' key types load.</summary>
    int EnumValue(in Value value, RecordMember member, RecordClass owner)
    {
        // The number may sit directly in the member or inside a class record; a null is refused in
        // either place.
        if (value.Kind == ValueKind.Primitive)
            return Integral(value) ?? throw Mismatch(member, owner, "an integer");
        if (Resolve(value) is not ClassNode node)
            throw Mismatch(member, owner, "an enumeration value");
        int index = node.Layout.IndexOf(StreamNames.EnumValueMember);
        // A class without that member gives 0, as a missing record member would.
        if (index < 0)
            return 0;
        return Integral(node.Values[index]) ?? throw Mismatch(member, owner, "an integer");
    }

    /// <summary>
    /// Null means the type is not accepted; 64-bit and unsigned 32-bit integers are among those
    /// refused, so the cast to int loses nothing.
    /// </summary>
    static int? Integral(in Value value) => value.Kind != ValueKind.Primitive ? null : value.Primitive switch
    {
        NrbfPrimitiveType.Int32 or NrbfPrimitiveType.Int16 or NrbfPrimitiveType.UInt16 or
            NrbfPrimitiveType.Byte or NrbfPrimitiveType.SByte => (int)value.Bits,
        _ => null,
    };

    object BindList(ClassNode node, RecordListClass type)
    {
        var layout = node.Layout;
        // The list's own name is not compared with the type; a wrong element class shows up when
        // BindRecord checks the elements.
        if (!layout.IsList)
            throw new RecordDecodeException($"{layout.Name} found where {type.Name} was expected");
        if (Reuse(node, type) is { } bound)
            return bound;

        int size = ListField(node, "_size");
        int version = ListField(node, "_version");
        int itemsIndex = layout.IndexOf("_items");
        var itemsNode = itemsIndex < 0 ? null : Resolve(node.Values[itemsIndex]);
        object?[] items;
        // Without an array only size 0 is accepted, which also stops a negative size here.
        if (itemsNode is null)
            items = size == 0 ? type.NewItems(0) : throw new RecordDecodeException($"{type.Name} of {size} elements has no items");
        else
            items = BindItems(itemsNode as ArrayNode ?? throw new RecordDecodeException($"{type.Name} items are not an array"), type, size);
        return Finish(node, type, type.Create(items, size, version));
    }

    static int ListField(ClassNode node, string name)
    {
        int index = node.Layout.IndexOf(name);
        if (index < 0)
            return 0;
        var value = node.Values[index];
        return value.Kind == ValueKind.Primitive && value.Primitive == NrbfPrimitiveType.Int32
            ? (int)value.Bits
            : throw new RecordDecodeException($"list {name} is not an Int32");
    }

    object?[] BindItems(ArrayNode array, RecordListClass type, int size)
    {
        if (!array.IsSingleDimension || array.ElementType is NrbfBinaryType.Primitive or NrbfBinaryType.String)
            throw new RecordDecodeException($"{type.Name} items are not an array of objects");
        if (size < 0 || size > array.Length)
            throw new RecordDecodeException($"list size {size} does not fit its array of {array.Length}");
        if (array.Bound is object?[] shared)
        {
            // Lists that never held an element share one empty array; a filled one belongs to one list.
            if (shared.Length == 0 && ReferenceEquals(array.BoundAs, type))
                return shared;
            throw new RecordDecodeException("one array backs two lists");
        }

        var items = type.NewItems(array.Length);
        foreach (var (index, value) in array.Entries)
        {
            // Entries past the list's size are ignored, so with size 3 in an array of 4 the last
            // slot stays null. The break relies on entries coming in ascending index order.
            if (index >= size)
                break;
            if (Resolve(value) is { } element)
                items[index] = BindRecord(element as ClassNode ?? throw new RecordDecodeException($"{type.Name} holds a non-record"), type.Element);
        }
        // Marking the array lets the check above catch a second list that uses it.
        array.Bound = items;
        array.BoundAs = type;
        return items;
    }

    object? Resolve(in Value value) => value.Kind switch
    {
        ValueKind.Null => null,
        ValueKind.Reference => graph.Objects.Find(value.Id),
        ValueKind.Object => value.Object,
        _ => throw new RecordDecodeException("a primitive value where an object was expected"),
    };

    static object? Reuse(Node node, object type)
    {
        if (node.Bound is null)
            return null;
        // Types are compared by identity, so a node bound as a list of one element class cannot
        // serve as a list of another.
        return ReferenceEquals(node.BoundAs, type) ? node.Bound : throw new RecordDecodeException("one object is used as two types");
    }

    static object Finish(Node node, object type, object value)
    {
        node.Bound = value;
        node.BoundAs = type;
        return value;
    }

    static RecordDecodeException Mismatch(RecordMember member, RecordClass owner, string expected) =>
        new($"{owner.Name}.{member.Name} is not {expected}");
}

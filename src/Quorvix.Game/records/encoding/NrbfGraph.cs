namespace Quorvix.Game.Records;

/// <summary>
/// A class or array of a parsed stream before it becomes a record, list or array; references
/// stay ids until binding. Strings need no node: they are kept as they are.
/// </summary>
internal abstract class Node
{
    /// <summary>The record, list or array made from this node, and the type it was made as.</summary>
    public object? Bound;
    public object? BoundAs;
    /// <summary>Members or array slots read so far while parsing.</summary>
    public int Filled;
}

internal sealed class ClassNode(ClassLayout layout) : Node
{
    public ClassLayout Layout { get; } = layout;
    public Value[] Values { get; } = new Value[layout.MemberCount];
}

/// <summary>An array; only its non-null slots are kept, so long runs of nulls cost nothing until bound.</summary>
internal sealed class ArrayNode(int length, bool isSingleDimension, NrbfBinaryType elementType, NrbfPrimitiveType elementPrimitive) : Node
{
    public int Length { get; } = length;
    public bool IsSingleDimension { get; } = isSingleDimension;
    public NrbfBinaryType ElementType { get; } = elementType;
    public NrbfPrimitiveType ElementPrimitive { get; } = elementPrimitive;
    public List<(int Index, Value Value)> Entries { get; } = new();
}

/// <summary>A class description from a stream: name, member names and how each member's value is written.</summary>
internal sealed class ClassLayout(string name, string[] memberNames, NrbfBinaryType[] memberTypes, NrbfPrimitiveType[] primitives)
{
    public string Name { get; } = name;
    public string[] MemberNames { get; } = memberNames;
    public NrbfBinaryType[] MemberTypes { get; } = memberTypes;
    public NrbfPrimitiveType[] Primitives { get; } = primitives;
    public int MemberCount => MemberNames.Length;
    public bool IsList => Name.StartsWith(StreamNames.ListClassPrefix, StringComparison.Ordinal);

    RecordClass? mappedFor;
    RecordMember?[]? map;

    /// <summary>For each stream member, the record member it sets (null: skipped). Computed once per layout.</summary>
    public RecordMember?[] MapTo(RecordClass type)
    {
        if (!ReferenceEquals(mappedFor, type))
        {
            map = Array.ConvertAll(MemberNames, type.FindMember);
            mappedFor = type;
        }
        return map!;
    }

    public int IndexOf(string member) => Array.IndexOf(MemberNames, member);
}

internal enum ValueKind : byte
{
    Null,
    Primitive,
    Reference,
    /// <summary>A class or array node, or a string.</summary>
    Object,
}

/// <summary>
/// A member or slot value in 16 bytes: the object field holds the node or string itself, or a tag saying the
/// 64-bit field is a primitive of some type or the id of a reference; null is null.
/// </summary>
internal readonly struct Value
{
    sealed class Tag(ValueKind kind, NrbfPrimitiveType primitive)
    {
        public readonly ValueKind Kind = kind;
        public readonly NrbfPrimitiveType Primitive = primitive;
    }

    static readonly Tag ReferenceTag = new(ValueKind.Reference, NrbfPrimitiveType.None);
    static readonly Tag[] PrimitiveTags = Enumerable.Range(0, (int)NrbfPrimitiveType.UInt64 + 1)
        .Select(t => new Tag(ValueKind.Primitive, (NrbfPrimitiveType)t)).ToArray();

    readonly object? reference;
    readonly long bits;

    Value(object? reference, long bits)
    {
        this.reference = reference;
        this.bits = bits;
    }

    public ValueKind Kind => reference switch
    {
        null => ValueKind.Null,
        Tag tag => tag.Kind,
        _ => ValueKind.Object,
    };

    public NrbfPrimitiveType Primitive => reference is Tag tag ? tag.Primitive : NrbfPrimitiveType.None;
    public long Bits => bits;
    public int Id => (int)bits;
    /// <summary>A class or array node, or a string.</summary>
    public object? Object => reference is Tag ? null : reference;

    public static Value Null => default;
    public static Value Of(NrbfPrimitiveType type, long bits) => new(PrimitiveTags[(int)type], bits);
    public static Value Reference(int id) => new(ReferenceTag, id);
    public static Value Of(object obj) => new(obj, 0);
}

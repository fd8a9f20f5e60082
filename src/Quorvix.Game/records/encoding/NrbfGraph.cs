namespace Quorvix.Game.Records;

/// <summary>The objects of a parsed stream before they become records; references stay ids until binding.</summary>
internal abstract class Node
{
    /// <summary>The record, list or array made from this node, and the type it was made as.</summary>
    public object? Bound;
    public object? BoundAs;
    /// <summary>Members or array slots read so far while parsing.</summary>
    public int Filled;
}

internal sealed class StringNode(string text) : Node
{
    public string Text { get; } = text;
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
    Node,
}

internal readonly struct Value
{
    public ValueKind Kind { get; }
    public NrbfPrimitiveType Primitive { get; }
    public long Bits { get; }
    public int Id { get; }
    public Node? Node { get; }

    Value(ValueKind kind, NrbfPrimitiveType primitive, long bits, int id, Node? node)
    {
        Kind = kind;
        Primitive = primitive;
        Bits = bits;
        Id = id;
        Node = node;
    }

    public static Value Null => default;
    public static Value Of(NrbfPrimitiveType type, long bits) => new(ValueKind.Primitive, type, bits, 0, null);
    public static Value Reference(int id) => new(ValueKind.Reference, NrbfPrimitiveType.None, 0, id, null);
    public static Value Of(Node node) => new(ValueKind.Node, NrbfPrimitiveType.None, 0, 0, node);
}

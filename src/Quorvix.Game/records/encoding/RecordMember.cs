using System.Text;

namespace Quorvix.Game.Records;

public enum MemberKind
{
    Boolean,
    Int32,
    Single,
    String,
    /// <summary>An int32 enumeration, written as a nested value object.</summary>
    Enum,
    Record,
    List,
}

/// <summary>One serialised field of a record class: its stream name, kind and accessors.</summary>
public sealed class RecordMember
{
    readonly Func<object, MemberValue> get;
    readonly Action<object, MemberValue> set;

    RecordMember(string name, MemberKind kind, RecordClass? record, EnumClass? enumClass, bool isIdentifier,
        Func<object, MemberValue> get, Action<object, MemberValue> set)
    {
        Name = name;
        NameUtf8 = Encoding.UTF8.GetBytes(name);
        Kind = kind;
        Record = record;
        Enum = enumClass;
        IsIdentifier = isIdentifier;
        this.get = get;
        this.set = set;
    }

    public string Name { get; }
    public MemberKind Kind { get; }
    /// <summary>The class of a record member, or the element class of a list member.</summary>
    public RecordClass? Record { get; }
    public EnumClass? Enum { get; }
    /// <summary>A block or player id: the game shares one string among all records that name the same block or player.</summary>
    public bool IsIdentifier { get; }
    internal byte[] NameUtf8 { get; }

    public MemberValue Get(object record) => get(record);

    public void Set(object record, MemberValue value) => set(record, value);

    internal static RecordMember Boolean<T>(string name, Func<T, bool> get, Action<T, bool> set) where T : class =>
        new(name, MemberKind.Boolean, null, null, false, r => MemberValue.Of(get((T)r)), (r, v) => set((T)r, v.AsBoolean));

    internal static RecordMember Int32<T>(string name, Func<T, int> get, Action<T, int> set) where T : class =>
        new(name, MemberKind.Int32, null, null, false, r => MemberValue.Of(get((T)r)), (r, v) => set((T)r, v.AsInt32));

    internal static RecordMember Single<T>(string name, Func<T, float> get, Action<T, float> set) where T : class =>
        new(name, MemberKind.Single, null, null, false, r => MemberValue.Of(get((T)r)), (r, v) => set((T)r, v.AsSingle));

    internal static RecordMember String<T>(string name, Func<T, string?> get, Action<T, string?> set, bool isIdentifier = false) where T : class =>
        new(name, MemberKind.String, null, null, isIdentifier, r => MemberValue.Of(get((T)r)), (r, v) => set((T)r, (string?)v.Reference));

    internal static RecordMember Enumeration<T>(string name, EnumClass type, Func<T, int> get, Action<T, int> set) where T : class =>
        new(name, MemberKind.Enum, null, type, false, r => MemberValue.Of(get((T)r)), (r, v) => set((T)r, v.AsInt32));

    internal static RecordMember Nested<T, TValue>(string name, RecordClass type, Func<T, TValue?> get, Action<T, TValue?> set)
        where T : class where TValue : class =>
        new(name, MemberKind.Record, type, null, false, r => MemberValue.Of(get((T)r)), (r, v) => set((T)r, (TValue?)v.Reference));

    internal static RecordMember List<T, TElement>(string name, RecordClass element, Func<T, List<TElement>?> get, Action<T, List<TElement>?> set)
        where T : class where TElement : class =>
        new(name, MemberKind.List, element, null, false, r => MemberValue.Of(get((T)r)), (r, v) => set((T)r, (List<TElement>?)v.Reference));
}

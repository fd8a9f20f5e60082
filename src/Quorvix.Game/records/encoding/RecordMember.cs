/*
 * Describes the serialised fields of record classes so that code without static knowledge of a
 * record's type can read and write them. The static factories take a typed getter and setter and
 * wrap them in one of the private nested classes, which pass the matching kind and class to the
 * base constructor. After that, callers use Kind to choose how to treat a value, and Get and Set
 * carry it as a MemberValue, casting the record back to its type before running the delegate.
 */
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
public abstract class RecordMember
{
    /// <summary>
    /// At most one of record and enumClass is given: reference members pass record, which stays
    /// null for strings, and enumerations pass enumClass. The name is encoded once here, so later
    /// uses share one array that must not be modified.
    /// </summary>
    private protected RecordMember(string name, MemberKind kind, RecordClass? record = null, EnumClass? enumClass = null, bool isIdentifier = false)
    {
        Name = name;
        NameUtf8 = Encoding.UTF8.GetBytes(name);
        Kind = kind;
        Record = record;
        Enum = enumClass;
        IsIdentifier = isIdentifier;
    }

    public string Name { get; }
    public MemberKind Kind { get; }
    /// <summary>The class of a record member, or the element class of a list member.</summary>
    public RecordClass? Record { get; }
    public EnumClass? Enum { get; }
    /// <summary>A block or player id: the game shares one string among all records that name the same block or player.</summary>
    public bool IsIdentifier { get; }
    internal byte[] NameUtf8 { get; }

    /// <summary>
    /// The record must be an instance of the T the member was built for; another type fails the
    /// cast with InvalidCastException.
    /// </summary>
    public abstract MemberValue Get(object record);

    public abstract void Set(object record, MemberValue value);

    internal static RecordMember Boolean<T>(string name, Func<T, bool> get, Action<T, bool> set) where T : class =>
        new BooleanMember<T>(name, get, set);

    internal static RecordMember Int32<T>(string name, Func<T, int> get, Action<T, int> set) where T : class =>
        new Int32Member<T>(name, MemberKind.Int32, null, get, set);

    internal static RecordMember Single<T>(string name, Func<T, float> get, Action<T, float> set) where T : class =>
        new SingleMember<T>(name, get, set);

    /// <summary>
    /// The identifier flag is only stored; neither accessor does any sharing of strings itself.
    /// </summary>
    internal static RecordMember String<T>(string name, Func<T, string?> get, Action<T, string?> set, bool isIdentifier = false) where T : class =>
        new ReferenceMember<T, string>(name, MemberKind.String, null, isIdentifier, get, set);

    internal static RecordMember Enumeration<T>(string name, EnumClass type, Func<T, int> get, Action<T, int> set) where T : class =>
        new Int32Member<T>(name, MemberKind.Enum, type, get, set);

    internal static RecordMember Nested<T, TValue>(string name, RecordClass type, Func<T, TValue?> get, Action<T, TValue?> set)
        where T : class where TValue : class =>
        new ReferenceMember<T, TValue>(name, MemberKind.Record, type, false, get, set);

    /// <summary>
    /// The class passed on describes one element, not the list, while the value read or set is the
    /// whole List&lt;TElement&gt;.
    /// </summary>
    internal static RecordMember List<T, TElement>(string name, RecordClass element, Func<T, List<TElement>?> get, Action<T, List<TElement>?> set)
        where T : class where TElement : class =>
        new ReferenceMember<T, List<TElement>>(name, MemberKind.List, element, false, get, set);

    sealed class BooleanMember<T>(string name, Func<T, bool> get, Action<T, bool> set) : RecordMember(name, MemberKind.Boolean) where T : class
    {
        public override MemberValue Get(object record) => MemberValue.Of(get((T)record));
        public override void Set(object record, MemberValue value) => set((T)record, value.AsBoolean);
    }

    /// <summary>
    /// Serves plain integers and enumerations alike: both travel as int, and only Kind and Enum
    /// tell them apart.
    /// </summary>
    sealed class Int32Member<T>(string name, MemberKind kind, EnumClass? type, Func<T, int> get, Action<T, int> set)
        : RecordMember(name, kind, enumClass: type) where T : class
    {
        public override MemberValue Get(object record) => MemberValue.Of(get((T)record));
        public override void Set(object record, MemberValue value) => set((T)record, value.AsInt32);
    }

    sealed class SingleMember<T>(string name, Func<T, float> get, Action<T, float> set) : RecordMember(name, MemberKind.Single) where T : class
    {
        public override MemberValue Get(object record) => MemberValue.Of(get((T)record));
        public override void Set(object record, MemberValue value) => set((T)record, value.AsSingle);
    }

    sealed class ReferenceMember<T, TValue>(string name, MemberKind kind, RecordClass? type, bool isIdentifier, Func<T, TValue?> get, Action<T, TValue?> set)
        : RecordMember(name, kind, type, null, isIdentifier) where T : class where TValue : class
    {
        public override MemberValue Get(object record) => MemberValue.Of(get((T)record));
        /// <summary>
        /// A null reference passes the cast and reaches the setter as null; an object of another
        /// type throws before the record is changed.
        /// </summary>
        public override void Set(object record, MemberValue value) => set((T)record, (TValue?)value.Reference);
    }
}

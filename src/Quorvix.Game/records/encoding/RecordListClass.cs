using System.Collections;
using System.Runtime.CompilerServices;
using System.Text;

namespace Quorvix.Game.Records;

/// <summary>
/// A list of records as streams name it. Streams carry the list's own fields (backing array, size,
/// modification count), so these are read and set directly to keep capacity and array sharing exact.
/// </summary>
public abstract class RecordListClass
{
    private protected RecordListClass(RecordClass element)
    {
        Element = element;
        Name = StreamNames.ListClass(element.Name);
        NameUtf8 = Encoding.UTF8.GetBytes(Name);
        ItemsClassUtf8 = Encoding.UTF8.GetBytes(element.Name + "[]");
        Slot = StreamClassSlots.Next();
    }

    public RecordClass Element { get; }
    public string Name { get; }
    internal byte[] NameUtf8 { get; }
    internal byte[] ItemsClassUtf8 { get; }
    internal int Slot { get; }

    /// <summary>A new empty list, sharing the runtime's empty backing array like any list that never held an element.</summary>
    public abstract IList CreateEmpty();

    internal abstract object?[] Items(object list);
    internal abstract int Size(object list);
    internal abstract int Version(object list);
    internal abstract object?[] NewItems(int length);
    internal abstract object Create(object?[] items, int size, int version);
}

internal sealed class RecordListClass<T>(RecordClass element) : RecordListClass(element) where T : class
{
    public override IList CreateEmpty() => new List<T>();

    internal override object?[] Items(object list) => ListFields.Items((List<T>)list);

    internal override int Size(object list) => ((List<T>)list).Count;

    internal override int Version(object list) => ListFields.Version((List<T>)list);

    internal override object?[] NewItems(int length) => new T[length];

    internal override object Create(object?[] items, int size, int version)
    {
        var list = new List<T>();
        ListFields.Items(list) = (T[])items;
        ListFields.Size(list) = size;
        ListFields.Version(list) = version;
        return list;
    }

    static class ListFields
    {
        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_items")]
        public static extern ref T[] Items(List<T> list);

        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_size")]
        public static extern ref int Size(List<T> list);

        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_version")]
        public static extern ref int Version(List<T> list);
    }
}

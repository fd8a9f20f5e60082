using System.Runtime.CompilerServices;
using System.Text;

namespace Quorvix.Game.Records;

/// <summary>A record class as streams name it, with its serialised members in their binding order.</summary>
public sealed class RecordClass
{
    readonly RecordMember[] members;

    RecordClass(string name, Type type, RecordMember[] members, Func<RecordClass, RecordListClass> listOf)
    {
        Name = name;
        NameUtf8 = Encoding.UTF8.GetBytes(name);
        Type = type;
        this.members = members;
        Slot = StreamClassSlots.Next();
        ListOf = listOf(this);
    }

    public string Name { get; }
    public Type Type { get; }
    public ReadOnlySpan<RecordMember> Members => members;
    /// <summary>The list class whose elements are this class.</summary>
    public RecordListClass ListOf { get; }
    internal byte[] NameUtf8 { get; }
    internal int Slot { get; }

    /// <summary>A record with every field zero, false or null: decoded records do not run their constructors.</summary>
    public object CreateBlank() => RuntimeHelpers.GetUninitializedObject(Type);

    public RecordMember? FindMember(string name)
    {
        foreach (var member in members)
        {
            if (member.Name == name)
                return member;
        }
        return null;
    }

    internal static RecordClass Define<T>(string name, params RecordMember[] members) where T : class =>
        new(name, typeof(T), members, self => new RecordListClass<T>(self));
}

/// <summary>Numbers every class a stream can describe, so an encoder can keep per-class state in a flat array.</summary>
internal static class StreamClassSlots
{
    static int count;

    public static int Count => count;

    public static int Next() => count++;
}

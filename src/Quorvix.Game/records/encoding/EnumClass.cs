using System.Text;

namespace Quorvix.Game.Records;

/// <summary>An int32 enumeration as streams name it; its value is written as a nested object with one member.</summary>
public sealed class EnumClass
{
    internal EnumClass(string name, StreamLibrary library)
    {
        Name = name;
        NameUtf8 = Encoding.UTF8.GetBytes(name);
        Library = library;
        Slot = StreamClassSlots.Next();
    }

    public string Name { get; }
    public StreamLibrary Library { get; }
    internal byte[] NameUtf8 { get; }
    internal int Slot { get; }
}

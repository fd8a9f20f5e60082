/*
 * Composes serialized object streams by hand for tests. The record and value methods append to one
 * memory buffer through one writer and return the same builder, so the order of calls in a chain
 * is the order of the bytes. Class records take their members from the M helpers, and ClassHeader
 * lays those members out. Ids, lengths and references are written as given and not checked, so a
 * chain can describe a malformed stream as easily as a valid one.
 */
using System.Text;

namespace Quorvix.Game.Tests.Records;

/// <summary>Writes object-graph streams record by record, independently of the encoder, for expected bytes and hand-made inputs.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "A writer over a memory stream holds nothing to release.")]
internal sealed class StreamBuilder
{
    public const string GameLibrary = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";
    public const string PlatformLibrary = "Quorvix.Platform, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    readonly MemoryStream buffer = new();
    readonly BinaryWriter writer;

    public StreamBuilder() => writer = new BinaryWriter(buffer, Encoding.UTF8);

    /// <summary>
    /// The inner brackets hold the element name and its library together as one type argument,
    /// since the library name itself contains commas. The element is placed in GameLibrary whatever
    /// it is.
    /// </summary>
    public static string ListOf(string element) => $"System.Collections.Generic.List`1[[{element}, {GameLibrary}]]";

    /// <summary>
    /// Returns a copy of the bytes so far, so the chain may go on afterwards without changing an
    /// array already taken.
    /// </summary>
    public byte[] ToArray() => buffer.ToArray();

    /// <summary>
    /// Writes 17 bytes: Header() gives 00, then the four-byte integers 1, -1, 1 and 0. The root
    /// must be the id of an object written later in the chain if the stream is to resolve.
    /// </summary>
    public StreamBuilder Header(int root = 1) => Byte(0).Int(root).Int(-1).Int(1).Int(0);

    public StreamBuilder End() => Byte(11);

    public StreamBuilder Library(int id, string name = GameLibrary) => Byte(12).Int(id).Str(name);

    /// <summary>Code 5; members as (name, type byte, extra) where extra is a primitive code, a class name, or (class, library).</summary>
    public StreamBuilder Class(int id, string name, int library, params Member[] members) =>
        ClassHeader(5, id, name, members, typed: true).Int(library);

    public StreamBuilder SystemClass(int id, string name, params Member[] members) => ClassHeader(4, id, name, members, typed: true);

    /// <summary>Code 3: member names only, values typed by the reader's own classes.</summary>
    public StreamBuilder UntypedClass(int id, string name, int library, params string[] members) =>
        ClassHeader(3, id, name, members.Select(m => new Member(m, 0, null)).ToArray(), typed: false).Int(library);

    /// <summary>Code 2.</summary>
    public StreamBuilder UntypedSystemClass(int id, string name, params string[] members) =>
        ClassHeader(2, id, name, members.Select(m => new Member(m, 0, null)).ToArray(), typed: false);

    public StreamBuilder ClassWithId(int id, int metadata) => Byte(1).Int(id).Int(metadata);

    public StreamBuilder String(int id, string value) => Byte(6).Int(id).Str(value);

    public StreamBuilder Ref(int id) => Byte(9).Int(id);

    public StreamBuilder Null() => Byte(10);

    /// <summary>
    /// The short form has one byte for the count, so it ends at 255: Nulls(255) writes 0D FF, while
    /// Nulls(256) writes 0E 00 01 00 00.
    /// </summary>
    public StreamBuilder Nulls(int count) => count < 256 ? Byte(13).Byte((byte)count) : Byte(14).Int(count);

    /// <summary>
    /// Writes the array's header only; the caller appends the elements. The default library 2
    /// relies on a Library(2) call elsewhere in the same chain, as do the defaults in M.
    /// </summary>
    public StreamBuilder Array(int id, int length, string elementClass, int library = 2) =>
        Byte(7).Int(id).Byte(0).Int(1).Int(length).Byte(4).Str(elementClass).Int(library);

    public StreamBuilder ArrayOfObjects(int id, int length) => Byte(16).Int(id).Int(length);

    public StreamBuilder ArrayOfStrings(int id, int length) => Byte(17).Int(id).Int(length);

    public StreamBuilder ArrayOfPrimitives(int id, int length, byte primitive) => Byte(15).Int(id).Int(length).Byte(primitive);

    /// <summary>Code 8: a primitive that carries its own type.</summary>
    public StreamBuilder TypedInt(int value) => Byte(8).Byte(8).Int(value);

    public StreamBuilder TypedSingle(float value) => Byte(8).Byte(11).Single(value);

    public StreamBuilder Byte(byte value)
    {
        writer.Write(value);
        return this;
    }

    public StreamBuilder Int(int value)
    {
        writer.Write(value);
        return this;
    }

    public StreamBuilder Single(float value)
    {
        writer.Write(value);
        return this;
    }

    public StreamBuilder Bool(bool value)
    {
        writer.Write(value);
        return this;
    }

    /// <summary>
    /// BinaryWriter puts the length in UTF-8 bytes before the text, in one byte for up to 127
    /// bytes: "car" becomes 03 63 61 72.
    /// </summary>
    public StreamBuilder Str(string value)
    {
        writer.Write(value);
        return this;
    }

    /// <summary>
    /// Raw bytes with no length in front, unlike Str.
    /// </summary>
    public StreamBuilder Bytes(params byte[] bytes)
    {
        writer.Write(bytes);
        return this;
    }

    /// <summary>
    /// Members are written in separate passes, not one by one: all names, then all type bytes, then
    /// all extras. Members Int("a") and Str("b") give the names a and b, the types 0 and 1, then
    /// the single extra 8. An untyped header stops after the names, so the placeholder types from
    /// UntypedClass never reach the stream.
    /// </summary>
    StreamBuilder ClassHeader(byte code, int id, string name, Member[] members, bool typed)
    {
        Byte(code).Int(id).Str(name).Int(members.Length);
        foreach (var m in members)
            Str(m.Name);
        if (!typed)
            return this;
        foreach (var m in members)
            Byte(m.Type);
        foreach (var m in members)
        {
            // The runtime type of Extra picks what is written. Null matches no case and adds no
            // bytes, which is what M.Str relies on.
            switch (m.Extra)
            {
                case byte primitive: Byte(primitive); break;
                case string systemClass: Str(systemClass); break;
                case (string cls, int library): Str(cls).Int(library); break;
            }
        }
        return this;
    }
}

internal readonly record struct Member(string Name, byte Type, object? Extra);

/// <summary>Member descriptions for <see cref="StreamBuilder"/> class records.</summary>
internal static class M
{
    /// <summary>
    /// The cast to byte is needed: a plain 1 would be boxed as an int, match no case in ClassHeader
    /// and silently drop the primitive code.
    /// </summary>
    public static Member Bool(string name) => new(name, 0, (byte)1);
    public static Member Int(string name) => new(name, 0, (byte)8);
    public static Member Single(string name) => new(name, 0, (byte)11);
    public static Member Str(string name) => new(name, 1, null);
    public static Member Sys(string name, string cls) => new(name, 3, cls);
    public static Member Cls(string name, string cls, int library = 2) => new(name, 4, (cls, library));

    /// <summary>The members of every list class: _items, _size, _version.</summary>
    public static Member[] List(string element, int library = 2) =>
        [Cls("_items", element + "[]", library), Int("_size"), Int("_version")];
}

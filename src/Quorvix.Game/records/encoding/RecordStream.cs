using System.Buffers;

namespace Quorvix.Game.Records;

/// <summary>
/// Creation, world and player records as object-graph streams: the encoding of every file and
/// workshop copy. Decoding accepts untrusted bytes; any fault is a <see cref="RecordDecodeException"/>.
/// </summary>
public static class RecordStream
{
    [ThreadStatic]
    static RecordEncoder? encoder;

    static RecordEncoder Encoder => encoder ??= new RecordEncoder();

    public static byte[] Encode(IRecordRoot root) => Encoder.Encode(root);

    public static void Encode(IRecordRoot root, IBufferWriter<byte> output) => Encoder.Encode(root, output);

    /// <summary>Decodes a stream whose root must be a <typeparamref name="T"/>.</summary>
    public static T Decode<T>(ReadOnlySpan<byte> stream) where T : class, IRecordRoot
    {
        return (T)Decode(stream, RecordClasses.RootOf(typeof(T)));
    }

    /// <summary>Decodes a stream whose root is any stored record; the root's class tells which.</summary>
    public static IRecordRoot Decode(ReadOnlySpan<byte> stream) => (IRecordRoot)Decode(stream, null);

    static object Decode(ReadOnlySpan<byte> stream, RecordClass? expected)
    {
        var graph = new NrbfGraphParser(stream).Parse();
        return new RecordBinder(graph).BindRoot(expected);
    }
}

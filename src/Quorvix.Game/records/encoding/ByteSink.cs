/*
 * Collects a stream's bytes in one array that grows on demand: each write asks Reserve for room at
 * the end, fills it and then advances length. Reset starts the next stream on the same array, and
 * ToArray or WriteTo hands out what was written since.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.Text;

namespace Quorvix.Game.Records;

/// <summary>A growable little-endian output buffer, kept by an encoder between streams.</summary>
internal sealed class ByteSink
{
    const int KeptCapacity = 1 << 20;

    byte[] buffer = new byte[4096];
    int length;

    public int Length => length;

    public void Reset()
    {
        length = 0;
        // An array grown past 1 MiB is dropped, so one huge stream does not keep its memory held.
        if (buffer.Length > KeptCapacity)
            buffer = new byte[4096];
    }

    public byte[] ToArray() => buffer.AsSpan(0, length).ToArray();

    public void WriteTo(IBufferWriter<byte> output) => output.Write(buffer.AsSpan(0, length));

    public void WriteByte(byte value)
    {
        Reserve(1)[0] = value;
        length++;
    }

    public void WriteTag(NrbfRecordType type) => WriteByte((byte)type);

    public void WriteInt32(int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(Reserve(4), value);
        length += 4;
    }

    public void WriteBytes(ReadOnlySpan<byte> bytes)
    {
        bytes.CopyTo(Reserve(bytes.Length));
        length += bytes.Length;
    }

    /// <summary>UTF-8 bytes preceded by their count as a 7-bit variable-length integer.</summary>
    public void WriteString(string value)
    {
        int count = Encoding.UTF8.GetByteCount(value);
        WriteLength(count);
        length += Encoding.UTF8.GetBytes(value, Reserve(count));
    }

    /// <summary>Bytes that are already UTF-8, with their length prefix.</summary>
    public void WriteString(ReadOnlySpan<byte> utf8)
    {
        WriteLength(utf8.Length);
        WriteBytes(utf8);
    }

    void WriteLength(int count)
    {
        // A 32-bit count needs at most five groups of 7 bits; only the n bytes used are kept. 300
        // becomes AC 02: its low 7 bits with the continuation bit, then 300 >> 7 = 2.
        var span = Reserve(5);
        int n = 0;
        uint rest = (uint)count;
        while (rest >= 0x80)
        {
            span[n++] = (byte)(rest | 0x80);
            rest >>= 7;
        }
        span[n++] = (byte)rest;
        length += n;
    }

    /// <summary>
    /// Leaves length alone, so the caller must add what it wrote. Growing replaces the array, so a
    /// span must be filled before the next Reserve.
    /// </summary>
    Span<byte> Reserve(int count)
    {
        if (buffer.Length - length < count)
            Array.Resize(ref buffer, Math.Max(buffer.Length * 2, length + count));
        return buffer.AsSpan(length, count);
    }
}

/*
 * Reads numbers, counts and strings from a byte span, moving one position forward as it goes. Each
 * read goes through Take, which checks the bytes left before it slices, so running past the end
 * becomes a RecordDecodeException. The position lives in a mutable struct, so pass the reader by
 * ref; a copy would advance on its own.
 */
using System.Buffers.Binary;
using System.Text;

namespace Quorvix.Game.Records;

/// <summary>Bounds-checked little-endian reads over a stream held in memory; every overrun is a decode failure.</summary>
internal ref struct NrbfReader(ReadOnlySpan<byte> data)
{
    readonly ReadOnlySpan<byte> data = data;
    int position;

    public readonly int Position => position;
    public readonly int Remaining => data.Length - position;
    public readonly int Length => data.Length;

    public byte ReadByte() => Take(1)[0];

    public int ReadInt32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    public long ReadInt64() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));

    /// <summary>A count that must be non-negative and fit in what is left, given at least <paramref name="bytesEach"/> bytes per item.</summary>
    public int ReadCount(string what, int bytesEach)
    {
        int count = ReadInt32();
        if (count < 0)
            throw new RecordDecodeException($"negative {what} {count} at byte {position - 4}");
        // The product is taken as a long: 0x40000000 items of 4 bytes would wrap to 0 as an int
        // and pass.
        if ((long)count * bytesEach > Remaining)
            throw new RecordDecodeException($"{what} {count} exceeds the {Remaining} bytes left at byte {position - 4}");
        return count;
    }

    public string ReadString()
    {
        int length = ReadLength();
        return Encoding.UTF8.GetString(Take(length));
    }

    public void SkipString() => Take(ReadLength());

    int ReadLength()
    {
        int start = position;
        uint value = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            byte b = ReadByte();
            // Seven bits per byte, lowest group first, high bit set while more follow: 0xAC 0x02
            // gives 44 + (2 << 7) = 300.
            value |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                // The fifth byte may add only three bits, which keeps the length within a positive
                // int; more falls to the throw below.
                if (shift == 28 && b > 0x07)
                    break;
                if (value > (uint)Remaining)
                    throw new RecordDecodeException($"string of {value} bytes exceeds the {Remaining} bytes left at byte {start}");
                return (int)value;
            }
        }
        throw new RecordDecodeException($"bad string length at byte {start}");
    }

    /// <summary>A character in UTF-8: one lead byte telling how many follow.</summary>
    public void SkipChar()
    {
        byte lead = ReadByte();
        // 0x80 to 0xBF cannot start a character, hence -1; a lead of 0xE2 has two more bytes after
        // it.
        int extra = lead < 0x80 ? 0 : lead >= 0xF0 ? 3 : lead >= 0xE0 ? 2 : lead >= 0xC0 ? 1 : -1;
        if (extra < 0)
            throw new RecordDecodeException($"bad character at byte {position - 1}");
        Take(extra);
    }

    ReadOnlySpan<byte> Take(int count)
    {
        if (count > Remaining)
            throw new RecordDecodeException($"stream ends at byte {data.Length}, {count} more expected at byte {position}");
        var span = data.Slice(position, count);
        position += count;
        return span;
    }
}

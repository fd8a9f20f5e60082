/*
 * Decodes a WAV stream into an AudioClip by walking its chunks in file order until the sample data
 * turns up. Read collects the format fields on the way and hands them with the raw bytes to
 * Decode, which scales each sample to float. The format chunk has to come before the data chunk,
 * and the stream must be seekable.
 */
using System.Buffers.Binary;

namespace Quorvix.Platform.Audio;

/// <summary>RIFF WAVE: integer PCM of 8, 16, 24 or 32 bits, or 32-bit float; extensible headers too.</summary>
public static class WavReader
{
    private const ushort Pcm = 1;
    private const ushort Float = 3;
    private const ushort Extensible = 0xFFFE;

    public static AudioClip Read(string name, Stream stream)
    {
        using var reader = new BinaryReader(stream, System.Text.Encoding.ASCII, leaveOpen: true);
        if (Tag(reader) != "RIFF") throw Bad(name, "no RIFF header");
        reader.ReadUInt32();
        if (Tag(reader) != "WAVE") throw Bad(name, "not a WAVE file");

        ushort format = 0, channels = 0, bits = 0;
        uint rate = 0;
        while (stream.Position + 8 <= stream.Length)
        {
            string tag = Tag(reader);
            uint size = reader.ReadUInt32();
            // Chunks are padded to an even length and the pad byte is not counted in size: after a
            // chunk of 5 bytes the next one starts 6 bytes on.
            long next = stream.Position + size + (size & 1);
            if (tag == "fmt ")
            {
                if (size < 16) throw Bad(name, "short format chunk");
                format = reader.ReadUInt16();
                channels = reader.ReadUInt16();
                rate = reader.ReadUInt32();
                reader.ReadUInt32();
                reader.ReadUInt16();
                bits = reader.ReadUInt16();
                // The sub-format starts 24 bytes into the chunk: 16 are read above and 8 are
                // skipped below. A shorter chunk keeps the extensible code, which Decode refuses.
                if (format == Extensible && size >= 40)
                {
                    reader.ReadBytes(8);
                    format = reader.ReadUInt16(); // first two bytes of the sub-format GUID
                }
            }
            else if (tag == "data")
            {
                if (channels == 0) throw Bad(name, "data before format");
                if (stream.Position + size > stream.Length) throw Bad(name, "data chunk runs past the end");
                byte[] data = reader.ReadBytes((int)size);
                return new AudioClip(name, Decode(name, data, format, bits, channels), channels, (int)rate);
            }
            stream.Position = Math.Min(next, stream.Length);
        }
        throw Bad(name, "no data chunk");
    }

    private static float[] Decode(string name, byte[] data, ushort format, ushort bits, int channels)
    {
        int bytes = bits / 8;
        if (bytes == 0 || (format == Float && bits != 32) || (format != Float && format != Pcm))
            throw Bad(name, $"unsupported encoding (format {format}, {bits} bits)");
        // Drops a trailing partial frame, which AudioClip would refuse: 7 bytes of 16-bit stereo
        // hold 3 samples, of which 2 are kept.
        int count = data.Length / bytes / channels * channels;
        var samples = new float[count];
        var span = data.AsSpan();
        for (int i = 0; i < count; i++)
        {
            var s = span.Slice(i * bytes, bytes);
            // Eight-bit PCM is unsigned with silence at 128; the wider sizes are signed. In the
            // 24-bit case the shift up and back copies the sign bit, so bytes FF FF FF become -1
            // rather than 16777215.
            samples[i] = (format, bits) switch
            {
                (Float, _) => BinaryPrimitives.ReadSingleLittleEndian(s),
                (_, 8) => (s[0] - 128) / 128f,
                (_, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (_, 24) => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                (_, 32) => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                _ => throw Bad(name, $"unsupported sample size {bits}"),
            };
        }
        return samples;
    }

    private static string Tag(BinaryReader reader)
    {
        byte[] b = reader.ReadBytes(4);
        return b.Length == 4 ? System.Text.Encoding.ASCII.GetString(b) : "";
    }

    private static InvalidDataException Bad(string name, string why) => new($"'{name}' is not a readable WAV file: {why}.");
}

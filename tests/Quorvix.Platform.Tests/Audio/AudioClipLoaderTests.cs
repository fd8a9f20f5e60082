/*
 * Tests the decoding of WAV and Ogg Vorbis sounds into float samples. WAV input is assembled in
 * memory by a small writer, so each encoding and chunk layout can be chosen, while the Ogg test
 * reads a real sound from the repository's content folder. Broken input of either kind must end in
 * InvalidDataException.
 */
using System.Text;
using Quorvix.Platform.Audio;

namespace Quorvix.Platform.Tests.Audio;

public class AudioClipLoaderTests
{
    /// <summary>
    /// Writes a little-endian WAV file. The RIFF size is left at zero, so the tests also require a
    /// reader that does not rely on it.
    /// </summary>
    private static byte[] Wav(ushort format, ushort channels, int rate, ushort bits, byte[] data, bool extensible = false, bool junkChunk = false)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream, Encoding.ASCII);
        w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
        // The chunk declares 3 bytes but takes 4, since RIFF pads odd chunks to an even length. A
        // reader that skips only 3 would look for the next chunk one byte early.
        if (junkChunk) { w.Write("LIST"u8); w.Write(3); w.Write(new byte[] { 1, 2, 3, 0 }); }
        w.Write("fmt "u8); w.Write(extensible ? 40 : 16);
        w.Write(extensible ? (ushort)0xFFFE : format); w.Write(channels); w.Write(rate);
        w.Write(rate * channels * bits / 8); w.Write((ushort)(channels * bits / 8)); w.Write(bits);
        // The 22 extra bytes are 2 for the valid bits, 4 for the channel mask and 16 for the
        // sub-format, whose first two bytes carry the real format. With the 16 basic bytes and the
        // 2-byte size they make the 40 declared above.
        if (extensible) { w.Write((ushort)22); w.Write((ushort)bits); w.Write(0); w.Write(format); w.Write(new byte[14]); }
        w.Write("data"u8); w.Write(data.Length); w.Write(data);
        return stream.ToArray();
    }

    /// <summary>
    /// Eight-bit samples are unsigned around 128, so 64 gives (64 - 128) / 128 = -0.5. Wider
    /// integers are signed and divided by their negative limit: 0x400000 in 24 bits gives 0.5.
    /// Format 3 holds floats, which pass through unchanged.
    /// </summary>
    public static TheoryData<ushort, ushort, byte[], float[]> Encodings => new()
    {
        { 1, 8, [0, 128, 255, 64], [-1f, 0f, 127 / 128f, -0.5f] },
        { 1, 16, [0x00, 0x80, 0x00, 0x00, 0xFF, 0x7F, 0x00, 0xC0], [-1f, 0f, 32767 / 32768f, -0.5f] },
        { 1, 24, [0x00, 0x00, 0x80, 0x00, 0x00, 0x40, 0xFF, 0xFF, 0xFF, 0x00, 0x00, 0x00], [-1f, 0.5f, -1 / 8388608f, 0f] },
        { 3, 32, [.. BitConverter.GetBytes(0.25f), .. BitConverter.GetBytes(-0.75f)], [0.25f, -0.75f] },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void WavSamplesDecodeToFloats(ushort format, ushort bits, byte[] data, float[] expected)
    {
        AudioClip clip = WavReader.Read("t", new MemoryStream(Wav(format, 1, 8000, bits, data)));
        Assert.Equal(expected, clip.Samples);
        Assert.Equal(8000, clip.SampleRate);
    }

    [Fact]
    public void StereoExtensibleWavWithExtraChunksReadsFramesPerChannel()
    {
        // Eight samples over two channels make four frames. They stay interleaved, so index 7 is
        // the right channel of the last frame, with the value 7000.
        byte[] data = [.. Enumerable.Range(0, 8).SelectMany(i => BitConverter.GetBytes((short)(i * 1000)))];
        AudioClip clip = WavReader.Read("s", new MemoryStream(Wav(1, 2, 22050, 16, data, extensible: true, junkChunk: true)));
        Assert.Equal(2, clip.Channels);
        Assert.Equal(4, clip.Frames);
        Assert.Equal(4f / 22050, clip.Length, 6);
        Assert.Equal(7000 / 32768f, clip.Samples[7]);
    }

    /// <summary>
    /// The rows are text without a RIFF header, a data chunk with no format before it, and a data
    /// chunk that claims 255 bytes but holds two. Latin-1 turns each character into one byte, so
    /// the escapes become the header fields.
    /// </summary>
    [Theory]
    [InlineData("not a wave file at all")]
    [InlineData("RIFF\0\0\0\0WAVEdata\u0004\0\0\0abcd")]
    [InlineData("RIFF\0\0\0\0WAVEfmt \u0010\0\0\0\u0001\0\u0001\0\u0040\u001f\0\0\u0080\u003e\0\0\u0002\0\u0010\0data\u00ff\0\0\0ab")]
    public void BrokenWavFilesFailCleanly(string bytes)
    {
        Assert.Throws<InvalidDataException>(() => WavReader.Read("bad", new MemoryStream(Encoding.Latin1.GetBytes(bytes))));
    }

    [Fact]
    public void OggVorbisFromContentDecodes()
    {
        string path = RepositoryFile("content/sounds/pop.ogg");
        AudioClip clip = AudioClipLoader.Load(path);
        Assert.Equal("pop", clip.Name);
        Assert.Equal(1, clip.Channels);
        Assert.Equal(44100, clip.SampleRate);
        Assert.InRange(clip.Length, 0.17f, 0.19f);
        // The lower bound on the peak rules out a decoder that returns the right length of
        // silence.
        Assert.InRange(clip.Samples.Max(MathF.Abs), 0.3f, 1f);
    }

    /// <summary>
    /// Walks up from the folder of the test binaries until the relative path exists, so it does not
    /// depend on the working directory or the build configuration.
    /// </summary>
    private static string RepositoryFile(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, relative))) return Path.Combine(dir.FullName, relative);
        throw new FileNotFoundException(relative);
    }

    [Fact]
    public void NotAnOggStreamFailsCleanly()
    {
        Assert.Throws<InvalidDataException>(() => AudioClipLoader.ReadOgg("bad", new MemoryStream(new byte[200])));
    }
}

/*
 * Turns a sound file into an AudioClip by choosing a decoder from the file's extension alone, not
 * from its content, and naming the clip after the file; WAV data goes to WavReader and Ogg data is
 * decoded here through NVorbis.
 */
using NVorbis;

namespace Quorvix.Platform.Audio;

/// <summary>Reads clips from WAV (PCM 8/16/24/32-bit or float) and Ogg Vorbis files.</summary>
public static class AudioClipLoader
{
    public static AudioClip Load(string path)
    {
        string name = Path.GetFileNameWithoutExtension(path);
        using FileStream file = File.OpenRead(path);
        return Path.GetExtension(path).ToLowerInvariant() switch
        {
            ".wav" => WavReader.Read(name, file),
            ".ogg" => ReadOgg(name, file),
            var other => throw new InvalidDataException($"'{path}': unknown sound format '{other}'."),
        };
    }

    public static AudioClip ReadOgg(string name, Stream stream)
    {
        try
        {
            // The stream stays open because its caller owns it.
            using var vorbis = new VorbisReader(stream, closeOnDispose: false);
            // TotalSamples counts per channel, hence the multiplication; the result is only a
            // starting capacity, and a total beyond int overflows into the catch below.
            var samples = new List<float>(checked((int)Math.Max(0, vorbis.TotalSamples * vorbis.Channels)));
            var buffer = new float[4096 * vorbis.Channels];
            int read;
            while ((read = vorbis.ReadSamples(buffer, 0, buffer.Length)) > 0) samples.AddRange(buffer.AsSpan(0, read));
            return new AudioClip(name, [.. samples], vorbis.Channels, vorbis.SampleRate);
        }
        catch (Exception e) when (e is not InvalidDataException)
        {
            throw new InvalidDataException($"'{name}' is not a readable Ogg Vorbis stream: {e.Message}", e);
        }
    }
}

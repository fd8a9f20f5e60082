using Quorvix.Platform.Storage;

namespace Quorvix.Game.Records;

/// <summary>Record streams on disk: written whole through <see cref="SafeFile"/>, read with a size bound.</summary>
public static class RecordFile
{
    /// <summary>Far above any real creation or world; a bigger file is refused unread.</summary>
    public const long MaxBytes = 64L << 20;

    public static void Write(string path, IRecordRoot record) => SafeFile.Write(path, RecordStream.Encode(record));

    /// <summary>Reads and decodes a file whose root must be a <typeparamref name="T"/>.</summary>
    /// <exception cref="RecordDecodeException">The file is damaged, too large, or holds another kind of record.</exception>
    /// <exception cref="IOException">The file could not be read.</exception>
    public static T Read<T>(string path) where T : class, IRecordRoot => RecordStream.Decode<T>(ReadBytes(path));

    public static byte[] ReadBytes(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (file.Length > MaxBytes) throw new RecordDecodeException($"{path} is larger than {MaxBytes} bytes.");
        var bytes = new byte[file.Length];
        file.ReadExactly(bytes);
        return bytes;
    }
}

using Quorvix.Game.Records;

namespace Quorvix.Sim.Play;

/// <summary>Reads the creation or world file a run plays.</summary>
internal static class RecordFile
{
    /// <summary>Far above any real creation; a bigger file is not one.</summary>
    public const long MaxBytes = 64 << 20;

    public static IRecordRoot Read(string path)
    {
        try
        {
            if (new FileInfo(path).Length > MaxBytes) throw new SimInputException($"{path} is larger than {MaxBytes} bytes");
            IRecordRoot root = RecordStream.Decode(File.ReadAllBytes(path));
            return root is ConstructionSave or World ? root : throw new SimInputException($"{path} holds a {root.GetType().Name}, not a creation or a world");
        }
        catch (RecordDecodeException e)
        {
            throw new SimInputException($"{path}: {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SimInputException($"{path}: {e.Message}");
        }
    }
}

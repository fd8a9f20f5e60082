/*
 * Decodes a record file and accepts just the two kinds of root a run can play, turning decode, I/O
 * and access failures into SimInputException, which SimCommand reports as one line with exit 1.
 */
using Quorvix.Game.Records;

namespace Quorvix.Sim.Play;

/// <summary>Reads the creation or world file a run plays.</summary>
internal static class PlayableFile
{
    public static IRecordRoot Read(string path)
    {
        try
        {
            IRecordRoot root = RecordStream.Decode(RecordFile.ReadBytes(path));
            return root is ConstructionSave or World ? root : throw new SimInputException($"{path} holds a {root.GetType().Name}, not a creation or a world");
        }
        catch (RecordDecodeException e)
        {
            // A decoder message that already names the path is kept as it stands, so the path is
            // not printed twice.
            throw new SimInputException(e.Message.Contains(path, StringComparison.Ordinal) ? e.Message : $"{path}: {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SimInputException($"{path}: {e.Message}");
        }
    }
}

namespace Quorvix.Game.Records;

/// <summary>Marks the records that are stored as whole streams: a creation, a world, the player record.</summary>
public interface IRecordRoot;

namespace Quorvix.Game.Records;

/// <summary>The player's record: the player id and the votes given in the workshop.</summary>
[Serializable]
public sealed class GameDataSave : IRecordRoot
{
    public string? user_id;
    public List<Vote>? votes = new();
}

/// <summary>One workshop vote: the creation id and +1 or -1.</summary>
[Serializable]
public sealed class Vote
{
    public string? id;
    public int vote;
}

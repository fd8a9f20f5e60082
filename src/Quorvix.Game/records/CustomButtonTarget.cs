namespace Quorvix.Game.Records;

/// <summary>One block driven by a button, found by its block id.</summary>
[Serializable]
public sealed class CustomButtonTarget
{
    public string? obj_id;
    public int direction;
}

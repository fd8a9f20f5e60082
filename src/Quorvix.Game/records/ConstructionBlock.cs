namespace Quorvix.Game.Records;

/// <summary>One placed part: its catalogue name, who placed it, its block id, paint and placement.</summary>
[Serializable]
public sealed class ConstructionBlock
{
    public string? name;
    public string? user_id;
    public string? id;
    public ObjectColor? color;
    public TRS? trs;
}

namespace Quorvix.Game.Records;

/// <summary>Stiffness and damping of one spring block, found by its block id.</summary>
[Serializable]
public sealed class SpringsDatas
{
    public string? id;
    public float stuff;
    public float dump;
}

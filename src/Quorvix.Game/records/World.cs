namespace Quorvix.Game.Records;

/// <summary>A saved world: every creation in the scene with its position.</summary>
[Serializable]
public sealed class World : IRecordRoot
{
    public List<WorldCreation>? w_creation = new();
}

/// <summary>One creation in a world: the world position of its root (no rotation) and its own record.</summary>
[Serializable]
public sealed class WorldCreation
{
    public float x_pos, y_pos, z_pos;
    public ConstructionSave? construction;
}

namespace Quorvix.Game.Records;

/// <summary>The role of one wheel block, found by its block id.</summary>
[Serializable]
public sealed class ConstructionWheel
{
    public string? id;
    public WheelType type = WheelType.netral;
    public int direction = 1;
    public int sterring_dir = 1;

    public ConstructionWheel()
    {
    }

    public ConstructionWheel(string? id)
    {
        this.id = id;
    }
}

public enum WheelType : int
{
    /// <summary>Rolls freely.</summary>
    netral = 0,
    /// <summary>Steers.</summary>
    stering = 1,
    /// <summary>Driven.</summary>
    lead = 2,
    /// <summary>Steers and is driven.</summary>
    stergnlead = 3,
}

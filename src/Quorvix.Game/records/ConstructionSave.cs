namespace Quorvix.Game.Records;

/// <summary>One creation: its parts, controls, wheel roles and spring settings.</summary>
[Serializable]
public sealed class ConstructionSave : IRecordRoot
{
    public bool is_static;
    public string? name;
    /// <summary>Every part except the root block, in placement order. Whoever makes a record for a live creation creates it.</summary>
    public List<ConstructionBlock>? blocks;
    public List<CustomButtonData>? custom_buttons = new();
    public List<ConstructionWheel>? wheels = new();
    public List<SpringsDatas>? springs = new();
}

using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Records;

/// <summary>
/// Runtime-only: a block taken out by the correction tool, with the button records and targets that
/// referred to it, so it can be put back. Never written to a file.
/// </summary>
[Serializable]
public sealed class CorrectionObject
{
    public ConstructionBlock? block;
    /// <summary>Keep the block id on rebuild; when false the id is cleared so a fresh one is drawn.</summary>
    public bool save_id;
    public List<CustomButtonData> my_buttons = new();
    public List<CustomButtonTarget> target = new();
    public SceneObject? obj;
}

using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Records;

/// <summary>One block driven by a button, found by its block id.</summary>
[Serializable]
public sealed class CustomButtonTarget
{
    public string? obj_id;
    public int direction;
    /// <summary>The driven block while the creation is live; never written to a file.</summary>
    [NonSerialized]
    public SceneObject? obj;
}

using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Records;

/// <summary>
/// Block identity: the 10-character id by which wheel, spring and control records and sensors find
/// a block. Blocks rebuilt from a record keep their recorded ids; only new blocks draw fresh ones.
/// </summary>
public class obj_id : Component
{
    public string? id;

    /// <summary>Takes a non-empty proposal as it is; for an empty one, draws ids until one is free in the scene.</summary>
    public void SetID(string? proposed)
    {
        if (string.IsNullOrEmpty(proposed))
        {
            do
                proposed = GenerateID();
            while (CheckID(proposed));
        }
        id = proposed;
    }

    /// <summary>Whether any block identity active in the scene, in any creation, holds exactly this id.</summary>
    public bool CheckID(string? candidate) =>
        Scene.FindObjectsOfType<obj_id>().Exists(identity => identity.id == candidate);

    public virtual string GenerateID() => IdGenerator.NewBlockId();
}

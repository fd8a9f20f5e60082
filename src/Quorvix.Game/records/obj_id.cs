using System.Runtime.CompilerServices;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Records;

/// <summary>
/// Block identity: the 10-character id by which wheel, spring and control records and sensors find
/// a block. Blocks rebuilt from a record keep their recorded ids; only new blocks draw fresh ones.
/// </summary>
public class obj_id : Component
{
    public string? id;

    // The identities live in each scene, so a fresh id is checked against them, not against every object of the world.
    private static readonly ConditionalWeakTable<Scene, HashSet<obj_id>> Live = new();

    protected override void OnEnable() => Live.GetOrCreateValue(Scene).Add(this);

    protected override void OnDisable()
    {
        if (Owner.Scene is { } scene && Live.TryGetValue(scene, out HashSet<obj_id>? live)) live.Remove(this);
    }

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
        Live.TryGetValue(Scene, out HashSet<obj_id>? live) && live.Any(identity => identity.id == candidate);

    public virtual string GenerateID() => IdGenerator.NewBlockId();
}

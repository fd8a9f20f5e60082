using System.Runtime.CompilerServices;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Records;

/// <summary>
/// Block identity: the 10-character id by which wheel, spring and control records and sensors find
/// a block. Blocks rebuilt from a record keep their recorded ids; only new blocks draw fresh ones.
/// Change the id of a live identity through <see cref="SetID"/>, which keeps the scene's index of ids.
/// </summary>
public class obj_id : Component
{
    public string? id;

    // The ids live in each scene, counted (two creations loaded from one save share ids), so a fresh
    // id is one lookup, not a pass over every block of the world.
    private static readonly ConditionalWeakTable<Scene, Dictionary<string, int>> Live = new();

    // Where and under which id this identity is counted while enabled.
    private Dictionary<string, int>? _listedIn;
    private string? _listedAs;

    protected override void OnEnable() => List(Live.GetOrCreateValue(Scene));

    protected override void OnDisable() => Unlist();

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
        if (_listedIn is { } live)
        {
            Unlist();
            List(live);
        }
    }

    /// <summary>Whether any block identity active in the scene, in any creation, holds exactly this id.</summary>
    public bool CheckID(string? candidate) =>
        candidate is not null && Live.TryGetValue(Scene, out Dictionary<string, int>? live) && live.ContainsKey(candidate);

    public virtual string GenerateID() => IdGenerator.NewBlockId();

    private void List(Dictionary<string, int> live)
    {
        _listedIn = live;
        _listedAs = id;
        if (id is not null) live[id] = live.GetValueOrDefault(id) + 1;
    }

    private void Unlist()
    {
        if (_listedIn is { } live && _listedAs is { } listed && live.TryGetValue(listed, out int count))
        {
            if (count > 1) live[listed] = count - 1;
            else live.Remove(listed);
        }
        (_listedIn, _listedAs) = (null, null);
    }
}

using Quorvix.Game.Physics;
using Quorvix.Game.Records;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Editor;

/// <summary>
/// Whether the world holds work the player would lose by quitting: the creations' records as
/// they are now, against how they stood at the start or at the last save. Records are frozen in
/// play, so driving around changes nothing here.
/// </summary>
public sealed class UnsavedWork : ISceneSystem
{
    private readonly Scene _scene;
    private Dictionary<creation, byte[]>? _saved;

    private UnsavedWork(Scene scene) => _scene = scene;

    public static UnsavedWork Of(Scene scene)
    {
        if (scene.GetSystem<UnsavedWork>() is { } found) return found;
        var made = new UnsavedWork(scene);
        scene.AddSystem(made);
        return made;
    }

    /// <summary>True when some creation was made, removed or changed since it was last saved.</summary>
    public bool Any
    {
        get
        {
            if (_saved is null) return false;
            List<creation> now = _scene.FindObjectsOfType<creation>();
            if (_saved.Keys.Any(c => c.IsDestroyed || c.Owner.IsDestroyed)) return true;
            return now.Any(c => !_saved.TryGetValue(c, out byte[]? kept) || !kept.AsSpan().SequenceEqual(RecordStream.Encode(c.creation_data)));
        }
    }

    /// <summary>The whole world is safe: the start of the session, and a world save.</summary>
    public void MarkSaved() => _saved = _scene.FindObjectsOfType<creation>().ToDictionary(c => c, c => RecordStream.Encode(c.creation_data));

    /// <summary>One creation is safe: it was saved on its own, as <paramref name="record"/> (its encoded record) stood then.</summary>
    public void MarkSaved(creation cr, byte[] record)
    {
        _saved ??= [];
        _saved[cr] = record;
    }
}

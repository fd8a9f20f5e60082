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
    private List<byte[]>? _saved;

    private UnsavedWork(Scene scene) => _scene = scene;

    public static UnsavedWork Of(Scene scene)
    {
        if (scene.GetSystem<UnsavedWork>() is { } found) return found;
        var made = new UnsavedWork(scene);
        scene.AddSystem(made);
        return made;
    }

    /// <summary>True when some creation was made, removed or changed since <see cref="MarkSaved"/>.</summary>
    public bool Any => _saved is { } saved && !Same(saved, Records());

    /// <summary>What the world holds now is safe: the start of the session, and every save.</summary>
    public void MarkSaved() => _saved = Records();

    private List<byte[]> Records() =>
        [.. _scene.FindObjectsOfType<creation>().Select(c => RecordStream.Encode(c.creation_data))];

    private static bool Same(List<byte[]> a, List<byte[]> b) =>
        a.Count == b.Count && a.Zip(b).All(p => p.First.AsSpan().SequenceEqual(p.Second));
}

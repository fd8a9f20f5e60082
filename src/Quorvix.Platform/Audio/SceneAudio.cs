using Quorvix.Platform.SceneGraph;

namespace Quorvix.Platform.Audio;

/// <summary>The audio output of one scene: the host's device, or none (silent).</summary>
public sealed class SceneAudio : ISceneSystem
{
    public IAudioDevice? Device { get; set; }

    /// <summary>Scales every source's volume (a master setting).</summary>
    public float Volume { get; set; } = 1f;

    public static SceneAudio Of(Scene scene)
    {
        if (scene.GetSystem<SceneAudio>() is { } existing) return existing;
        var created = new SceneAudio();
        scene.AddSystem(created);
        return created;
    }

    void ISceneSystem.LateFrame() => Device?.Update();
}

namespace Quorvix.Platform.SceneGraph;

/// <summary>
/// An engine layer (physics, interface, audio) hooked into the frame loop. Systems run after the
/// components of the same phase, in the order they were added.
/// </summary>
public interface ISceneSystem
{
    /// <summary>Once per physics step, after every component's FixedUpdate.</summary>
    void FixedStep(float dt) { }

    /// <summary>Once per frame, after the physics steps and before any component's Update.</summary>
    void BeforeUpdate() { }

    /// <summary>Once per frame, after LateUpdate and before the frame is drawn.</summary>
    void LateFrame() { }

    /// <summary>At the end of a frame in which something was destroyed, once all of it is gone.</summary>
    void AfterDestruction() { }
}

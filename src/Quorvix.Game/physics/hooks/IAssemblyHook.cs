namespace Quorvix.Game.Physics;

/// <summary>
/// A part component that sets itself up when its creation is assembled for play. Every active one
/// under the creation is called once, in hierarchy order, after the bodies and joints exist, the
/// anchors are gone, bodies are dynamic with their mass and centre of mass, and wheels have their
/// roles. Typical work: look up the nearest rigid body, link a sensor's button to its targets.
/// </summary>
public interface IAssemblyHook
{
    void OnAssembled(creation assembled);
}

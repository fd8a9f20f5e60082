using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Presentation;

/// <summary>Hides its children (heavy landmarks) while the camera is 500 units or more from them.</summary>
public sealed class castel_disabler : Component
{
    public const float ShowDistance = 500f;

    public List<SceneObject> castels = [];
    public orbit_cam? cam;

    protected override void Awake() => castels = [.. Owner.Children];

    protected override void Update()
    {
        cam ??= Scene.FindObjectOfType<orbit_cam>();
        if (cam is null) return;
        // From the eye itself, which sits out on the orbit's arm.
        System.Numerics.Vector3 eye = (cam.cam ?? cam.Owner).Position;
        foreach (SceneObject c in castels)
        {
            if (!SceneObject.IsAlive(c) || c.IsDestroyRequested) continue;
            bool near = System.Numerics.Vector3.Distance(eye, c.Position) < ShowDistance;
            if (c.ActiveSelf != near) c.SetActive(near);
        }
    }
}

using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Combat;

/// <summary>Removes its object a while after it appears (effects, debris).</summary>
public sealed class time_destroy : Component
{
    public float seconds = 2f;

    protected override void Start() => StartRoutine(Remove());

    private IEnumerator<object?> Remove()
    {
        yield return Wait.Seconds(seconds);
        Scene.Destroy(Owner);
    }
}

using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Combat;

/// <summary>
/// A breakable world object that tells another object when it breaks, and that a stored key can
/// keep broken between runs (the weapon holder writes and reads <see cref="des_id"/>).
/// </summary>
public sealed class destryctable : Component
{
    public string des_id = "";
    public bool destroy_action;
    public string action_name = "";
    public SceneObject? action_target;

    /// <summary>Its receiver ran out of points. Only a real break reports: closing the world does not.</summary>
    internal void Broken()
    {
        if (destroy_action) SetAction();
    }

    public void SetAction()
    {
        if (SceneObject.IsAlive(action_target) && action_name.Length > 0) action_target!.SendMessage(action_name, Owner);
    }

    /// <summary>False: the object was broken in an earlier run; it reports as if broken and is hidden.</summary>
    public void LoadState(bool a)
    {
        if (a) return;
        if (destroy_action) SetAction();
        Owner.SetActive(false);
    }
}

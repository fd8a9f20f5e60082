namespace Quorvix.Platform.SceneGraph;

/// <summary>
/// Calls methods by name ("Move", "Stop", "Fire"…) on whatever components have them. A component
/// receives a message when it has a public instance method of that name taking no parameter, or
/// one parameter that fits the argument (numbers convert between int and float). No receiver is
/// not an error. <see cref="MethodResolver"/> finds the method.
/// </summary>
public static class Messages
{
    /// <summary>Sends to every component of <paramref name="target"/>; true when at least one received it.</summary>
    public static bool Send(SceneObject target, string name, object? arg = null)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy) return false;
        bool received = false;
        IReadOnlyList<Component> components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (c.IsDestroyed) continue;
            received |= SendTo(c, name, arg);
        }
        return received;
    }

    /// <summary>Sends to the object and every active object below it, depth first.</summary>
    public static bool Broadcast(SceneObject target, string name, object? arg = null)
    {
        bool received = false;
        foreach (SceneObject o in target.SelfAndDescendants(includeInactive: false).ToArray())
            received |= Send(o, name, arg);
        return received;
    }

    /// <summary>Sends to the object, then to each ancestor in turn, stopping at the first that receives it.</summary>
    public static bool SendUpwards(SceneObject target, string name, object? arg = null)
    {
        for (SceneObject? o = target; o is not null; o = o.Parent)
            if (Send(o, name, arg)) return true;
        return false;
    }

    /// <summary>Calls the method on one component; true when it has one that fits.</summary>
    public static bool SendTo(Component c, string name, object? arg = null)
    {
        if (MethodResolver.ForValue(c.GetType(), name, arg?.GetType()) is not { } call) return false;
        call.Invoke(c, arg);
        return true;
    }
}

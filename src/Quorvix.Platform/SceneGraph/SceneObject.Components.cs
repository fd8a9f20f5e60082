namespace Quorvix.Platform.SceneGraph;

public sealed partial class SceneObject
{
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        var c = (Component)(Activator.CreateInstance(type)
            ?? throw new InvalidOperationException($"{type.Name} could not be created."));
        Attach(c);
        return c;
    }

    /// <summary>Attaches a component built elsewhere (copies); the lifecycle starts if the object is active.</summary>
    internal void Attach(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed.");
        c.Owner = this;
        _components.Add(c);
        Scene?.StructureChanged();
        if (ActiveInHierarchy) Scene!.Lifecycle.ComponentAdded(c);
    }

    internal void RemoveComponent(Component c)
    {
        _components.Remove(c);
        Scene?.StructureChanged();
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (Component c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (Component c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>First match depth first: this object, then its children in sibling order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        return FindInChildren<T>(this, includeInactive);
    }

    private static T? FindInChildren<T>(SceneObject o, bool includeInactive) where T : class
    {
        T? own = o.GetComponent<T>();
        if (own is not null) return own;
        foreach (SceneObject child in o._children)
        {
            if (!includeInactive && !child._activeSelf) continue;
            T? found = FindInChildren<T>(child, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every match depth first, each object's components before its children's.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        if (includeInactive || ActiveInHierarchy) CollectInChildren(this, includeInactive, list);
        return list;
    }

    private static void CollectInChildren<T>(SceneObject o, bool includeInactive, List<T> into) where T : class
    {
        foreach (Component c in o._components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
        foreach (SceneObject child in o._children)
            if (includeInactive || child._activeSelf) CollectInChildren(child, includeInactive, into);
    }

    /// <summary>Every live component of this object and its active descendants, in the order of <see cref="GetComponentsInChildren{T}"/>.</summary>
    internal void CollectActiveComponents(List<Component> into)
    {
        foreach (Component c in _components)
            if (!c.IsDestroyed) into.Add(c);
        foreach (SceneObject child in _children)
            if (child._activeSelf) child.CollectActiveComponents(into);
    }

    /// <summary>Nearest match above: this object first, then its parent, and so on.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (SceneObject? o = this; o is not null; o = o._parent)
        {
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            T? found = o.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }
}

public sealed partial class SceneObject
{
    /// <summary>Calls the named method on every component of this object that has it.</summary>
    public bool SendMessage(string name, object? arg = null) => Messages.Send(this, name, arg);

    /// <summary>Calls the named method on this object and all active objects below it.</summary>
    public bool BroadcastMessage(string name, object? arg = null) => Messages.Broadcast(this, name, arg);
}

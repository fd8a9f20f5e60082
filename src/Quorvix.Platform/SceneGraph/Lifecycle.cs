namespace Quorvix.Platform.SceneGraph;

/// <summary>Runs the component callbacks of one scene as objects and components come and go.</summary>
internal sealed class Lifecycle(Scene scene)
{
    private readonly ComponentList[] _phases = [new(PhaseOverrides.FixedUpdate), new(PhaseOverrides.Update), new(PhaseOverrides.LateUpdate)];
    private List<Component> _pendingStart = [];
    private List<Component> _startSwap = [];
    private readonly Dictionary<Type, EnabledComponents> _enabledSets = [];

    public ComponentList Phase(int phase) => _phases[phase];

    public void ComponentAdded(Component c)
    {
        Awake(c);
        if (c.Enabled && c.Owner.ActiveInHierarchy) Enable(c);
    }

    public void Activate(SceneObject root)
    {
        foreach (SceneObject o in root.SelfAndDescendants(includeInactive: false))
        {
            foreach (Component c in o.Components.ToArray())
            {
                if (c.IsDestroyed || !o.ActiveInHierarchy) continue;
                if (!c.IsAwake) Awake(c);
                if (c.Enabled && o.ActiveInHierarchy) Enable(c);
            }
        }
    }

    /// <summary>Called after the flags changed: the objects that were active are those active by themselves below <paramref name="root"/>.</summary>
    public void Deactivate(SceneObject root)
    {
        if (root.ChildCount == 0)
        {
            DisableAll(root);
            return;
        }
        foreach (SceneObject o in root.SelfAndDescendants(includeInactive: true))
        {
            if (o != root && !o.ActiveSelf) continue;
            DisableAll(o);
        }
    }

    private List<Component>? _spareComponents;

    // An object's components, copied into a reused list (an OnDisable may add or remove some; one that
    // switches another object off gets a list of its own). A lone object (play start switches thousands
    // of anchors off) goes without a walk.
    private void DisableAll(SceneObject o)
    {
        List<Component> components = _spareComponents ?? [];
        _spareComponents = null;
        components.AddRange(o.Components);
        foreach (Component c in components) Disable(c);
        components.Clear();
        _spareComponents = components;
    }

    public void EnabledChanged(Component c)
    {
        if (c.Enabled) Enable(c);
        else Disable(c);
    }

    private void Awake(Component c)
    {
        c.IsAwake = true;
        scene.Invoke(c, static x => x.RunAwake());
    }

    private void Enable(Component c)
    {
        if (c.IsEnabledCalled || c.IsDestroyed) return;
        c.IsEnabledCalled = true;
        PhaseOverrides.Kind kind = PhaseOverrides.Of(c.GetType());
        if (kind.Tracked && _enabledSets.TryGetValue(c.GetType(), out EnabledComponents? set))
        {
            set.Add(c);
            c.EnabledSet = set;
        }
        bool[] phases = kind.Phases;
        for (int i = 0; i < phases.Length; i++)
            if (phases[i]) _phases[i].Add(c);
        if (!c.IsStarted) _pendingStart.Add(c);
        scene.Invoke(c, static x => x.RunOnEnable());
    }

    /// <summary>The enabled components of type <typeparamref name="T"/>; the first request for a type gathers them with one walk.</summary>
    public IReadOnlyList<T> Enabled<T>() where T : Component
    {
        if (_enabledSets.TryGetValue(typeof(T), out EnabledComponents? known)) return ((EnabledComponents<T>)known).Items;
        // Members are found by their exact type, so a subclass would be missed.
        if (!typeof(T).IsSealed) throw new ArgumentException($"{typeof(T).Name} is not sealed.", nameof(T));
        PhaseOverrides.Of(typeof(T)).Tracked = true;
        var set = new EnabledComponents<T>();
        foreach (SceneObject root in scene.RootList)
            foreach (SceneObject o in root.SelfAndDescendants(includeInactive: false))
                foreach (Component c in o.Components)
                    if (c.IsEnabledCalled && c is T t)
                    {
                        set.Items.Add(t);
                        c.EnabledSet = set;
                    }
        _enabledSets.Add(typeof(T), set);
        return set.Items;
    }

    public void Disable(Component c)
    {
        if (!c.IsEnabledCalled) return;
        c.IsEnabledCalled = false;
        if (c.EnabledSet is { } set)
        {
            set.Remove(c);
            c.EnabledSet = null;
        }
        foreach (ComponentList list in _phases) list.Remove(c);
        scene.Invoke(c, static x => x.RunOnDisable());
    }

    /// <summary>Starts every component that became active and enabled since the last call.</summary>
    public void RunPendingStarts()
    {
        while (_pendingStart.Count > 0)
        {
            (_pendingStart, _startSwap) = (_startSwap, _pendingStart);
            foreach (Component c in _startSwap)
            {
                if (c.IsStarted || !c.IsActiveAndEnabled) continue;
                c.IsStarted = true;
                scene.Invoke(c, static x => x.RunStart());
            }
            _startSwap.Clear();
        }
    }

    public void Destroy(Component c)
    {
        if (c.IsDestroyed) return;
        Disable(c);
        scene.Routines.StopAll(c);
        if (c.IsAwake) scene.Invoke(c, static x => x.RunOnDestroy());
        c.IsDestroyed = true;
        scene.StructureChanged();
    }
}

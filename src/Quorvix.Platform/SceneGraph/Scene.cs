using Quorvix.Platform.Input;
using Quorvix.Platform.Timing;

namespace Quorvix.Platform.SceneGraph;

/// <summary>
/// One world: its root objects, the frame loop that drives their components, and the engine
/// systems hooked into it. Everything runs on the thread that calls <see cref="Step"/>.
///
/// A frame: main-thread queue, starts, physics steps (FixedUpdate, then systems), systems'
/// BeforeUpdate, Update, routines waiting for a frame or for seconds, LateUpdate, systems'
/// LateFrame, the host's drawing, routines waiting for the end of the frame, destruction.
/// </summary>
public sealed partial class Scene
{
    private readonly List<ISceneSystem> _systems = [];
    private readonly List<SceneObject> _destroyQueue = [];
    private readonly List<Component> _componentDestroyQueue = [];
    private double _fixedAccumulator;

    public Scene()
    {
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineRunner(this);
    }

    internal List<SceneObject> RootList { get; } = [];
    internal Lifecycle Lifecycle { get; }
    internal RoutineRunner Routines { get; }

    public IReadOnlyList<SceneObject> Roots => RootList;
    public SceneTime Time { get; } = new();
    public InputState Input { get; } = new();
    public MainThreadQueue MainThread { get; } = new();
    public Hosting.AppLifetime Lifetime { get; } = new();
    public IReadOnlyList<ISceneSystem> Systems => _systems;

    /// <summary>What happens to an exception thrown by a component callback. By default it propagates.</summary>
    public Action<Exception, Component>? ComponentExceptionHandler { get; set; }

    internal int RootIndex(SceneObject o) => RootList.IndexOf(o);

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(name);
        if (parent is null) o.AttachAsRoot(this);
        else
        {
            if (parent.Scene != this) throw new ArgumentException("The parent belongs to another scene.", nameof(parent));
            o.SetParent(parent, keepWorldPose: false);
        }
        return o;
    }

    /// <summary>Brings a detached object (and its subtree) into this scene as a root.</summary>
    public void AddRoot(SceneObject detached) => detached.AttachAsRoot(this);

    public void AddSystem(ISceneSystem system) => _systems.Add(system);

    public T? GetSystem<T>() where T : class, ISceneSystem
    {
        foreach (ISceneSystem s in _systems)
            if (s is T t) return t;
        return null;
    }

    // ---- destruction ----------------------------------------------------------------------

    /// <summary>Destroys the object and everything under it at the end of this frame; until then it is still found.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyRequested || obj.IsDestroyed) return;
        obj.IsDestroyRequested = true;
        _destroyQueue.Add(obj);
    }

    public void Destroy(Component? c)
    {
        if (c is null || c.IsDestroyRequested || c.IsDestroyed) return;
        c.IsDestroyRequested = true;
        _componentDestroyQueue.Add(c);
    }

    /// <summary>True while the end-of-frame destruction runs: systems may gather their upkeep until it is over.</summary>
    internal bool Destroying { get; private set; }

    private void RunDestruction()
    {
        if (_destroyQueue.Count == 0 && _componentDestroyQueue.Count == 0) return;
        Destroying = true;
        try { DestroyQueued(); }
        finally { Destroying = false; }
        foreach (ISceneSystem s in _systems) s.AfterDestruction();
    }

    private void DestroyQueued()
    {
        // Destroy hooks may request more destruction; those requests are carried out in the same pass.
        while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            SceneObject[] objects = [.. _destroyQueue];
            Component[] components = [.. _componentDestroyQueue];
            _destroyQueue.Clear();
            _componentDestroyQueue.Clear();
            foreach (Component c in components)
            {
                Lifecycle.Destroy(c);
                c.Owner.RemoveComponent(c);
            }
            foreach (SceneObject o in objects) DestroyNow(o);
        }
    }

    // Reused: a creation going into play destroys thousands of small objects (its anchors) in one pass.
    private readonly List<SceneObject> _destroyedObjects = [];
    private readonly List<Component> _destroyedComponents = [];

    private void DestroyNow(SceneObject root)
    {
        if (root.IsDestroyed) return;
        _destroyedObjects.Clear();
        root.CollectSubtree(_destroyedObjects);
        foreach (SceneObject o in _destroyedObjects)
        {
            _destroyedComponents.Clear();
            _destroyedComponents.AddRange(o.Components);
            foreach (Component c in _destroyedComponents) Lifecycle.Destroy(c);
        }
        _destroyedComponents.Clear();
        _destroyedObjects.Clear();
        root.RemoveFromParentOnDestroy();
        root.MarkDestroyed();
    }

    internal void Invoke(Component c, Action<Component> callback)
    {
        if (ComponentExceptionHandler is null)
        {
            callback(c);
            return;
        }
        try { callback(c); }
        catch (Exception e) { ComponentExceptionHandler(e, c); }
    }
}

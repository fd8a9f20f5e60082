using Quorvix.Platform.Timing;

namespace Quorvix.Platform.SceneGraph;

/// <summary>
/// Behaviour attached to a scene object. Public fields are its authored data: templates set them
/// and copies carry them over.
///
/// Lifecycle, for a component of an object in a scene:
/// Awake once, the first time the object is active in the hierarchy (immediately when added to
/// an active object); OnEnable after Awake and whenever it becomes active and enabled again;
/// Start once, before its first FixedUpdate or Update; then FixedUpdate per physics step, Update
/// and LateUpdate per frame while active and enabled; OnDisable when it stops being active and
/// enabled; OnDestroy at the end of the frame in which its object's (or its own) destruction was
/// requested, after OnDisable. Nothing runs on detached template objects.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject Owner { get; internal set; } = null!;

    /// <summary>The scene this component runs in; only detached templates have none.</summary>
    public Scene Scene => Owner.Scene ?? throw new InvalidOperationException($"'{Owner.Name}' is not in a scene.");

    public SceneTime Time => Scene.Time;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Owner is { ActiveInHierarchy: true } && IsAwake) Owner.Scene!.Lifecycle.EnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && IsAwake && !IsDestroyed && Owner.ActiveInHierarchy;

    public bool IsDestroyed { get; internal set; }
    internal bool IsAwake { get; set; }
    internal bool IsStarted { get; set; }
    internal bool IsEnabledCalled { get; set; }
    internal bool IsDestroyRequested { get; set; }
    internal readonly int[] Slots = [-1, -1, -1];
    /// <summary>The scene's set of enabled components of this type that holds this one, while it does.</summary>
    internal EnabledComponents? EnabledSet;

    public static bool IsAlive(Component? c) => c is { IsDestroyed: false };

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    // The scene calls the callbacks through these, so overrides stay protected in every assembly.
    internal void RunAwake() => Awake();
    internal void RunOnEnable() => OnEnable();
    internal void RunStart() => Start();
    internal void RunFixedUpdate() => FixedUpdate();
    internal void RunUpdate() => Update();
    internal void RunLateUpdate() => LateUpdate();
    internal void RunOnDisable() => OnDisable();
    internal void RunOnDestroy() => OnDestroy();

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Owner.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => Owner.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => Owner.GetComponentInParent<T>(includeInactive);

    /// <summary>Runs <paramref name="routine"/> up to its first yield now, then resumes it as it asks; it ends when this component is destroyed.</summary>
    public Routine StartRoutine(IEnumerator<object?> routine) => Scene.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Owner.Scene?.Routines.StopAll(this);

    public override string ToString() => $"{Owner?.Name}:{GetType().Name}";
}

using Quorvix.Platform.SceneGraph;

namespace Quorvix.Platform.Tests.SceneGraph;

/// <summary>Records every lifecycle call into a shared log as "name.Callback".</summary>
public sealed class Probe : Component
{
    // A list field would be copied with its object; the log must stay shared.
    public sealed class Book : List<string>;

    public Book Log = [];
    public string Label = "";

    private void Note(string what) => Log.Add($"{Label}.{what}");
    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");

    public static Probe On(SceneObject o, Book log, string label)
    {
        // Fields are set before the object is active, so Awake sees them.
        o.SetActive(false);
        var p = o.AddComponent<Probe>();
        p.Log = log;
        p.Label = label;
        o.SetActive(true);
        return p;
    }
}

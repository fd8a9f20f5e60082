using System.Numerics;
using Quorvix.Platform.Mathematics;

namespace Quorvix.Platform.SceneGraph;

/// <summary>
/// A node of the scene graph: a name, a pose relative to its parent, ordered children and the
/// components attached to it. An object without a scene is a detached template: its components
/// never run until a copy of it enters a scene.
/// </summary>
public sealed partial class SceneObject
{
    private readonly List<SceneObject> _children = [];
    private readonly List<Component> _components = [];
    private SceneObject? _parent;
    private int _layer;
    private bool _activeSelf = true;

    public SceneObject(string name) => Name = name;

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Scene? Scene { get; private set; }
    public SceneObject? Parent => _parent;
    public IReadOnlyList<SceneObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;
    public int ChildCount => _children.Count;

    public int Layer
    {
        get => _layer;
        set => _layer = Layers.Check(value);
    }

    /// <summary>True once the end-of-frame destruction has run; the object is gone for good.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>True from the request until the end of the frame, and after.</summary>
    public bool IsDestroyRequested { get; internal set; }

    public static bool IsAlive(SceneObject? obj) => obj is { IsDestroyed: false };

    public override string ToString() => Name;

    // ---- hierarchy ------------------------------------------------------------------------

    public SceneObject GetChild(int index) => _children[index];

    public int SiblingIndex => _parent?._children.IndexOf(this) ?? Scene?.RootIndex(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        List<SceneObject>? list = _parent?._children ?? Scene?.RootList;
        if (list is null) return;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        Scene?.StructureChanged();
    }

    /// <summary>
    /// Moves this object under <paramref name="parent"/> (null: a root of its scene). With
    /// <paramref name="keepWorldPose"/> the world position, rotation and scale stay as they were.
    /// </summary>
    public void SetParent(SceneObject? parent, bool keepWorldPose = true)
    {
        if (parent == _parent) return;
        if (Scene is not null && parent is not null && parent.Scene != Scene)
            throw new InvalidOperationException($"'{Name}' cannot move out of its scene under '{parent.Name}'.");
        for (SceneObject? p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'.");

        Vector3 worldPos = Position;
        Quaternion worldRot = Rotation;
        Vector3 worldScale = LossyScale;
        bool wasActive = ActiveInHierarchy;

        LeaveSiblings();

        _parent = parent;
        Scene? newScene = parent is null ? Scene : parent.Scene;
        if (parent is not null) parent._children.Add(this);
        else newScene?.RootList.Add(this);
        newScene?.StructureChanged();

        if (keepWorldPose)
        {
            if (parent is null)
            {
                _localPosition = worldPos;
                _localRotation = worldRot;
                _localScale = worldScale;
            }
            else
            {
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
                _localPosition = parent.InverseTransformPoint(worldPos);
                _localScale = Divide(worldScale, parent.LossyScale);
            }
        }
        MarkTransformDirty();

        if (newScene != Scene) EnterScene(newScene);
        RefreshActivation(wasActive);
    }

    private void EnterScene(Scene? scene)
    {
        Scene = scene;
        foreach (SceneObject child in _children) child.EnterScene(scene);
    }

    internal void AttachAsRoot(Scene scene)
    {
        if (_parent is not null) throw new InvalidOperationException("Only a parentless object can become a root.");
        bool wasActive = ActiveInHierarchy;
        if (Scene == scene) return;
        EnterScene(scene);
        scene.RootList.Add(this);
        scene.StructureChanged();
        RefreshActivation(wasActive);
    }

    /// <summary>Looks up a descendant by a path of child names ("a/b/c"); null when any step is missing.</summary>
    public SceneObject? Find(string path)
    {
        SceneObject? current = this;
        foreach (Range part in path.AsSpan().Split('/'))
        {
            ReadOnlySpan<char> name = path.AsSpan()[part];
            if (name.IsEmpty) continue;
            current = current.FindChild(name);
            if (current is null) return null;
        }
        return current;
    }

    private SceneObject? FindChild(ReadOnlySpan<char> name)
    {
        foreach (SceneObject child in _children)
            if (name.SequenceEqual(child.Name)) return child;
        return null;
    }

    /// <summary>The path of names from the scene root down to this object.</summary>
    public string PathFromRoot => _parent is null ? Name : _parent.PathFromRoot + "/" + Name;

    public bool IsDescendantOf(SceneObject other)
    {
        for (SceneObject? p = this; p is not null; p = p._parent)
            if (p == other) return true;
        return false;
    }

    /// <summary>This object and all below it, depth first, each object before its children.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants(bool includeInactive = true)
    {
        if (!includeInactive && !ActiveInHierarchy) yield break;
        var stack = new Stack<SceneObject>();
        stack.Push(this);
        while (stack.Count > 0)
        {
            SceneObject o = stack.Pop();
            yield return o;
            for (int i = o._children.Count - 1; i >= 0; i--)
            {
                SceneObject c = o._children[i];
                if (includeInactive || c._activeSelf) stack.Push(c);
            }
        }
    }

    /// <summary>Adds this object and all below it to <paramref name="into"/>, in the order of <see cref="SelfAndDescendants"/>.</summary>
    internal void CollectSubtree(List<SceneObject> into)
    {
        into.Add(this);
        foreach (SceneObject child in _children) child.CollectSubtree(into);
    }

    internal void RemoveFromParentOnDestroy() => LeaveSiblings();

    // From the end, by reference: the one leaving is most often a recent child, and creations hold a thousand parts under one object.
    private void LeaveSiblings()
    {
        List<SceneObject>? siblings = _parent is not null ? _parent._children : Scene?.RootList;
        if (siblings is null) return;
        for (int i = siblings.Count - 1; i >= 0; i--)
            if (ReferenceEquals(siblings[i], this))
            {
                siblings.RemoveAt(i);
                Scene?.StructureChanged();
                return;
            }
    }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        foreach (SceneObject child in _children) child.MarkDestroyed();
    }

    private static Vector3 Divide(Vector3 a, Vector3 b) =>
        new(b.X == 0 ? 0 : a.X / b.X, b.Y == 0 ? 0 : a.Y / b.Y, b.Z == 0 ? 0 : a.Z / b.Z);
}

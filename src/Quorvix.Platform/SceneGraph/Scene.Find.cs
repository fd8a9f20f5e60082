namespace Quorvix.Platform.SceneGraph;

public sealed partial class Scene
{
    /// <summary>Objects in the scene, depth first from each root in order.</summary>
    public IEnumerable<SceneObject> AllObjects(bool includeInactive = false)
    {
        foreach (SceneObject root in RootList.ToArray())
            foreach (SceneObject o in root.SelfAndDescendants(includeInactive))
                yield return o;
    }

    /// <summary>Looks up an object by a path of names from a root ("a/b/c").</summary>
    public SceneObject? Find(string path)
    {
        int slash = path.IndexOf('/');
        string rootName = slash < 0 ? path : path[..slash];
        foreach (SceneObject root in RootList)
        {
            if (root.Name != rootName) continue;
            SceneObject? found = slash < 0 ? root : root.Find(path[(slash + 1)..]);
            if (found is not null) return found;
        }
        return null;
    }

    public List<SceneObject> FindObjectsWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (SceneObject o in AllObjects())
            if (o.Tag == tag) list.Add(o);
        return list;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (SceneObject root in RootList)
            list.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        return list;
    }

    /// <summary>
    /// Every live component on an active object, in the order <see cref="FindObjectsOfType{T}"/> gives
    /// them, added to <paramref name="into"/>: one walk for a caller that wants several kinds each frame
    /// (a walk over a big creation costs about a millisecond, and a type test per component in it).
    /// While <see cref="TreeVersion"/> stays the same, so does what it gives.
    /// </summary>
    public void CollectActiveComponents(List<Component> into)
    {
        foreach (SceneObject root in RootList)
            if (root.ActiveInHierarchy) root.CollectActiveComponents(into);
    }

    /// <summary>
    /// Changes whenever a walk from the roots would see something else: an object or component added,
    /// removed or destroyed, an object re-parented, reordered or switched on or off. A caller that
    /// gathers from the whole scene every frame keeps what it gathered while this stays the same: in
    /// play most frames change none of it.
    /// </summary>
    public int TreeVersion { get; private set; }

    internal void StructureChanged() => TreeVersion++;

    /// <summary>
    /// The enabled components of the sealed type <typeparamref name="T"/> on active objects, in the
    /// order they were enabled, kept up to date as they come and go: for a caller that wants them
    /// every step without a walk. The list is live: enabling or disabling one while going through
    /// it changes it.
    /// </summary>
    public IReadOnlyList<T> FindEnabled<T>() where T : Component => Lifecycle.Enabled<T>();

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (SceneObject root in RootList)
        {
            T? found = root.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }
}

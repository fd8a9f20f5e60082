using Quorvix.Game.Records;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Physics;

/// <summary>The creation's record, kept in step with the parts placed on it and removed from it while it is built.</summary>
public sealed partial class creation : Component
{
    public ConstructionSave creation_data = NewRecord();
    public List<SceneObject> creation_objects = [];
    /// <summary>The block every creation starts with; a scene value.</summary>
    public SceneObject? root_cube;
    public SceneObject? root_cube_inst;
    public bool inited;

    protected override void Awake()
    {
        creation_data = NewRecord();
        if (Owner.ChildCount == 0) return;
        root_cube_inst = Owner.GetChild(0);
        creation_objects.Add(root_cube_inst);
    }

    /// <summary>Drops every record of a removed part. Ignored once assembled, so leaving play rebuilds the creation as it was built.</summary>
    public void RemoveCreationBlock(SceneObject g)
    {
        // Nor for a part a rebuild has let go of: its successor with the same id is already recorded.
        if (inited || !creation_objects.Contains(g)) return;
        // A part without an identity (the root block) has no records to drop.
        // Called while the part is torn down, its identity possibly before this hook's owner.
        if (g.Components.OfType<obj_id>().FirstOrDefault() is { id: { } id }) CreationRecordEdits.RemoveBlock(creation_data, id);
        creation_objects.Remove(g);
    }

    /// <summary>Empties the creation: every part goes at the end of the frame, the record starts afresh; with <paramref name="cr"/> a new root block is placed.</summary>
    public void ClearCreation(bool cr)
    {
        inited = false;
        foreach (ICreationClearHook part in Owner.GetComponentsInChildren<ICreationClearHook>(includeInactive: true)) part.OnCreationCleared();
        foreach (SceneObject child in Owner.Children) Scene.Destroy(child);
        creation_objects.Clear();
        creation_data = NewRecord();
        if (!cr || root_cube is null) return;
        SceneObject root = Scene.Instantiate(root_cube, Owner.Position, Owner.Rotation, Owner);
        root.Name = root_cube.Name;
        creation_objects.Add(root);
        root_cube_inst = root;
    }

    /// <summary>The first spring record with this block id, if any.</summary>
    public SpringsDatas? GetSpringData(string id) => creation_data.springs?.Find(s => s.id == id);

    private static ConstructionSave NewRecord() => new() { blocks = [], wheels = [], springs = [] };
}

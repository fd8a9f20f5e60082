using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Editor;

/// <summary>The button of one catalogue part; children "name" (text) and "ico" (image).</summary>
public sealed class obj_select_button : Component
{
    public constructor cons = null!;
    public int obj_index;

    // Optional child shown while this button's part is the current one.
    private SceneObject? _selected;

    protected override void Start()
    {
        cons = constructor.In(Scene);
        _selected = Owner.Find("selected");
    }

    protected override void Update()
    {
        bool current = cons.cur_obj is { } part && (uint)obj_index < (uint)cons.all_objs.Length && cons.all_objs[obj_index] == part;
        if (_selected is not null && _selected.ActiveSelf != current) _selected.SetActive(current);
    }

    public void Click() => cons.SelectObj(obj_index);
}

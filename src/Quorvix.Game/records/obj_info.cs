using Quorvix.Platform.Mathematics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Records;

/// <summary>Catalogue data of a part template, carried over to every block made from it.</summary>
public sealed class obj_info : Component
{
    public bool hiden;
    public int sort_order = 100;
    public int name_index;
    public CategoryType obj_cat;
    public string user_id = "";
    public Color obj_color = Color.White;
    public bool deletable = true;
    public bool colorable = true;
    public bool corectable = true;
}

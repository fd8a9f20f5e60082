using Quorvix.Game.Records;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Physics;

/// <summary>Records of placed parts, of all deletable parts at once, and of the spring settings.</summary>
public sealed partial class creation
{
    /// <summary>Appends the block record of a just placed part, and for a wheel part its wheel record.</summary>
    public void AddCreationBlock(obj_info info)
    {
        SceneObject part = info.Owner;
        string? id = part.GetComponent<obj_id>()?.id;
        creation_data.blocks ??= [];
        creation_data.blocks.Add(new ConstructionBlock
        {
            name = part.Name,
            color = new ObjectColor(info.obj_color),
            id = id,
            user_id = info.user_id,
            trs = new TRS(part),
        });
        if (part.GetComponent<IPartControl>() is { IsWheel: true })
            (creation_data.wheels ??= []).Add(new ConstructionWheel(id));
    }

    /// <summary>Empties the block and control records and removes every deletable part, last first; the root block stays.</summary>
    public void ClearBlocksAndButtons()
    {
        creation_data.custom_buttons?.Clear();
        creation_data.blocks?.Clear();
        for (int i = Owner.ChildCount - 1; i >= 0; i--)
        {
            SceneObject child = Owner.GetChild(i);
            if (child.GetComponent<obj_info>() is { deletable: true }) Scene.Destroy(child);
        }
    }

    /// <summary>Writes the present stiffness and damping of each spring part into its spring record, making the record if it has none.</summary>
    public void SetSprings(List<SceneObject> objs)
    {
        creation_data.springs ??= [];
        foreach (SceneObject o in objs)
        {
            string? id = o.GetComponent<obj_id>()?.id;
            SpringsDatas? record = creation_data.springs.Find(s => s.id == id);
            if (o.GetComponentInChildren<joint>() is not { } j) continue;
            if (record is not null)
            {
                record.stuff = j.joint_params.force;
                record.dump = j.joint_params.dump;
            }
            else
                creation_data.springs.Add(new SpringsDatas
                {
                    id = j.GetComponentInParent<obj_id>()?.id ?? "",
                    stuff = j.joint_params.force,
                    dump = j.joint_params.dump,
                });
        }
    }
}

namespace Quorvix.Game.Records;

/// <summary>The edits every tool makes to a creation's record the same way.</summary>
public static class CreationRecordEdits
{
    /// <summary>
    /// Forgets a deleted block: its block record (the first with the id), the first target naming it
    /// in each button, and every wheel and spring record naming it.
    /// </summary>
    public static void RemoveBlock(ConstructionSave save, string id)
    {
        if (save.blocks?.FindIndex(b => b?.id == id) is >= 0 and var index)
            save.blocks.RemoveAt(index);
        foreach (var button in save.custom_buttons ?? [])
        {
            if (button?.targets?.FindIndex(t => t?.obj_id == id) is >= 0 and var target)
                button.targets.RemoveAt(target);
        }
        save.wheels?.RemoveAll(w => w?.id == id);
        save.springs?.RemoveAll(s => s?.id == id);
    }

    /// <summary>
    /// After a creation's blocks were rebuilt from <paramref name="loaded"/>, takes over its controls,
    /// springs, wheel roles, name and static flag; every switch starts off.
    /// </summary>
    public static void TakeOver(ConstructionSave live, ConstructionSave loaded)
    {
        live.custom_buttons = loaded.custom_buttons;
        live.springs = loaded.springs;
        live.wheels = loaded.wheels;
        live.name = loaded.name;
        live.is_static = loaded.is_static;
        foreach (var button in live.custom_buttons ?? [])
        {
            if (button is not null)
                button.is_on = false;
        }
    }
}

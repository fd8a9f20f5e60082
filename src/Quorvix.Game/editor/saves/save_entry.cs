using Quorvix.Platform.Interface;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Editor;

/// <summary>One entry of a save list: its save's name, folder and picture, and whether its record is damaged.</summary>
public abstract class save_entry : Component
{
    public const string NameChild = "name", PictureChild = "ico", DamagedChild = "damaged";

    /// <summary>The save name, from the record file; empty for a folder without one.</summary>
    public string load_name = "";
    /// <summary>The save's folder, which deleting removes even when it holds no record.</summary>
    public string folder_name = "";
    public bool damaged;
    public constructor cons = null!;

    protected override void Awake() => cons = constructor.In(Scene);

    public abstract void Click();

    public abstract void DeleteSave();

    /// <summary>Shows the entry as one that cannot be loaded; it can still be deleted.</summary>
    public void MarkDamaged()
    {
        damaged = true;
        Owner.Find(DamagedChild)?.SetActive(true);
    }

    public Image? Picture => Owner.Find(PictureChild)?.GetComponent<Image>();

    public Text? NameText => Owner.Find(NameChild)?.GetComponent<Text>();
}

/// <summary>An entry of the creation save list.</summary>
public sealed class creation_load_button : save_entry
{
    public override void Click() => cons.LoadCreation(load_name);

    public override void DeleteSave()
    {
        // A folder that could not be removed stays listed.
        if (cons.RemoveSave(folder_name)) Scene.Destroy(Owner);
    }
}

/// <summary>An entry of the world save list.</summary>
public sealed class load_world_button : save_entry
{
    public override void Click() => cons.LoadWorld(load_name);

    public override void DeleteSave()
    {
        if (cons.RemoveWorldSave(folder_name)) Scene.Destroy(Owner);
    }
}

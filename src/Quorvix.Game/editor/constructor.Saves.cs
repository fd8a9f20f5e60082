/*
 * Routes saving, loading and removing of creations and of worlds to two separate tools, each
 * created on first use and then kept. CreateSaveFolders is the start-up step: it finds the player
 * record, then has both tools create their folders. The typed names live in the tools, so a name
 * entered by one call is there for a later confirm.
 */
using Quorvix.Game.Editor.Tools;
using Quorvix.Game.Workshop;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Editor;

/// <summary>Creation and world saves; the logic is the <see cref="CreationSavesTool"/>'s and the <see cref="WorldSavesTool"/>'s.</summary>
public sealed partial class constructor
{
    /// <summary>
    /// Null until Saves is first read; go through the property, not this field.
    /// </summary>
    private CreationSavesTool? _saves;
    private WorldSavesTool? _worlds;

    /// <summary>
    /// Unlike the tools built in the constructor, this one is not in the list whose mode handlers
    /// are registered there.
    /// </summary>
    public CreationSavesTool Saves => _saves ??= new CreationSavesTool(this);
    public WorldSavesTool Worlds => _worlds ??= new WorldSavesTool(this);

    // Scene values: the entries of the two save lists.
    public SceneObject? creation_load_button_template;
    public SceneObject? load_world_button_template;

    /// <summary>The player record on this object.</summary>
    public cloud_save cloud = null!;

    /// <summary>
    /// Shares one value with SaveNameInput: both write the tool's TypedName.
    /// </summary>
    public string temp_save_name { get => Saves.TypedName; set => Saves.TypedName = value; }
    public string temp_world_name { get => Worlds.TypedName; set => Worlds.TypedName = value; }

    private void CreateSaveFolders()
    {
        // Looked up first, so a missing component throws before either folder is created.
        cloud = Owner.GetComponent<cloud_save>() ?? throw new InvalidOperationException("The interface root has no cloud_save.");
        Saves.CreateFolder();
        Worlds.CreateFolder();
    }

    public void SaveConstruction() => Saves.Open();
    public void SaveNameInput(string s) => Saves.TypedName = s;
    public void SaveConstructionOk() => Saves.Confirm();
    public void SaveResaveExistName() => Saves.ConfirmOverwrite();
    public void SaveConstructionCansel() => Saves.Close();
    public bool Save(string name) => Saves.Save(name);
    public void AutosaveHelper() => Saves.Autosave();
    public bool CheckSaveName(string n) => Saves.Exists(n);
    public void LoadConstructions() => Saves.OpenList();
    public void LoadConstructionList() => Saves.FillList();
    /// <summary>
    /// Dismissing the no-saves notice and closing the list are the same operation in the tool.
    /// </summary>
    public void LoadNoSavesOk() => Saves.CloseList();
    public void CloseLoadConstruction() => Saves.CloseList();
    public void LoadCreation(string name) => Saves.LoadAndClose(name);
    public bool Load(string name) => Saves.Load(name);
    public bool RemoveSave(string name) => Saves.Remove(name);

    public void SaveWorldOpenInput() => Worlds.OpenSave();
    public void SaveWorldInput(string n) => Worlds.TypedName = n;
    public void SaveWorldHelper() => Worlds.Confirm();
    public void SaveWorldAllreadySave() => Worlds.ConfirmOverwrite();
    public void SaveWorldCancelReplace() => Worlds.CancelOverwrite();
    public void SaveWorldClose() => Worlds.CloseSave();
    public bool SaveWorld(string name) => Worlds.Save(name);
    /// <summary>
    /// Asks the world tool's Folder directly, while CheckSaveName goes through the creation tool's
    /// own Exists.
    /// </summary>
    public bool CheckWorldName(string n) => Worlds.Folder.Exists(n);
    public void LoadWorldOpenList() => Worlds.OpenList();
    public void ScanForWorldSaves() => Worlds.FillList();
    public void CloseLoadWorld() => Worlds.CloseList();
    public void LoadWorld(string name) => Worlds.Load(name);
    public void ClearWorld() => Worlds.Clear();
    public bool RemoveWorldSave(string name) => Worlds.Remove(name);
}

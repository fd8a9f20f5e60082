using Quorvix.Game.Editor.Saves;
using Quorvix.Game.Physics;
using Quorvix.Game.Presentation;
using Quorvix.Game.Records;
using Quorvix.Platform.Logging;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Editor.Tools;

/// <summary>
/// Saving every creation in the scene with its position as a world, the world list, loading a
/// world in place of every creation, and deleting world saves. The windows open over the screen
/// they were opened from and return to it.
/// </summary>
public sealed class WorldSavesTool(constructor editor) : EditorTool(editor)
{
    public const string Extension = ".qxw2";

    private SaveListView<World>? _list;
    private CoveredScreen? _covered;

    private CoveredScreen Covered => _covered ??= new CoveredScreen(Editor);

    /// <summary>The name typed in the world save window; kept between openings.</summary>
    public string TypedName { get; set; } = "";

    public SaveFolder Folder { get; private set; } = null!;

    public SaveListView<World> List => _list ??= new SaveListView<World>(Scene, Folder);

    public void CreateFolder()
    {
        Folder = new SaveFolder(Editor.save_world_folder_name, Extension);
        Folder.Create();
    }

    public void OpenSave()
    {
        Covered.Cover();
        Editor.save_load_gui.SetActive(true);
        Editor.save_world_root.SetActive(true);
        Editor.save_world_window.SetActive(true);
        Editor.save_world_allready_name.SetActive(false);
        Editor.save_world_input.Text = TypedName;
        SaveWindows.ShowMessage(Editor.save_world_window, null);
        Play(SoundType.click);
    }

    /// <summary>The name window's confirm: an unusable name is refused with its reason, an existing one asks first.</summary>
    public void Confirm()
    {
        // An empty name gets a generated one, as a creation save does.
        if (string.IsNullOrEmpty(TypedName)) TypedName = SaveNames.Generate(autosave: false);
        SaveNameProblem problem = SaveNames.Check(TypedName);
        if (problem != SaveNameProblem.None)
            SaveWindows.ShowMessage(Editor.save_world_window, Editor.loc.cur_lang.worlds[SaveWindows.TextFor(problem)]);
        else if (Folder.Exists(TypedName)) Editor.save_world_allready_name.SetActive(true);
        else SaveAndClose();
        Play(SoundType.click);
    }

    public void ConfirmOverwrite()
    {
        SaveAndClose();
        Play(SoundType.click);
    }

    /// <summary>Back to the name window to type another name.</summary>
    public void CancelOverwrite()
    {
        Editor.save_world_allready_name.SetActive(false);
        Play(SoundType.click);
    }

    private void SaveAndClose()
    {
        if (Save(TypedName))
        {
            CloseSave();
            return;
        }
        Editor.save_world_allready_name.SetActive(false);
        SaveWindows.ShowMessage(Editor.save_world_window, Editor.loc.cur_lang.worlds[SaveWindows.SaveFailedText]);
    }

    public void CloseSave()
    {
        Covered.Uncover();
        Editor.save_load_gui.SetActive(false);
        Editor.save_world_root.SetActive(false);
        Editor.save_world_window.SetActive(false);
        Editor.save_world_allready_name.SetActive(false);
        Play(SoundType.click);
    }

    /// <summary>The picture first, then every creation of the scene with its root's position.</summary>
    public bool Save(string name)
    {
        if (!SaveNames.IsUsable(name)) return false;
        byte[] picture = ScreenCapture.Jpeg(Scene);
        var world = new World { w_creation = [] };
        foreach (creation cr in Scene.FindObjectsOfType<creation>())
        {
            var at = (cr.root_cube_inst ?? cr.Owner).Position;
            world.w_creation.Add(new WorldCreation { x_pos = at.X, y_pos = at.Y, z_pos = at.Z, construction = cr.creation_data });
        }
        if (!Folder.TryWrite(name, world, picture)) return false;
        UnsavedWork.Of(Scene).MarkSaved();
        return true;
    }

    public void OpenList()
    {
        Covered.Cover();
        Editor.save_load_gui.SetActive(true);
        Editor.load_world_root.SetActive(true);
        Editor.load_world_list_window.SetActive(true);
        Editor.load_world_no_saves.SetActive(false);
        SaveWindows.ShowMessage(Editor.load_world_list_window, null);
        FillList();
        Play(SoundType.click);
    }

    public void FillList()
    {
        if (List.Fill(Editor.load_world_list, Editor.load_world_button_template ?? throw new InvalidOperationException("constructor: no load_world_button_template.")))
            return;
        Log.Info("no");
        Editor.load_world_list_window.SetActive(false);
        Editor.load_world_no_saves.SetActive(true);
    }

    public void CloseList()
    {
        Covered.Uncover();
        Editor.save_load_gui.SetActive(false);
        Editor.load_world_root.SetActive(false);
        Editor.load_world_list_window.SetActive(false);
        Editor.load_world_no_saves.SetActive(false);
        Play(SoundType.click);
    }

    /// <summary>Replaces every creation with the world's; a damaged world changes nothing, says so, and leaves the list open.</summary>
    public void Load(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            // A folder without a record: damaged, like a record that does not decode.
            SaveWindows.ShowMessage(Editor.load_world_list_window, Editor.loc.cur_lang.worlds[SaveWindows.DamagedText]);
            Play(SoundType.click);
            return;
        }
        if (SaveNames.IsUsable(name))
        {
            if (!Folder.TryRead(name, out World? world))
            {
                SaveWindows.ShowMessage(Editor.load_world_list_window, Editor.loc.cur_lang.worlds[SaveWindows.DamagedText]);
                Play(SoundType.click);
                return;
            }
            if (world is not null)
            {
                Fill(world);
                Editor.StartRoutine(MarkSavedOnceRebuilt());
                // The creation being built is gone: the list gives way to the creation-select screen.
                Covered.ReturnToCreationSelect();
            }
        }
        CloseList();
        Play(SoundType.click);
    }

    /// <summary>The world as loaded is the player's saved work; its creations are rebuilt at the end of this frame.</summary>
    private IEnumerator<object?> MarkSavedOnceRebuilt()
    {
        yield return Wait.EndOfFrame;
        yield return null;
        UnsavedWork.Of(Scene).MarkSaved();
    }

    /// <summary>Clears the scene's creations and makes one per world entry, at its position, unrotated, named after the template and its index.</summary>
    public void Fill(World world)
    {
        Clear();
        if (Editor.new_creation_template is not { } template) return;
        List<WorldCreation> entries = world.w_creation ?? [];
        for (int i = 0; i < entries.Count; i++)
        {
            WorldCreation entry = entries[i];
            SceneObject made = Scene.Instantiate(template, new System.Numerics.Vector3(entry.x_pos, entry.y_pos, entry.z_pos), System.Numerics.Quaternion.Identity);
            made.Name = template.Name + i;
            made.SetActive(true);
            creation cr = made.GetComponent<creation>() ?? throw new InvalidOperationException($"The creation template '{template.Name}' has no creation.");
            Editor.GiveRootCube(cr);
            if (cr.root_cube_inst is null) cr.ClearCreation(true);
            Editor.CreateButtonForCreation(cr);
            Editor.CreateCreation(cr, entry.construction ?? new ConstructionSave { blocks = [] });
        }
    }

    /// <summary>Removes the creations' markers and every creation of the scene.</summary>
    public void Clear()
    {
        Editor.ClearEditButtons();
        foreach (creation cr in Scene.FindObjectsOfType<creation>(includeInactive: true)) Scene.Destroy(cr.Owner);
        Editor.cur_creation = null;
    }

    public bool Remove(string name)
    {
        bool removed = Folder.Delete(name);
        Play(SoundType.click);
        return removed;
    }
}

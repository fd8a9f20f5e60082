using Quorvix.Game.Editor.Saves;
using Quorvix.Game.Physics;
using Quorvix.Game.Presentation;
using Quorvix.Game.Records;
using Quorvix.Platform.Images;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Editor.Tools;

/// <summary>
/// Saving the creation being built under a name, the save list with a picture of each save,
/// loading a save back into the editor, deleting saves, and the autosave when play starts.
/// </summary>
public sealed class CreationSavesTool(constructor editor) : EditorTool(editor)
{
    public const string Extension = ".qx2";

    private SaveListView<ConstructionSave>? _list;

    /// <summary>The name being typed in the save window.</summary>
    public string TypedName { get; set; } = "";

    public SaveFolder Folder { get; private set; } = null!;

    public SaveListView<ConstructionSave> List => _list ??= new SaveListView<ConstructionSave>(Scene, Folder);

    /// <summary>Makes the saves root; the controller's start-up calls it.</summary>
    public void CreateFolder()
    {
        Folder = new SaveFolder(Editor.save_folder_name, Extension);
        Folder.Create();
        // Made here, not at the first save: a save asked from a system's step must not add a system while they run.
        Writes = SaveWrites.Of(Scene);
    }

    public void Open()
    {
        TypedName = Editor.cur_creation?.creation_data.name ?? "";
        Editor.save_input.Text = TypedName;
        Editor.addetive_panel.SetActive(false);
        Editor.constructor_gui.SetActive(false);
        Editor.save_load_gui.SetActive(true);
        Editor.save_root.SetActive(true);
        Editor.save_window.SetActive(true);
        Editor.save_allready_name.SetActive(false);
        SaveWindows.ShowMessage(Editor.save_window, null);
        Editor.state = ToolMode.Wait;
        Play(SoundType.click);
    }

    public void Confirm()
    {
        if (string.IsNullOrEmpty(TypedName) || !SaveNames.IsUsable(TypedName)) TypedName = SaveNames.Generate(autosave: false);
        if (Exists(TypedName)) ShowNameExists();
        else SaveAndClose();
        Play(SoundType.click);
    }

    public void ConfirmOverwrite()
    {
        SaveAndClose();
        Play(SoundType.click);
    }

    private void ShowNameExists()
    {
        Editor.save_window.SetActive(false);
        Editor.save_allready_name.SetActive(true);
    }

    private void SaveAndClose()
    {
        if (Save(TypedName))
        {
            Close();
            return;
        }
        // The window stays so the player sees that nothing was saved.
        Editor.save_allready_name.SetActive(false);
        Editor.save_window.SetActive(true);
        SaveWindows.ShowMessage(Editor.save_window, Editor.loc.cur_lang.worlds[SaveWindows.SaveFailedText]);
    }

    public void Close()
    {
        Editor.constructor_gui.SetActive(true);
        Editor.save_root.SetActive(false);
        Editor.save_window.SetActive(false);
        Editor.save_allready_name.SetActive(false);
        Editor.save_load_gui.SetActive(false);
        Editor.touch_moved = true;
        Editor.state = ToolMode.Building;
        Play(SoundType.click);
    }

    /// <summary>Writes the current creation's record and a picture of the screen under <paramref name="name"/> before returning; false when nothing could be written.</summary>
    public bool Save(string name)
    {
        bool written = false;
        if (!SaveBehind(name, ok => written = ok)) return false;
        Writes.Settle();
        return written;
    }

    /// <summary>Saves under the record's own name, or a new autosave name; an autosave replaces a save of the same name.</summary>
    /// <remarks>Play start goes on while the files are written; a failed write leaves the creation unsaved, as the quit question then says.</remarks>
    public void Autosave()
    {
        if (Editor.cur_creation is not { } cr) return;
        string? name = cr.creation_data.name;
        SaveBehind(SaveNames.IsUsable(name) ? name! : SaveNames.Generate(autosave: true), _ => { });
    }

    /// <summary>The saves as the disk has them once every queued write is done.</summary>
    public bool Exists(string name)
    {
        Writes.Settle();
        return Folder.Exists(name);
    }

    private SaveWrites Writes { get; set; } = null!;

    // The record and the picture are taken now, as the creation and the screen stand; the picture's
    // encode and the files' writes follow on a worker, and the creation counts as saved once they are on the disk.
    private bool SaveBehind(string name, Action<bool> done)
    {
        if (Editor.cur_creation is not { } cr) return false;
        if (!SaveNames.IsUsable(name)) name = SaveNames.Generate(autosave: false);
        cr.creation_data.name = name;
        byte[] record = RecordStream.Encode(cr.creation_data);
        Image picture = ScreenCapture.GetScreenShoot(Scene);
        SaveFolder folder = Folder;
        Writes.Queue(() => folder.TryWrite(name, record, ScreenCapture.Jpeg(picture)), ok =>
        {
            if (ok && !cr.IsDestroyed) UnsavedWork.Of(Scene).MarkSaved(cr, record);
            done(ok);
        });
        return true;
    }

    public void OpenList()
    {
        Editor.state = ToolMode.Wait;
        Editor.addetive_panel.SetActive(false);
        Editor.constructor_gui.SetActive(false);
        Editor.load_root.SetActive(true);
        Editor.save_load_gui.SetActive(true);
        Editor.load_list_window.SetActive(true);
        Editor.load_no_saves_window.SetActive(false);
        SaveWindows.ShowMessage(Editor.load_list_window, null);
        FillList();
        Play(SoundType.click);
    }

    public void FillList()
    {
        Writes.Settle();
        if (List.Fill(Editor.load_list, Editor.creation_load_button_template ?? throw new InvalidOperationException("constructor: no creation_load_button_template.")))
            return;
        Editor.load_list_window.SetActive(false);
        Editor.load_no_saves_window.SetActive(true);
    }

    public void CloseList()
    {
        Editor.load_no_saves_window.SetActive(false);
        Editor.save_load_gui.SetActive(false);
        Editor.load_root.SetActive(false);
        Editor.load_list_window.SetActive(false);
        Editor.constructor_gui.SetActive(true);
        Editor.touch_moved = true;
        Editor.state = ToolMode.Building;
        Play(SoundType.click);
    }

    public void LoadAndClose(string name)
    {
        // An entry without a name is a folder without a record: damaged, like a record that does not decode.
        if (string.IsNullOrEmpty(name)) SaveWindows.ShowMessage(Editor.load_list_window, Editor.loc.cur_lang.worlds[SaveWindows.DamagedText]);
        else if (Load(name)) CloseList();
        Play(SoundType.click);
    }

    /// <summary>Rebuilds the current creation from save <paramref name="name"/>; a damaged save changes nothing, says so, and leaves the list open.</summary>
    public bool Load(string name)
    {
        if (Editor.cur_creation is not { } cr || !SaveNames.IsUsable(name)) return true;
        Writes.Settle();
        if (!Folder.TryRead(name, out ConstructionSave? record))
        {
            SaveWindows.ShowMessage(Editor.load_list_window, Editor.loc.cur_lang.worlds[SaveWindows.DamagedText]);
            return false;
        }
        if (record is not null) Editor.CreateCreation(cr, record);
        return true;
    }

    /// <summary>Deletes the save's files and then its folder; false when the folder is still there.</summary>
    public bool Remove(string name)
    {
        Writes.Settle();
        bool removed = Folder.Delete(name);
        Play(SoundType.click);
        return removed;
    }
}

using Quorvix.Game.Records;
using Quorvix.Platform.Images;
using Quorvix.Platform.Logging;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Editor.Saves;

/// <summary>
/// Fills a save list from the disk: the folders are listed on a worker thread, the entries made a
/// few per frame, then the pictures and the record checks done on the worker and handed back to
/// the frame as they are ready, so a long list never stalls the interface.
/// </summary>
public sealed class SaveListView<TRecord>(Scene scene, SaveFolder folder) where TRecord : class, IRecordRoot
{
    /// <summary>Width of a list picture; the screenshots are scaled down to it on the worker thread.</summary>
    public const int PictureWidth = 256;

    /// <summary>Entries made in one frame: a long list fills over a few frames instead of stalling one.</summary>
    public const int EntriesPerFrame = 8;

    // A newer fill makes the results of an older one stale.
    private int _fill;

    /// <summary>Every entry of the latest fill is made and has its picture and record check.</summary>
    public bool Done { get; private set; } = true;

    /// <summary>
    /// Clears <paramref name="list"/> and fills it with one copy of <paramref name="template"/> per save
    /// folder over the next frames; false, at once, when there is no save folder.
    /// </summary>
    public bool Fill(SceneObject list, SceneObject template)
    {
        Clear(list);
        int fill = ++_fill;
        if (!folder.HasSaves())
        {
            Done = true;
            return false;
        }
        Done = false;
        Task.Run(() =>
        {
            List<SaveListing> saves = folder.List();
            scene.MainThread.EnqueueRoutine(() => MakeEntries(fill, list, template, saves));
        });
        return true;
    }

    /// <summary>Destroys every entry, last first.</summary>
    private static void Clear(SceneObject list)
    {
        for (int i = list.ChildCount - 1; i >= 0; i--) list.Scene!.Destroy(list.GetChild(i));
    }

    private IEnumerator<object?> MakeEntries(int fill, SceneObject list, SceneObject template, List<SaveListing> saves)
    {
        var entries = new List<(save_entry Entry, SaveListing Save)>(saves.Count);
        foreach (SaveListing save in saves)
        {
            if (fill != _fill || !SceneObject.IsAlive(list)) yield break;
            SceneObject made = scene.Instantiate(template, list);
            made.SetActive(true);
            save_entry entry = made.GetComponent<save_entry>() ?? throw new InvalidOperationException($"The save list entry '{template.Name}' has no save_entry.");
            entry.folder_name = save.Folder;
            entry.load_name = save.Name ?? "";
            if (entry.NameText is { } text) text.Value = save.Name ?? save.Folder;
            if (save.Name is null) entry.MarkDamaged();
            entries.Add((entry, save));
            if (entries.Count % EntriesPerFrame == 0) yield return null;
        }
        Task.Run(() => LoadInBackground(fill, entries));
    }

    private void LoadInBackground(int fill, List<(save_entry Entry, SaveListing Save)> entries)
    {
        foreach ((save_entry entry, SaveListing save) in entries)
        {
            if (fill != Volatile.Read(ref _fill)) return;
            Image? picture = save.PicturePath is { } path ? LoadPicture(path) : null;
            bool damaged = save.RecordPath is { } record && !Decodes(record);
            scene.MainThread.Enqueue(() =>
            {
                if (fill != _fill || !SceneObject.IsAlive(entry.Owner)) return;
                if (picture is not null && entry.Picture is { } image) image.Picture = new Texture(save.Folder, picture) { Repeat = false };
                if (damaged) entry.MarkDamaged();
            });
        }
        scene.MainThread.Enqueue(() =>
        {
            if (fill == _fill) Done = true;
        });
    }

    private static Image? LoadPicture(string path)
    {
        try
        {
            Image full = ImageCodec.Decode(File.ReadAllBytes(path));
            if (full.Width <= PictureWidth) return full;
            return full.ResizeBilinear(PictureWidth, Math.Max(1, full.Height * PictureWidth / full.Width));
        }
        catch (Exception e) when (e is ImageDecodeException or IOException or UnauthorizedAccessException)
        {
            // The entry keeps its template picture.
            Log.Warning($"Could not show the save picture {path}", e);
            return null;
        }
    }

    private static bool Decodes(string path)
    {
        try
        {
            RecordFile.Read<TRecord>(path);
            return true;
        }
        catch (Exception e) when (e is RecordDecodeException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The save {path} is damaged", e);
            return false;
        }
    }
}

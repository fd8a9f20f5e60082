using Quorvix.Platform.Logging;
using Quorvix.Platform.Storage;

namespace Quorvix.Game.Records;

/// <summary>One save folder as it lies on the disk: its name, the record file's name and the picture, if there are any.</summary>
public sealed record SaveListing(string Folder, string? Name, string? RecordPath, string? PicturePath);

/// <summary>
/// A root of named saves ("saves" or "worlds"): save N is the folder N holding N + the record
/// ending and N + ".jpg". Every file is replaced whole, so a save that dies half way leaves the
/// previous one as it was. Names must pass <see cref="SaveNames"/>; no path leaves the root.
/// </summary>
public sealed class SaveFolder
{
    public const string PictureExtension = ".jpg";

    public SaveFolder(string root, string extension)
    {
        Root = root;
        Extension = extension;
    }

    public string Root { get; }

    /// <summary>".qx2" for creations, ".qxw2" for worlds.</summary>
    public string Extension { get; }

    public void Create() => Directory.CreateDirectory(Root);

    /// <summary>A save folder of that name exists.</summary>
    public bool Exists(string name) => SaveNames.IsUsable(name) && Directory.Exists(FolderOf(name));

    public string RecordPathOf(string name) => FolderOf(name) + "/" + name + Extension;

    public string PicturePathOf(string name) => FolderOf(name) + "/" + name + PictureExtension;

    /// <summary>Writes the record, and the picture when there is one, into the save's folder.</summary>
    /// <exception cref="IOException">A file could not be written; what was there before is whole.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written.</exception>
    public void Write(string name, IRecordRoot record, byte[]? picture) => Write(name, RecordStream.Encode(record), picture);

    /// <summary>As <see cref="Write(string, IRecordRoot, byte[])"/>, with the record already encoded.</summary>
    public void Write(string name, byte[] record, byte[]? picture)
    {
        Directory.CreateDirectory(FolderOf(name));
        // The record first: a save whose picture failed still loads.
        SafeFile.Write(RecordPathOf(name), record);
        if (picture is not null) SafeFile.Write(PicturePathOf(name), picture);
    }

    /// <summary>As <see cref="Write(string, IRecordRoot, byte[])"/>, with the outcome logged; false when something could not be written.</summary>
    public bool TryWrite(string name, IRecordRoot record, byte[]? picture) => TryWrite(name, RecordStream.Encode(record), picture);

    /// <summary>As <see cref="TryWrite(string, IRecordRoot, byte[])"/>, with the record already encoded; safe to call from any thread.</summary>
    public bool TryWrite(string name, byte[] record, byte[]? picture)
    {
        try
        {
            Write(name, record, picture);
            Log.Info($"Saved \"{name}\" to {RecordPathOf(name)}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not save \"{name}\" in {Root}", e);
            return false;
        }
    }

    /// <summary>As <see cref="Read"/>; false, logged, when the record is damaged or cannot be read.</summary>
    public bool TryRead<T>(string name, out T? record) where T : class, IRecordRoot
    {
        try
        {
            record = Read<T>(name);
            return true;
        }
        catch (Exception e) when (e is RecordDecodeException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not load the save \"{name}\" from {Root}", e);
            record = null;
            return false;
        }
    }

    /// <summary>The decoded record of save <paramref name="name"/>, or null when it has no record file.</summary>
    /// <exception cref="RecordDecodeException">The record file is damaged.</exception>
    /// <exception cref="IOException">The record file could not be read.</exception>
    public T? Read<T>(string name) where T : class, IRecordRoot
    {
        string path = RecordPathOf(name);
        return File.Exists(path) ? RecordFile.Read<T>(path) : null;
    }

    /// <summary>Whether there is any save folder at all, without looking into them.</summary>
    public bool HasSaves()
    {
        try
        {
            return Directory.EnumerateDirectories(Root).Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not list the saves in {Root}", e);
            return false;
        }
    }

    /// <summary>Every save folder in the order the file system gives them, with its record and picture files.</summary>
    public List<SaveListing> List()
    {
        var found = new List<SaveListing>();
        string[] folders;
        try
        {
            folders = Directory.GetDirectories(Root);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not list the saves in {Root}", e);
            return found;
        }
        foreach (string folder in folders)
        {
            string? name = null, record = null, picture = null;
            foreach (string file in SafeFiles(folder))
            {
                // Exact, case-sensitive endings: "car.QX2" or a leftover "car.qx2.tmp" is no save.
                string extension = Path.GetExtension(file);
                if (extension == Extension)
                {
                    name = Path.GetFileNameWithoutExtension(file);
                    record = file;
                }
                else if (extension == PictureExtension) picture = file;
            }
            found.Add(new SaveListing(Path.GetFileName(folder), name, record, picture));
        }
        return found;
    }

    /// <summary>Deletes the save's files, then its folder; false when something is left (a folder inside it, a locked file).</summary>
    public bool Delete(string name)
    {
        if (!Exists(name)) return false;
        string folder = FolderOf(name);
        try
        {
            string[] files = Directory.GetFiles(folder);
            for (int i = files.Length - 1; i >= 0; i--) File.Delete(files[i]);
            Directory.Delete(folder, recursive: false);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not delete the save {folder} completely", e);
            return false;
        }
    }

    private string FolderOf(string name)
    {
        if (!SaveNames.IsUsable(name)) throw new ArgumentException($"\"{name}\" cannot name a save.", nameof(name));
        return Root + "/" + name;
    }

    private static string[] SafeFiles(string folder)
    {
        try
        {
            return Directory.GetFiles(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not look into the save folder {folder}", e);
            return [];
        }
    }
}

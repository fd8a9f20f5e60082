using Quorvix.Platform.SceneGraph;

namespace Quorvix.Platform.Content;

/// <summary>
/// The game's data folder ("content/"): templates by folder name ("objs"), loaded once and kept.
/// Templates of a folder come in ordinal order of their file names, so every run sees the same
/// order.
/// </summary>
public sealed class ContentLibrary
{
    private readonly Dictionary<string, IReadOnlyList<SceneObject>> _templates = new(StringComparer.Ordinal);

    public ContentLibrary(string root)
    {
        if (!Directory.Exists(root)) throw new ContentException($"content folder '{root}' does not exist.");
        Root = Path.GetFullPath(root);
    }

    public string Root { get; }

    /// <summary>Lists every file of a released content folder, so a partly unpacked one is noticed at start.</summary>
    public const string ManifestName = "manifest.txt";

    /// <summary>Marks the root of a source checkout, whose content/ development builds use.</summary>
    public const string CheckoutMarker = "Quorvix.slnx";

    /// <summary>The content folder of the running program (see <see cref="FindRoot"/>), or QUORVIX_CONTENT_DIR.</summary>
    public static ContentLibrary Locate()
    {
        string? env = Environment.GetEnvironmentVariable("QUORVIX_CONTENT_DIR");
        return new ContentLibrary(string.IsNullOrEmpty(env) ? FindRoot(AppContext.BaseDirectory) : env);
    }

    /// <summary>
    /// content/ beside the program (or in Resources/ of a macOS bundle), checked against its manifest;
    /// failing that, the content/ of the source checkout the program was built in. Other folders
    /// above the program are never searched: an unrelated "content" there is not the game's.
    /// </summary>
    /// <exception cref="ContentException">No content folder, or one with files missing.</exception>
    public static string FindRoot(string programFolder)
    {
        string folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(programFolder));
        foreach (string released in (string[])[Path.Combine(folder, "content"), Path.Combine(folder, "..", "Resources", "content")])
        {
            if (!Directory.Exists(released)) continue;
            CheckManifest(released);
            return Path.GetFullPath(released);
        }
        for (string? dir = Path.GetDirectoryName(folder); dir is not null; dir = Path.GetDirectoryName(dir))
        {
            string candidate = Path.Combine(dir, "content");
            if (File.Exists(Path.Combine(dir, CheckoutMarker)) && Directory.Exists(candidate)) return candidate;
        }
        throw new ContentException($"no content folder beside {folder}.");
    }

    private static void CheckManifest(string root)
    {
        string manifest = Path.Combine(root, ManifestName);
        if (!File.Exists(manifest)) throw new ContentException($"content folder {root} is damaged: {ManifestName} is missing.");
        string[] missing = File.ReadLines(manifest)
            .Where(line => line.Length > 0 && !File.Exists(Path.Combine(root, line)))
            .ToArray();
        if (missing.Length > 0)
            throw new ContentException($"content folder {root} is damaged: {missing.Length} file(s) missing, first {missing[0]}.");
    }

    public string PathOf(string relative) => Path.Combine(Root, relative);

    /// <summary>Every template of content/<paramref name="folder"/>/*.json, detached, in file-name order.</summary>
    public IReadOnlyList<SceneObject> LoadAll(string folder)
    {
        if (_templates.TryGetValue(folder, out IReadOnlyList<SceneObject>? cached)) return cached;
        string dir = PathOf(folder);
        SceneObject[] loaded = Directory.Exists(dir)
            ? Directory.GetFiles(dir, "*.json").Order(StringComparer.Ordinal).Select(ReadFile).ToArray()
            : [];
        _templates[folder] = loaded;
        return loaded;
    }

    /// <summary>The template of content/<paramref name="folder"/>/<paramref name="name"/>.json.</summary>
    public SceneObject Load(string folder, string name) =>
        LoadAll(folder).FirstOrDefault(t => t.Name == name)
        ?? ReadFile(PathOf(Path.Combine(folder, name + ".json")));

    /// <summary>Names of the files of a folder with one of the extensions, without extension, in ordinal order.</summary>
    public IReadOnlyList<string> FileNames(string folder, params string[] extensions)
    {
        string dir = PathOf(folder);
        if (!Directory.Exists(dir)) return [];
        return Directory.GetFiles(dir)
            .Where(f => extensions.Contains(Path.GetExtension(f), StringComparer.OrdinalIgnoreCase))
            .Select(f => Path.GetFileNameWithoutExtension(f)!)
            .Order(StringComparer.Ordinal)
            .ToArray();
    }

    private SceneObject ReadFile(string path)
    {
        if (!File.Exists(path)) throw new ContentException($"{path}: no such template.");
        return TemplateReader.Read(File.ReadAllText(path), Path.GetRelativePath(Root, path));
    }
}

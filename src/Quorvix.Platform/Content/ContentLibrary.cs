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

    /// <summary>The content folder beside the running program, else the nearest one above it (a source checkout).</summary>
    public static ContentLibrary Locate()
    {
        string? env = Environment.GetEnvironmentVariable("QUORVIX_CONTENT_DIR");
        if (!string.IsNullOrEmpty(env)) return new ContentLibrary(env);
        for (string? dir = AppContext.BaseDirectory; dir is not null; dir = Path.GetDirectoryName(dir))
        {
            string candidate = Path.Combine(dir, "content");
            if (Directory.Exists(candidate)) return new ContentLibrary(candidate);
        }
        throw new ContentException($"no content folder beside {AppContext.BaseDirectory} or above it.");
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

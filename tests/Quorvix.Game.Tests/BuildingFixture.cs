using System.Numerics;
using Quorvix.Game.Editor;
using Quorvix.Game.Editor.Saves;
using Quorvix.Game.Physics;
using Quorvix.Game.Presentation;
using Quorvix.Game.Records;
using Quorvix.Platform.Content;
using Quorvix.Platform.Hosting;
using Quorvix.Platform.Interface;
using Quorvix.Platform.SceneGraph;
using Quorvix.Platform.Storage;

namespace Quorvix.Game.Tests;

/// <summary>
/// The building scene from the game's content, headless, with its own data folder. Parts can be
/// replaced by fixture templates, and the data folder kept to start the game again on it.
/// </summary>
public sealed class BuildingFixture : IDisposable
{
    private readonly string? _contentCopy;
    private readonly bool _ownsData;

    public BuildingFixture(SystemLanguage language = SystemLanguage.English, IReadOnlyDictionary<string, string>? parts = null,
        string? dataDir = null, Action<string>? editContent = null, Func<string, Task<bool>>? openAddress = null,
        int screenWidth = 1280, int screenHeight = 720)
    {
        ContentLibrary content = ContentLibrary.Locate();
        if (parts is not null || editContent is not null)
        {
            _contentCopy = Path.Combine(Path.GetTempPath(), "quorvix-content-" + Guid.NewGuid().ToString("N"));
            CopyTree(content.Root, _contentCopy);
            if (parts is not null)
            {
                Directory.Delete(Path.Combine(_contentCopy, "objs"), recursive: true);
                Directory.CreateDirectory(Path.Combine(_contentCopy, "objs"));
                foreach (var (name, json) in parts) File.WriteAllText(Path.Combine(_contentCopy, "objs", name + ".json"), json);
            }
            editContent?.Invoke(_contentCopy);
            content = new ContentLibrary(_contentCopy);
        }
        _ownsData = dataDir is null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "quorvix-data-" + Guid.NewGuid().ToString("N"));
        Services = new GameServices(content, new DataFolder(DataDir), language, openAddress);
        Scene = BuildingScene.Create(Services);
        Host = new HeadlessHost(Scene, screenWidth: screenWidth, screenHeight: screenHeight);
        Cons = constructor.In(Scene);
    }

    public string DataDir { get; }
    public GameServices Services { get; }
    public Scene Scene { get; }
    public HeadlessHost Host { get; }
    public constructor Cons { get; }

    /// <summary>A part template of plain JSON with the given catalogue data.</summary>
    public static string Part(string name, int sortOrder = 100, string category = "cubes", bool hidden = false, int nameIndex = 1) =>
        $$"""{ "name": "{{name}}", "components": [{ "type": "obj_info", "sort_order": {{sortOrder}}, "obj_cat": "{{category}}", "hiden": {{(hidden ? "true" : "false")}}, "name_index": {{nameIndex}} }] }""";

    /// <summary>The screen centre of an interface element, as of the last frame's layout.</summary>
    public static Vector2 CentreOf(SceneObject element) => RectTransform.Of(element).ScreenRect.Center;

    public SceneObject Ui(string path) => Cons.Owner.Find(path) ?? throw new InvalidOperationException($"no interface element '{path}'");

    /// <summary>The world's creation, picked on the creation-select screen to build on.</summary>
    public creation OpenBuilding()
    {
        if (Host.FrameNumber == 0) Host.Run(1);
        creation cr = Scene.FindObjectOfType<creation>()!;
        Cons.SelectCreationForEdit(cr);
        Host.Run(1);
        return cr;
    }

    /// <summary>Clicks an element with the mouse and runs until the click has been handled.</summary>
    public void Click(SceneObject element)
    {
        long at = Host.FrameNumber;
        Host.Script.Click(at, CentreOf(element));
        Host.Run(2);
    }

    public void Dispose()
    {
        // As the host does on quitting: a save still being written must not land in a folder being deleted.
        Scene.GetSystem<SaveWrites>()?.Finish();
        if (_contentCopy is not null) Directory.Delete(_contentCopy, recursive: true);
        if (_ownsData && Directory.Exists(DataDir)) Directory.Delete(DataDir, recursive: true);
    }

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (string dir in Directory.GetDirectories(from)) CopyTree(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}

using Quorvix.Game;
using Quorvix.Game.Editor;
using Quorvix.Game.Presentation;
using Quorvix.Game.Workshop;
using Quorvix.Platform.Content;
using Quorvix.Platform.Hosting;
using Quorvix.Platform.Interface;
using Quorvix.Platform.SceneGraph;
using Quorvix.Platform.Storage;

namespace Quorvix.Desktop.Tests;

/// <summary>
/// Where the game's interface puts a control in a window of a given size: the real interface, laid
/// out headless with the window's size, with the control's window open as it is when a player sees it.
/// </summary>
public sealed class InterfaceLayout : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("quorvix2-layout-").FullName;
    private readonly HeadlessHost _host;
    private readonly int _height;

    public InterfaceLayout(int width = 1280, int height = 720)
    {
        _height = height;
        Scene scene = BuildingScene.Create(new GameServices(ContentLibrary.Locate(), new DataFolder(_data), SystemLanguage.English));
        _host = new HeadlessHost(scene, screenWidth: width, screenHeight: height);
        _host.Run(2);
        Editor = constructor.In(scene);
    }

    public constructor Editor { get; }

    /// <summary>The middle, in window pixels (origin top-left), of the object at <paramref name="path"/> under the interface root, shown with its parents.</summary>
    public (int X, int Y) Centre(string path) => Centre(Editor.Owner.Find(path) ?? throw new ArgumentException($"No '{path}' in the interface."));

    public (int X, int Y) Centre(SceneObject target)
    {
        for (SceneObject? o = target; o is not null; o = o.Parent) o.SetActive(true);
        // Windows that open growing are measured once they have grown.
        _host.RunSeconds(1f);
        UiRect rect = RectTransform.Of(target).ScreenRect.ToTopLeftOrigin(_height);
        return ((int)MathF.Round(rect.Center.X), (int)MathF.Round(rect.Center.Y));
    }

    /// <summary>A control of each workshop list entry (like "rating/+" or "download"), for a page of <paramref name="count"/> entries.</summary>
    public IReadOnlyList<(int X, int Y)> EntryControls(int count, string control)
    {
        Centre(Editor.workshop_creations_list_window);
        Editor.Workshop.ClearList();
        _host.RunFrame();
        CreationInfo[] page = [.. Enumerable.Range(0, count).Select(i => new CreationInfo { name = $"c{i}", creator_name = "a", creation_id = CreationId.New(), rating = 1, date_creation = TaggedTime.FromUtc(DateTime.UtcNow.AddDays(-1)) })];
        Editor.Workshop.Paint(new Quorvix.Platform.Images.Image?[count], page, 0);
        _host.RunFrame();
        return [.. Editor.Workshop.Entries.Select(e => Centre(e.Owner.Find(control) ?? throw new ArgumentException($"No '{control}' in a list entry.")))];
    }

    /// <summary>The first entry of the creation save list, with one save in it.</summary>
    public (int X, int Y) FirstSaveEntry()
    {
        Editor.SelectCreationForEdit(_host.Scene.FindObjectOfType<Quorvix.Game.Physics.creation>()!);
        _host.RunFrame();
        if (!Editor.Saves.Save("layout")) throw new InvalidOperationException("No save to lay the list out with.");
        Editor.Saves.OpenList();
        // The list fills from a worker thread.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!Editor.Saves.List.Done && clock.Elapsed < TimeSpan.FromSeconds(20)) _host.RunFrame();
        if (Editor.load_list.ChildCount == 0) throw new InvalidOperationException("The save list stayed empty.");
        return Centre(Editor.load_list.Children[0]);
    }

    public void Dispose()
    {
        _host.Scene.Destroy(Editor.Owner);
        _host.RunFrame();
        Directory.Delete(_data, recursive: true);
    }
}

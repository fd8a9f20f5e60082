using Quorvix.Game;
using Quorvix.Game.Presentation;
using Quorvix.Game.Records;
using Quorvix.Game.Workshop;
using Quorvix.Platform.Content;
using Quorvix.Platform.Hosting;
using Quorvix.Platform.Images;
using Quorvix.Platform.SceneGraph;
using Quorvix.Platform.Storage;

namespace Quorvix.Workshop.Tests;

/// <summary>
/// The workshop client in a headless scene of its own, talking to a real server on loopback, with
/// screens that write down what they were told.
/// </summary>
public sealed class ClientScene : IDisposable
{
    readonly string _data = Path.Combine(Path.GetTempPath(), "quorvix-client-" + Guid.NewGuid().ToString("N"));

    public ClientScene(WorkshopEndpoint? endpoint)
    {
        var services = new GameServices(ContentLibrary.Locate(), new DataFolder(_data), SystemLanguage.English) { Workshop = Task.FromResult(endpoint) };
        var scene = new Scene();
        scene.AddSystem(services);
        SceneObject root = scene.CreateObject("interface");
        Screens = root.AddComponent<RecordingScreens>();
        root.AddComponent<cloud_save>();
        Db = root.AddComponent<database>();
        Host = new HeadlessHost(scene);
    }

    public HeadlessHost Host { get; }
    public database Db { get; }
    public RecordingScreens Screens { get; }

    /// <summary>Runs frames (giving the network real time between them) until <paramref name="done"/> holds.</summary>
    public void RunUntil(Func<bool> done, string what) => Host.RunUntil(done, what);

    public void Connect() => RunUntil(() => Db.IsReady, "the workshop connection");

    /// <summary>Opens the list and waits for its first page.</summary>
    public void OpenList()
    {
        int before = Screens.Pages.Count;
        Db.GetDataBaseCreations();
        RunUntil(() => Screens.Pages.Count > before, "the first page");
    }

    public void Turn(Action turn)
    {
        int before = Screens.Pages.Count;
        turn();
        RunUntil(() => Screens.Pages.Count > before, "the page");
    }

    public void Dispose()
    {
        Host.Scene.Destroy(Db.Owner);
        Host.RunFrame();
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }
}

/// <summary>Screens that remember every call.</summary>
public sealed class RecordingScreens : Component, IWorkshopScreens
{
    public sealed record Page(int Offset, List<Image?> Pictures, List<string> Ids);

    public List<Page> Pages { get; } = [];
    public Dictionary<bool, bool> Nav { get; } = [];
    public List<string> Calls { get; } = [];
    public int? SearchCount;
    public (string Id, Image Picture)? Sent;
    public ConstructionSave? Downloaded;
    public (Image? Picture, string Name, string Creator)? Linked;

    public Page LastPage => Pages[^1];

    public void LoadConstrucionsReady() => Calls.Add(nameof(LoadConstrucionsReady));

    public void PaintDBConstructionsList(IReadOnlyList<Image?> icos, IReadOnlyList<CreationInfo> catalogue, int offset) =>
        Pages.Add(new Page(offset, [.. icos], [.. Enumerable.Range(offset, icos.Count).Select(i => catalogue[i].creation_id)]));

    public void CheckNavButtons(bool next, bool visible) => Nav[next] = visible;

    public void ConnectionError() => Calls.Add(nameof(ConnectionError));

    public void DatabaseWork() => Calls.Add(nameof(DatabaseWork));

    public void SerchResultsCount(int count) => SearchCount = count;

    public void CreationSended(string id, Image picture) => Sent = (id, picture);

    public void ConstructionDownloaded(ConstructionSave record) => Downloaded = record;

    public void DynamicLinkInfoLoadedEnd(bool error) => Calls.Add($"{nameof(DynamicLinkInfoLoadedEnd)}:{error}");

    public void GetCreationFromID(Image? picture, string name, string creator) => Linked = (picture, name, creator);
}

using Quorvix.Game.Records;
using Quorvix.Platform.Images;
using Quorvix.Platform.Logging;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Workshop;

/// <summary>Catalogue sort orders.</summary>
public enum BaseSortType { data = 0, rating = 1 }

/// <summary>
/// The workshop client on the editor controller's object: publishes, fetches and caches the
/// catalogue, pages it with one picture fetch at a time, sorts, searches, votes, downloads and
/// looks up by id. Requests run on worker threads; their results reach the scene through the
/// main-thread queue, and the screens hear of them through <see cref="IWorkshopScreens"/>.
/// </summary>
public sealed partial class database : Component
{
    /// <summary>The player id, from the player record on this object.</summary>
    public string user_id => Owner.GetComponent<cloud_save>()?.user_id ?? "";
    /// <summary>Stands for a picture that could not be fetched; null lets the screens show their own.</summary>
    public Image? no_ico_sprite;
    public List<CreationInfo> creationInfos_list = [];
    public List<CreationInfo> serch_list = [];
    public List<Image?> creations_icos = [];
    public int max_page_length = 10;
    public int page_index;
    public int ico_index;
    /// <summary>Set while the catalogue request is outstanding; the watchdog reads it.</summary>
    public bool error;
    public CreationInfo? temp_creation_info;

    /// <summary>Seconds before an unanswered catalogue request is reported.</summary>
    public float connection_wait = 120f;

    WorkshopClient? _client;
    MainThreadQueue? _main;
    // Advanced by every page change, so a picture still in flight for an old page is dropped.
    int _pageRequest;

    /// <summary>Raised on the main thread once the services are ready (the share-link listener starts here).</summary>
    public event Action? Initialized;

    /// <summary>The open connection to the workshop, or null before <see cref="InitComplete"/>.</summary>
    public WorkshopClient? Connection => _client;

    /// <summary>True once <see cref="InitComplete"/> has run.</summary>
    public bool IsReady => _client is not null;

    IWorkshopScreens? Screens => Owner.GetComponent<IWorkshopScreens>();

    protected override void Start()
    {
        _main = Scene.MainThread;
        Task<WorkshopEndpoint?> endpoint = GameServices.Of(Scene).Workshop;
        Worker(async () =>
        {
            if (await endpoint is not { } found)
            {
                Log.Info("No workshop is configured; the workshop stays unconnected.");
                return;
            }
            var client = new WorkshopClient(found.Address, found.AdminToken);
            try
            {
                await client.CheckHealthAsync();
            }
            catch (WorkshopException e)
            {
                client.Dispose();
                Log.Error($"Workshop at {found.Address} is not available: {e.Message}");
                return;
            }
            OnMain(() => StartRoutine(ConnectAfterASecond(client)));
        });
    }

    IEnumerator<object?> ConnectAfterASecond(WorkshopClient client)
    {
        yield return Wait.Seconds(1f);
        InitComplete(client);
    }

    /// <summary>The services are open: every operation below can reach them from now on.</summary>
    public void InitComplete(WorkshopClient client)
    {
        _client = client;
        Initialized?.Invoke();
    }

    protected override void OnDestroy()
    {
        _client?.Dispose();
        _client = null;
    }

    /// <summary>Runs <paramref name="work"/> on a worker thread; a fault in it is logged, never thrown into the frame.</summary>
    static void Worker(Func<Task> work) => Task.Run(async () =>
    {
        try
        {
            await work();
        }
        catch (Exception e)
        {
            Log.Error("Workshop request failed", e);
        }
    });

    /// <summary>Hands <paramref name="action"/> to the main thread; it is dropped when this component is gone by then.</summary>
    void OnMain(Action action) => _main?.Enqueue(() =>
    {
        if (!IsDestroyed) action();
    });

    /// <summary>Main thread, <paramref name="seconds"/> after the next frame starts.</summary>
    void OnMainAfter(float seconds, Action action) => OnMain(() => StartRoutine(After(seconds, action)));

    static IEnumerator<object?> After(float seconds, Action action)
    {
        yield return Wait.Seconds(seconds);
        action();
    }

    /// <summary>The client, or null (logged) when the services are not open yet.</summary>
    WorkshopClient? Client(string operation)
    {
        if (_client is null) Log.Error($"{operation}: the workshop is not connected.");
        return _client;
    }
}

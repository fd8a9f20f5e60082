using Quorvix.Game.Presentation;
using Quorvix.Game.Workshop;
using Quorvix.Platform.Content;
using Quorvix.Platform.SceneGraph;
using Quorvix.Platform.Storage;

namespace Quorvix.Game;

/// <summary>
/// What the game's components take from the machine they run on: the content folder, the data
/// folder with its settings store, the device language, and a way to open addresses. One per
/// scene, set up by whoever builds the scene (the host, or a test with its own folders).
/// </summary>
public sealed class GameServices : ISceneSystem
{
    /// <param name="openAddress">Opens a web or mail address, answering whether it worked; without one no address opens (headless).</param>
    public GameServices(ContentLibrary content, DataFolder data, SystemLanguage language, Func<string, Task<bool>>? openAddress = null)
    {
        Content = content;
        Data = data;
        Settings = new SettingsStore(data);
        Language = language;
        OpenAddress = openAddress ?? (_ => Task.FromResult(false));
    }

    public ContentLibrary Content { get; }
    public DataFolder Data { get; }
    public SettingsStore Settings { get; }
    public SystemLanguage Language { get; }
    public Func<string, Task<bool>> OpenAddress { get; }

    /// <summary>Links that ask this run to open a workshop creation.</summary>
    public LinkInbox Links { get; } = new();

    /// <summary>Puts text on the clipboard, answering whether it worked; called on the main thread. Headless: nothing is copied.</summary>
    public Func<string, Task<bool>> CopyText { get; set; } = _ => Task.FromResult(false);

    /// <summary>Where the workshop server is, once it is known (a built-in one may still be starting); null: no workshop. Set before the scene starts.</summary>
    public Task<WorkshopEndpoint?> Workshop { get; set; } = Task.FromResult<WorkshopEndpoint?>(null);

    /// <summary>
    /// The scene's one component of type <typeparamref name="T"/>, active or not (the controller,
    /// the localiser, the sound player, the orbit camera): how components reach each other's
    /// services. Null in a scene without one, such as a test's bare scene.
    /// </summary>
    public static T? Find<T>(Scene scene) where T : class => scene.FindObjectOfType<T>(includeInactive: true);

    /// <summary>As <see cref="Find{T}"/>, for a service the caller cannot work without: its absence is an error that names it.</summary>
    public static T Single<T>(Scene scene) where T : class =>
        Find<T>(scene) ?? throw new InvalidOperationException($"The scene has no {typeof(T).Name}.");

    public static GameServices Of(Scene scene) =>
        scene.GetSystem<GameServices>() ?? throw new InvalidOperationException("The scene has no game services; build it with GameServices first.");
}

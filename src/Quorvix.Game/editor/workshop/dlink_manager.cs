/*
 * Carries links both ways between the player and the workshop database. Incoming links wait in the
 * Links service until the database is ready; Update then drains them, and the first is turned into
 * an id for LoadFromID, by way of the server if it is a short code. Outgoing links start at
 * CreateLink, which asks the server and ends in Share or ShareError. Server calls run on worker
 * tasks, and their results return to the scene through its main thread queue.
 */
using Quorvix.Platform.Images;
using Quorvix.Platform.Logging;
using Quorvix.Platform.SceneGraph;

using Quorvix.Game.Workshop;

namespace Quorvix.Game.Editor.Workshop;

/// <summary>
/// Share links: makes a creation's short link through the workshop server and shares it with its
/// picture, and opens the first link handed to this run once the workshop is connected.
/// </summary>
public sealed class dlink_manager : Component
{
    public const string SharedPictureFile = "temp.jpg";
    public const int SharedPictureQuality = 100;

    /// <summary>Set by the first received link; later links of the run are ignored.</summary>
    public bool link_opened;

    database _database = null!;
    constructor _cons = null!;
    bool _listening;

    protected override void Start()
    {
        _database = Owner.GetComponent<database>() ?? throw new InvalidOperationException("The interface root has no database.");
        _cons = constructor.In(Scene);
        // A database that is ready already may not raise Initialized again, so readiness is
        // checked before subscribing.
        if (_database.IsReady) _listening = true;
        else _database.Initialized += () => _listening = true;
    }

    protected override void Update()
    {
        if (!_listening) return;
        while (GameServices.Of(Scene).Links.TryTake(out string link)) OnDynamicLink(link);
    }

    public void OnDynamicLink(string url)
    {
        if (link_opened)
        {
            Log.Info("A link was received after the first one of this run; ignored.");
            return;
        }
        // Set before parsing, so even a link that cannot be read uses up the run's single opening.
        link_opened = true;
        _cons.AwalableDynamicLick();
        WorkshopLink? link = WorkshopLink.Parse(url);
        // A short code takes precedence over an id and needs a server round trip; without a code
        // the id is loaded at once.
        if (link?.ShortCode is { } code) ResolveThenLoad(code);
        else _database.LoadFromID(link?.Id ?? "");
    }

    void ResolveThenLoad(string code)
    {
        if (_database.Connection is not { } client)
        {
            _database.LoadFromID("");
            return;
        }
        MainThreadQueue main = Scene.MainThread;
        Task.Run(async () =>
        {
            // Stays empty if the server refuses the code, so LoadFromID is still called after a
            // logged failure.
            string id = "";
            try
            {
                id = await client.ResolveLinkAsync(code);
            }
            catch (WorkshopException e)
            {
                Log.Error($"Short link {code} not resolved: {e.Message}");
            }
            main.Enqueue(() =>
            {
                // Tested when the queued action runs, since this component may have been destroyed
                // while the server was answering.
                if (!IsDestroyed) _database.LoadFromID(id);
            });
        });
    }

    /// <summary>Asks the workshop for the creation's short link; the answer is shared, a failure logged.</summary>
    public void CreateLink(string id, Image? picture)
    {
        if (_database.Connection is not { } client)
        {
            Log.Error("Share link not made: the workshop is not connected.");
            // Failure takes the same short delay as success, so ShareComplete comes after
            // CreateLink has returned in both cases.
            After(0.1f, ShareError);
            return;
        }
        Task.Run(async () =>
        {
            try
            {
                string url = await client.CreateLinkAsync(id);
                Scene.MainThread.Enqueue(() => After(0.1f, () => Share(picture, url)));
            }
            catch (WorkshopException e)
            {
                Log.Error($"Share link for {id} not made: {e.Message}");
                Scene.MainThread.Enqueue(() => After(0.1f, ShareError));
            }
        });
    }

    public void Share(Image? picture, string url)
    {
        _cons.ShareComplete();
        // The file is written before the link is shown, so both ShowShareLink calls can pass its
        // path; no picture or a failed write gives null, and the link is shared alone.
        string? file = picture is null ? null : SaveTempImg(picture);
        GameServices services = GameServices.Of(Scene);
        MainThreadQueue main = Scene.MainThread;
        // Shown at once with copied unknown, then again with true or false when the clipboard
        // answers.
        _cons.ShowShareLink(url, file, copied: null);
        services.CopyText(url).ContinueWith(t =>
        {
            // Result is read only after success, because reading it on a failed or cancelled task
            // would throw; either of those counts as not copied.
            bool copied = t.IsCompletedSuccessfully && t.Result;
            main.Enqueue(() =>
            {
                if (!IsDestroyed) _cons.ShowShareLink(url, file, copied);
            });
        }, TaskScheduler.Default);
    }

    public void ShareError() => _cons.ShareComplete();

    /// <summary>Writes the shared picture to the data folder; its path, or null (logged) when it cannot be written.</summary>
    public string? SaveTempImg(Image picture)
    {
        string path = Path.Combine(GameServices.Of(Scene).Data.Root, SharedPictureFile);
        try
        {
            // The fixed file name means each share overwrites the picture of the one before.
            File.WriteAllBytes(path, ImageCodec.EncodeJpeg(picture, SharedPictureQuality));
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Shared picture not written to {path}", e);
            return null;
        }
    }

    void After(float seconds, Action action)
    {
        // Starts nothing once the component is destroyed, so a late server answer is dropped here.
        if (!IsDestroyed) StartRoutine(Delay(seconds, action));
    }

    static IEnumerator<object?> Delay(float seconds, Action action)
    {
        // The action runs only when the routine is resumed after the wait, not when Delay is
        // called.
        yield return Wait.Seconds(seconds);
        action();
    }
}

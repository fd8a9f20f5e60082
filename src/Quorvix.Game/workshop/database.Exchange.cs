using Quorvix.Game.Records;
using Quorvix.Platform.Images;
using Quorvix.Platform.Logging;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Workshop;

// Votes, publishing, downloading, lookup by id and removal.
public sealed partial class database
{
    public const int PictureWidth = 500;
    public const int PictureHeight = 300;
    public const int PictureQuality = 20;

    /// <summary>
    /// Sends the player's vote on a creation. The server keeps one vote per player and moves the rating
    /// by the difference, so only the sign of <see cref="Vote.vote"/> (±1 or ±2) is sent.
    /// </summary>
    public void SetConstructionVote(Vote vote)
    {
        if (Client(nameof(SetConstructionVote)) is not { } client || vote.id is not { } id) return;
        string player = user_id;
        int value = Math.Sign(vote.vote);
        if (value == 0) return;
        Worker(async () =>
        {
            try
            {
                int rating = await client.VoteAsync(id, player, value);
                Log.Info($"Vote on {id}: rating {rating}");
            }
            catch (WorkshopException e)
            {
                Log.Error($"Vote on {id} not sent: {e.Message}");
            }
        });
    }

    /// <summary>
    /// Publishes under a fresh id: the creation's stream, its record, then its picture. A failed step
    /// stops the rest and shows the connection error, so no record points at a missing stream.
    /// </summary>
    public void SendCreationToBase(ConstructionSave record, string userName, string creationName, Image picture)
    {
        if (Client(nameof(SendCreationToBase)) is not { } client)
        {
            OnMain(() => Screens?.ConnectionError());
            return;
        }
        string id = CreationId.New();
        byte[] stream = RecordStream.Encode(record);
        var info = new CreationInfo { name = creationName ?? "", date_creation = TaggedTime.Now(), creator_name = userName ?? "", rating = 1 };
        Worker(async () =>
        {
            try
            {
                await client.PutFileAsync(id, ".dat", stream);
                await client.PublishAsync(id, info);
            }
            catch (WorkshopException e)
            {
                Log.Error($"Creation {id} not published: {e.Message}");
                OnMain(CreationSendError);
                return;
            }
            OnMain(() => SendIcoToStorage(picture, id));
        });
    }

    /// <summary>Uploads the picture scaled to 500 × 300 at JPEG quality 20; its outcome is what the player is told.</summary>
    public void SendIcoToStorage(Image picture, string id)
    {
        if (Client(nameof(SendIcoToStorage)) is not { } client)
        {
            OnMain(CreationSendError);
            return;
        }
        Worker(async () =>
        {
            Image scaled = picture.ResizeBilinear(PictureWidth, PictureHeight);
            try
            {
                await client.PutFileAsync(id, ".jpg", ImageCodec.EncodeJpeg(scaled, PictureQuality));
            }
            catch (WorkshopException e)
            {
                Log.Error($"Picture of {id} not uploaded: {e.Message}");
                OnMain(CreationSendError);
                return;
            }
            OnMainAfter(0.1f, () => Screens?.CreationSended(id, scaled));
        });
    }

    /// <summary>One frame after a failed publication: the connection-error window.</summary>
    void CreationSendError() => StartRoutine(NextFrame(() => Screens?.ConnectionError()));

    static IEnumerator<object?> NextFrame(Action action)
    {
        yield return null;
        action();
    }

    /// <summary>Fetches and decodes a published creation, then hands it to the screens to rebuild.</summary>
    public void DownloadConstructionForPlay(string id)
    {
        if (Client(nameof(DownloadConstructionForPlay)) is not { } client)
        {
            OnMain(() => Screens?.ConnectionError());
            return;
        }
        Worker(async () =>
        {
            ConstructionSave record;
            try
            {
                record = RecordStream.Decode<ConstructionSave>(await client.GetFileAsync(id, ".dat"));
            }
            catch (Exception e) when (e is WorkshopException or RecordDecodeException)
            {
                // An undecodable stream is reported like a failed download rather than leaving the player waiting.
                Log.Error($"Creation {id} not downloaded: {e.Message}");
                OnMain(() => Screens?.ConnectionError());
                return;
            }
            OnMain(() => StartRoutine(LoadConstruction(record)));
            Log.Info("Finished downloading!");
        });
    }

    IEnumerator<object?> LoadConstruction(ConstructionSave record)
    {
        Screens?.ConstructionDownloaded(record);
        yield return Wait.EndOfFrame;
    }

    /// <summary>Looks a creation up by id for a share link; an unusable id counts as a missing creation.</summary>
    public void LoadFromID(string id)
    {
        Log.Info($"Looking up {id}");
        if (!CreationId.IsValid(id) || Client(nameof(LoadFromID)) is not { } client)
        {
            OnMain(GetInfoFromIDError);
            return;
        }
        Worker(async () =>
        {
            CreationInfo? info = null;
            try
            {
                info = await client.GetCreationAsync(id);
            }
            catch (WorkshopException e)
            {
                Log.Error($"Creation {id} not looked up: {e.Message}");
            }
            OnMain(() =>
            {
                if (info is null) GetInfoFromIDError();
                else
                {
                    ProcessUserDataFromID(info, id);
                    error = false;
                }
            });
        });
    }

    void GetInfoFromIDError() => Screens?.DynamicLinkInfoLoadedEnd(true);

    public void ProcessUserDataFromID(CreationInfo info, string id)
    {
        info.creation_id = id;
        temp_creation_info = info;
        GetIcoForID(id);
    }

    /// <summary>Fetches a linked creation's picture and shows it at a quarter of its size; without it the creation is shown all the same.</summary>
    public void GetIcoForID(string id)
    {
        if (Client(nameof(GetIcoForID)) is not { } client || temp_creation_info is not { } info) return;
        Worker(async () =>
        {
            Image? picture = null;
            try
            {
                Image full = ImageCodec.Decode(await client.GetFileAsync(id, ".jpg"));
                picture = full.ResizeBilinear(Math.Max(1, full.Width / 4), Math.Max(1, full.Height / 4));
            }
            catch (Exception e) when (e is WorkshopException or ImageDecodeException)
            {
                Log.Error($"Picture of {id} not fetched: {e.Message}");
            }
            OnMainAfter(0.1f, () => Screens?.GetCreationFromID(picture ?? no_ico_sprite, info.name, info.creator_name));
        });
    }

    /// <summary>Downloads the creation found by the last lookup.</summary>
    public void GetCreationFromID()
    {
        if (temp_creation_info is { } info) DownloadConstructionForPlay(info.creation_id);
    }

    /// <summary>Removes a published creation and its files (the server allows it only with its admin token).</summary>
    public void RemoveBaseUnit(string id)
    {
        if (Client(nameof(RemoveBaseUnit)) is not { } client) return;
        Worker(async () =>
        {
            try
            {
                await client.RemoveAsync(id);
                Log.Info("File deleted successfully.");
            }
            catch (WorkshopException e)
            {
                Log.Error(e.Message);
            }
        });
    }
}

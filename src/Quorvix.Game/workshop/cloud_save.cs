using System.Globalization;
using Quorvix.Game.Records;
using Quorvix.Platform.Logging;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Workshop;

/// <summary>
/// The installation's player record in "data.dat": a fresh player id on the first start, the same
/// id on every later one, and the workshop votes, saved after each vote.
/// </summary>
public sealed class cloud_save : Component
{
    public const string FileName = "data";
    public const string Extension = ".dat";

    public GameDataSave saved_data = new();

    /// <summary>The player id stamped on every placed block and every publication.</summary>
    public string user_id => saved_data.user_id ?? "";

    private string FilePath => PathOf(FileName);

    private string PathOf(string name) => GameServices.Of(Scene).Data.Root + "/" + name + Extension;

    // Loaded before any component starts, so the editor and the workshop client see the id from their first frame.
    protected override void Awake() => LoadGameState();

    public void LoadGameState()
    {
        if (File.Exists(FilePath)) LoadLocal(FileName);
        else GenNewData();
    }

    public void GenNewData()
    {
        LoadData(new GameDataSave { user_id = GenerateID(), votes = [] });
        SaveGameState();
    }

    public void LoadLocal(string name)
    {
        GameDataSave record;
        try
        {
            record = RecordFile.Read<GameDataSave>(PathOf(name));
        }
        catch (Exception e) when (e is RecordDecodeException or IOException or UnauthorizedAccessException)
        {
            // The game needs a record to run; the old file is kept for whoever wants to recover it.
            Log.Warning($"The player record {FilePath} cannot be read; starting with a new one", e);
            if (KeepAside()) GenNewData();
            else LoadData(new GameDataSave { user_id = GenerateID(), votes = [] });
            return;
        }
        LoadData(record);
        if (string.IsNullOrEmpty(record.user_id))
        {
            saved_data.user_id = GenerateID();
            SaveGameState();
        }
    }

    public void LoadData(GameDataSave record)
    {
        saved_data = record;
        saved_data.votes ??= [];
    }

    /// <summary>Records the player's vote on a workshop creation: a new value replaces the old one in place.</summary>
    public void SetVote(Vote vote)
    {
        List<Vote> votes = saved_data.votes ??= [];
        bool found = false;
        foreach (Vote v in votes)
            if (v.id == vote.id)
            {
                v.vote = vote.vote;
                found = true;
            }
        if (!found) votes.Add(new Vote { id = vote.id, vote = vote.vote });
        SaveGameState();
    }

    public void SaveGameState() => SaveLocal(FileName);

    public void SaveLocal(string name)
    {
        try
        {
            RecordFile.Write(PathOf(name), saved_data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The record stays in memory for this run; the next save writes it.
            Log.Error($"Could not save the player record to {FilePath}", e);
        }
    }

    public static string GenerateID() => IdGenerator.NewPlayerId();

    private bool KeepAside()
    {
        string aside = FilePath + ".bad-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        try
        {
            File.Move(FilePath, aside, overwrite: true);
            Log.Warning($"The unreadable player record was moved to {aside}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not writing over a file we could neither read nor move: this run keeps a record in memory only.
            Log.Error($"Could not move the unreadable player record {FilePath} aside", e);
            return false;
        }
    }
}

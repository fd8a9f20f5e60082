/*
 * Follows the player's stored record, which holds an id and a list of votes, through starts of the
 * game on one data folder. Start runs a game for a frame and hands back its cloud_save, while the
 * tests read or prepare data.dat directly to see what was kept. Calling Start again on the same
 * folder stands for a later session. The last test uses a placement fixture instead, to follow the
 * id into a placed block.
 */
using Quorvix.Game.Records;
using Quorvix.Game.Tests.Editor;
using Quorvix.Game.Workshop;
using Quorvix.Platform.Logging;

namespace Quorvix.Game.Tests.Workshop;

public sealed class PlayerRecordTests : IDisposable
{
    /// <summary>
    /// Only a path is made here, unique to the test. The folder does not exist until a start or a
    /// test creates it, so Dispose checks before deleting.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "quorvix-data-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    private string RecordPath => Path.Combine(_data, "data.dat");

    /// <summary>
    /// The game is disposed before the component is returned, so the next start cannot overlap it.
    /// The returned component's fields stay readable, and SetVote on it still writes to the file.
    /// </summary>
    private cloud_save Start()
    {
        using var game = new BuildingFixture(dataDir: _data);
        game.Host.Run(1);
        return game.Cons.Owner.GetComponent<cloud_save>()!;
    }

    [Fact]
    public void The_first_start_writes_a_new_player_id_and_later_starts_read_the_same_one()
    {
        string id = Start().user_id;

        Assert.Equal(IdGenerator.PlayerIdLength, id.Length);
        Assert.All(id, ch => Assert.Contains(ch, IdGenerator.Alphabet));
        GameDataSave stored = RecordFile.Read<GameDataSave>(RecordPath);
        Assert.Equal(id, stored.user_id);
        Assert.Empty(stored.votes!);
        // The second start shares only the data folder with the first, so an equal id must have
        // come from the file.
        Assert.Equal(id, Start().user_id);
    }

    [Fact]
    public void Votes_append_in_order_a_changed_vote_is_updated_in_place_and_every_vote_is_saved()
    {
        cloud_save record = Start();
        record.SetVote(new Vote { id = "first", vote = 1 });
        record.SetVote(new Vote { id = "second", vote = -1 });
        // Voting again on first changes its entry where it stands: the list stays two long with
        // first still ahead of second.
        record.SetVote(new Vote { id = "first", vote = -1 });

        List<Vote> stored = RecordFile.Read<GameDataSave>(RecordPath).votes!;
        Assert.Equal([("first", -1), ("second", -1)], stored.Select(v => (v.id, v.vote)));
        Assert.Equal(stored.Select(v => (v.id, v.vote)), Start().saved_data.votes!.Select(v => (v.id, v.vote)));
    }

    /// <summary>
    /// Four ways for a record to be unreadable: arbitrary text, a valid stream cut to 30 bytes, a
    /// valid stream of another record type, and no bytes at all.
    /// </summary>
    public static TheoryData<string, byte[]> Damaged => new()
    {
        { "not a stream", "this is no record"u8.ToArray() },
        { "cut short", RecordStream.Encode(new GameDataSave { user_id = "ABCDEFGHIJKLMNOPQRST", votes = [] })[..30] },
        { "another record", RecordStream.Encode(new ConstructionSave { name = "car", blocks = [] }) },
        { "empty", [] },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_record_that_fails_to_decode_is_moved_aside_and_a_new_one_is_made(string why, byte[] bytes)
    {
        Directory.CreateDirectory(_data);
        File.WriteAllBytes(RecordPath, bytes);
        // The log is shared by the whole process, so the sink is removed in a finally block.
        // Otherwise it would go on collecting entries from other tests after a failed start.
        var log = new MemoryLogSink();
        Log.AddSink(log);
        string id;
        try
        {
            id = Start().user_id;
        }
        finally
        {
            Log.RemoveSink(log);
        }

        Assert.Equal(IdGenerator.PlayerIdLength, id.Length);
        Assert.Equal(id, RecordFile.Read<GameDataSave>(RecordPath).user_id);
        // The bad record is kept under a new name with its bytes unchanged, and the warning has to
        // name that path so that the player can find it.
        string aside = Assert.Single(Directory.GetFiles(_data, "data.dat.bad-*"));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.True(log.Entries.Any(e => e.Level == LogLevel.Warning && e.Message.Contains(aside)), $"no warning naming the kept file of a record that is {why}");
    }

    [Fact]
    public void A_record_without_a_player_id_gets_one_and_keeps_its_votes()
    {
        Directory.CreateDirectory(_data);
        // This record decodes well and only lacks an id, so it must be completed in place rather
        // than set aside, which would lose the votes.
        RecordFile.Write(RecordPath, new GameDataSave { user_id = null, votes = [new Vote { id = "kept", vote = 1 }] });

        cloud_save record = Start();

        Assert.Equal(IdGenerator.PlayerIdLength, record.user_id.Length);
        GameDataSave stored = RecordFile.Read<GameDataSave>(RecordPath);
        Assert.Equal(record.user_id, stored.user_id);
        Assert.Equal("kept", Assert.Single(stored.votes!).id);
    }

    [Fact]
    public void Every_newly_placed_block_carries_the_player_id()
    {
        using var f = new PlacementFixture();
        var cr = f.NewCreation();
        // Clicks the anchor on the upper side of the root cube, which selects where the block
        // goes. CreateObjectHelper then places it, and the frame lets the placement finish.
        f.ClickAt(PlacementFixture.AnchorOf(cr.root_cube_inst!, System.Numerics.Vector3.UnitY).Position);
        f.Cons.CreateObjectHelper();
        f.Game.Host.Run(1);

        string id = f.Cons.Owner.GetComponent<cloud_save>()!.user_id;
        Assert.Equal(IdGenerator.PlayerIdLength, id.Length);
        Assert.Equal(id, Assert.Single(cr.creation_data.blocks!).user_id);
    }
}

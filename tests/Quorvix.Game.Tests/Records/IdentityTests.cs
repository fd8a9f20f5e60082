/*
 * Checks how block ids are drawn, proposed and looked up, and how TRS reads an object's placement.
 * Most tests use Block, which attaches an obj_id to a new scene object and calls SetID: a null or
 * empty proposal draws an id, any other is taken as it stands. CheckID then tells whether an
 * active block in the scene holds an id, so tests change activation, ownership and names between
 * calls. Each test builds its own Scene.
 */
using System.Numerics;
using Quorvix.Game.Records;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Tests.Records;

public class IdentityTests
{
    /// <summary>Draws ids from a fixed list, to see what SetID does on a collision.</summary>
    sealed class ScriptedIdentity : obj_id
    {
        /// <summary>
        /// Must be filled before SetID gets an empty proposal. Dequeue throws on an empty queue, so
        /// one draw too many fails the test instead of looping.
        /// </summary>
        public Queue<string> Draws = new();

        public override string GenerateID() => Draws.Dequeue();
    }

    static (Scene scene, SceneObject creation) SceneWithCreation(string name = "creation")
    {
        var scene = new Scene();
        return (scene, scene.CreateObject(name));
    }

    /// <summary>
    /// Runs SetID straight after attaching the component, so the returned block already has its id.
    /// Callers reach the scene object through Owner.
    /// </summary>
    static obj_id Block(Scene scene, SceneObject creation, string? proposed)
    {
        var block = scene.CreateObject("cube", creation).AddComponent<obj_id>();
        block.SetID(proposed);
        return block;
    }

    public static TheoryData<string, int> Generators => new()
    {
        { "block", IdGenerator.BlockIdLength },
        { "player", IdGenerator.PlayerIdLength },
        { "obj_id", 10 },
    };

    [Theory]
    [MemberData(nameof(Generators))]
    public void Ids_have_their_length_and_draw_every_character_of_the_alphabet_evenly(string generator, int length)
    {
        var (scene, creation) = SceneWithCreation();
        var identity = scene.CreateObject("cube", creation).AddComponent<obj_id>();
        // The first two generators are static, while the last is the component's own GenerateID,
        // which is why a scene object is needed.
        Func<string> next = generator switch
        {
            "block" => IdGenerator.NewBlockId,
            "player" => IdGenerator.NewPlayerId,
            _ => identity.GenerateID,
        };
        var counts = new Dictionary<char, int>();
        // Aims at 62,000 characters whatever the id length, or about 1000 for each of the 62 in
        // the alphabet. An id of 10 characters takes 6200 draws.
        int draws = 62_000 / length;
        for (int i = 0; i < draws; i++)
        {
            string id = next();
            Assert.Equal(length, id.Length);
            foreach (char c in id)
                counts[c] = counts.GetValueOrDefault(c) + 1;
        }

        // Comparing the sorted sets catches both a character that was never drawn and one from
        // outside the alphabet.
        Assert.Equal(IdGenerator.Alphabet.Order(), counts.Keys.Order());
        // About 1000 each; 300 either way is over nine standard deviations.
        Assert.All(counts.Values, count => Assert.InRange(count, 700, 1300));
        // The checks above compare the ids only with the Alphabet constant itself, so its content
        // is pinned here.
        Assert.Equal("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789", IdGenerator.Alphabet);
    }

    /// <summary>
    /// The taken id belongs to a block of the first creation and the drawing block to the second,
    /// so a search limited to one creation would wrongly accept the first draw. The empty queue at
    /// the end proves that two draws were rejected and the third kept.
    /// </summary>
    [Fact]
    public void An_empty_proposal_draws_again_while_the_id_is_taken_anywhere_in_the_scene()
    {
        var (scene, first) = SceneWithCreation("first");
        var second = scene.CreateObject("second");
        Block(scene, first, "TAKEN00000");
        var identity = scene.CreateObject("cube", second).AddComponent<ScriptedIdentity>();
        identity.Draws = new(["TAKEN00000", "TAKEN00000", "FRESH00000"]);

        identity.SetID("");

        Assert.Equal("FRESH00000", identity.id);
        Assert.Empty(identity.Draws);
    }

    /// <summary>
    /// A proposal skips the collision check that drawn ids go through. Rebuilding a saved creation
    /// depends on this, since its wheels, springs and buttons refer to blocks by id.
    /// </summary>
    [Fact]
    public void A_proposed_id_is_kept_even_when_another_block_holds_it()
    {
        var (scene, creation) = SceneWithCreation();
        var original = Block(scene, creation, null);
        Assert.Equal(10, original.id!.Length);

        var rebuilt = Block(scene, scene.CreateObject("other creation"), original.id);

        Assert.Equal(original.id, rebuilt.id);
    }

    [Fact]
    public void CheckID_sees_active_blocks_of_every_creation_and_ignores_inactive_ones()
    {
        var (scene, first) = SceneWithCreation("first");
        var second = scene.CreateObject("second");
        var a = Block(scene, first, "AAAAAAAAAA");
        var hidden = Block(scene, second, "HHHHHHHHHH");
        // Deactivated only after its id was set, so the lookup has to drop an id that it once
        // held.
        hidden.Owner.SetActive(false);

        Assert.True(a.CheckID("AAAAAAAAAA"));
        Assert.True(Block(scene, second, "BBBBBBBBBB").CheckID("AAAAAAAAAA"));
        Assert.False(a.CheckID("HHHHHHHHHH"));
        // The same letters in lower case count as a different id.
        Assert.False(a.CheckID("aaaaaaaaaa"));
    }

    [Fact]
    public void An_id_stays_taken_while_any_active_block_holds_it_and_follows_a_changed_id()
    {
        var (scene, first) = SceneWithCreation("first");
        var second = scene.CreateObject("second");
        var a = Block(scene, first, "SHARED0000");
        var b = Block(scene, second, "SHARED0000");

        scene.Destroy(a.Owner);
        // The check follows a step, so the test says nothing about the id between Destroy and the
        // step. One of two holders is gone by then, and the id must stay taken for the other.
        scene.Step(1f / 60);
        Assert.True(b.CheckID("SHARED0000"));
        b.Owner.SetActive(false);
        Assert.False(b.CheckID("SHARED0000"));
        b.Owner.SetActive(true);
        Assert.True(b.CheckID("SHARED0000"));

        // Renaming must release the old id as well as take the new one. The deactivation that
        // follows must release the new id, not the one the block started with.
        b.SetID("RENAMED000");
        Assert.False(b.CheckID("SHARED0000"));
        Assert.True(b.CheckID("RENAMED000"));
        b.Owner.SetActive(false);
        Assert.False(b.CheckID("RENAMED000"));
    }

    [Fact]
    public void Two_creations_rebuilt_from_one_record_keep_its_ids_and_new_blocks_get_fresh_ones()
    {
        var record = RecordStream.Decode<ConstructionSave>(RecordStream.Encode(RecordTrees.CubeAndWheel()));
        var scene = new Scene();
        var creations = new[] { scene.CreateObject("creation0"), scene.CreateObject("creation1") };

        // The inner ToArray creates each block once, at this point. Left lazy, the query would add
        // new blocks to the scene each time the assertions enumerated it.
        var rebuilt = creations.Select(c => record.blocks!.Select(b => Block(scene, c, b.id).id).ToArray()).ToArray();
        var added = Block(scene, creations[0], "");

        Assert.Equal(record.blocks!.Select(b => b.id), rebuilt[0]);
        Assert.Equal(rebuilt[0], rebuilt[1]);
        Assert.DoesNotContain(added.id, rebuilt[0]);
        Assert.Equal(10, added.id!.Length);
    }

    [Fact]
    public void A_placement_keeps_local_position_and_scale_and_world_rotation()
    {
        var scene = new Scene();
        var root = scene.CreateObject("creation");
        // The parent is moved and turned so that local and world values differ. A TRS that mixed
        // them up would then show wrong numbers, such as a position other than (1, 2, 3).
        root.Position = new Vector3(10, 0, 0);
        root.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var block = scene.CreateObject("cube", root);
        block.LocalPosition = new Vector3(1, 2, 3);
        block.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        block.LocalScale = new Vector3(2, 2, 1);

        var trs = new TRS(block);

        Assert.Equal(new Vector3(1, 2, 3), new Vector3(trs.xp, trs.yp, trs.zp));
        Assert.Equal(new Vector3(2, 2, 1), new Vector3(trs.xs, trs.ys, trs.zs));
        var world = block.Rotation;
        Assert.Equal((world.X, world.Y, world.Z, world.W), (trs.xa, trs.ya, trs.za, trs.wa));
        // Guards the test itself: if both rotations were equal, the check above could not tell
        // which one TRS had read.
        Assert.NotEqual(block.LocalRotation, world);
    }
}

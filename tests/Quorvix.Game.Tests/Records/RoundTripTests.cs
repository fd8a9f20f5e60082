/*
 * Encodes record trees, decodes them and checks that content, bytes and sharing survive. Random
 * trees are compared by value, encoded again and read by the runtime's reader; the other tests
 * cover a creation placed twice and a request for the wrong root class.
 */
using Quorvix.Game.Records;

namespace Quorvix.Game.Tests.Records;

public class RoundTripTests
{
    [Fact]
    public void Random_trees_survive_encode_and_decode_and_reencode_to_the_same_bytes()
    {
        var random = new Random(20261223);
        int acceptedByRuntime = 0;
        for (int i = 0; i < 300; i++)
        {
            var tree = RecordTrees.Random(random);
            var bytes = RecordStream.Encode(tree);

            var decoded = RecordStream.Decode(bytes);

            RecordTrees.AssertEqual(tree, decoded);
            // Equal bytes can reveal what the comparison by value cannot, such as a string that
            // was shared before and is duplicated after decoding.
            Assert.Equal(Convert.ToHexString(bytes), Convert.ToHexString(RecordStream.Encode(decoded)));
            if (NrbfCrossCheck.AssertAgrees(bytes, decoded))
                acceptedByRuntime++;
        }
        // AssertAgrees returns false when the runtime refuses a stream, which would skip the
        // comparison silently, so all 300 must be accepted.
        Assert.Equal(300, acceptedByRuntime);
    }

    [Fact]
    public void A_world_writes_each_creation_record_once_however_often_it_is_placed()
    {
        var creation = RecordTrees.CubeAndWheel();
        var world = new World();
        world.w_creation!.Add(new WorldCreation { x_pos = 1, construction = creation });
        world.w_creation.Add(new WorldCreation { x_pos = 2, construction = creation });

        var decoded = RecordStream.Decode<World>(RecordStream.Encode(world));

        // Needs its own check, because AssertEqual would also accept two equal copies.
        Assert.Same(decoded.w_creation![0].construction, decoded.w_creation[1].construction);
        RecordTrees.AssertEqual(world, decoded);
    }

    [Fact]
    public void A_stream_of_another_root_class_fails()
    {
        var save = RecordStream.Encode(new ConstructionSave());
        var world = RecordStream.Encode(new World());
        var player = RecordStream.Encode(new GameDataSave());

        // The message must name the class found in the stream, not the one asked for. The untyped
        // Decode at the end accepts the same player bytes.
        Assert.Contains("ConstructionSave", Assert.Throws<RecordDecodeException>(() => RecordStream.Decode<World>(save)).Message);
        Assert.Contains("World", Assert.Throws<RecordDecodeException>(() => RecordStream.Decode<GameDataSave>(world)).Message);
        Assert.Contains("GameDataSave", Assert.Throws<RecordDecodeException>(() => RecordStream.Decode<ConstructionSave>(player)).Message);
        Assert.IsType<GameDataSave>(RecordStream.Decode(player));
    }
}

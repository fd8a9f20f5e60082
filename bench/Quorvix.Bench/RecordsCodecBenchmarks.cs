/*
 * Builds one creation in memory during setup and encodes it once, so the three benchmarks work
 * from fixed data. Encoding starts from the object graph, while our decoder and the baseline
 * parser both read the same stored bytes, which keeps their figures comparable.
 */
using System.Formats.Nrbf;
using BenchmarkDotNet.Attributes;
using Quorvix.Game.Records;
using Quorvix.Platform.Input;

namespace Quorvix.Bench;

/// <summary>
/// Encoding and decoding a large creation: 1,000 blocks, 50 buttons with 3 targets each, 40 wheels
/// and 20 springs. The baseline is the runtime's own stream reader parsing the same bytes into its
/// generic records, without building ours.
/// </summary>
[MemoryDiagnoser]
public class RecordsCodecBenchmarks
{
    private ConstructionSave _creation = null!;
    private byte[] _stream = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The fixed seed repeats the same colours, heights and target picks on each run.
        var random = new Random(7);
        string player = IdGenerator.NewPlayerId();
        var save = new ConstructionSave { name = "benchmark", blocks = [] };
        for (int i = 0; i < 1000; i++)
        {
            save.blocks.Add(new ConstructionBlock
            {
                name = "block" + (i % 40),
                user_id = player,
                id = IdGenerator.NewBlockId(),
                color = new ObjectColor(random.NextSingle(), random.NextSingle(), random.NextSingle()),
                trs = new TRS { xp = i, yp = random.NextSingle(), zp = -i, wa = 1, xs = 1, ys = 1, zs = 1 },
            });
        }
        for (int i = 0; i < 50; i++)
        {
            var button = new CustomButtonData { pos_x = i * 10, pos_y = 20, ico_index = i % 8, keyboard_button = KeyCode.A + i % 26 };
            // Targets are drawn from the blocks made above, so their ids exist in the creation;
            // one button may draw the same block twice.
            for (int t = 0; t < 3; t++)
                button.targets!.Add(new CustomButtonTarget { obj_id = save.blocks[random.Next(1000)].id, direction = 1 });
            save.custom_buttons!.Add(button);
        }
        // Wheels take blocks 0, 25, up to 975 and springs 1, 51, up to 951, so no block is both.
        for (int i = 0; i < 40; i++)
            save.wheels!.Add(new ConstructionWheel(save.blocks[i * 25].id) { type = (WheelType)(i % 4) });
        for (int i = 0; i < 20; i++)
            save.springs!.Add(new SpringsDatas { id = save.blocks[i * 50 + 1].id, stuff = 1000, dump = 50 });
        _creation = save;
        _stream = RecordStream.Encode(save);
    }

    /// <summary>
    /// The stream is made anew on each call because reading moves its position.
    /// </summary>
    [Benchmark(Baseline = true)]
    public ClassRecord RuntimeReaderParse() => NrbfDecoder.DecodeClassRecord(new MemoryStream(_stream));

    [Benchmark]
    public byte[] Encode() => RecordStream.Encode(_creation);

    [Benchmark]
    public ConstructionSave Decode() => RecordStream.Decode<ConstructionSave>(_stream);
}

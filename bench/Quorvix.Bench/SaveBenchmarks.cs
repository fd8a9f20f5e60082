using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Quorvix.Game.Editor.Saves;
using Quorvix.Game.Records;
using Quorvix.Platform.Images;

namespace Quorvix.Bench;

/// <summary>
/// Saving and loading a creation of 1,000 parts, and opening a list of 200 saves, against one 60 Hz
/// frame. Saving is the whole save: the encoding, the JPEG of a full window picture, the writes
/// and renames; the autosave of play start is what of it stays in the frame (the JPEG and the
/// writes follow on a worker). Loading is the decoding and the rebuild at the end of the frame. Opening the list
/// is the frame in which it opens; the entries are then made a few per frame and the pictures
/// come from a worker thread, and the longest of those later frames is printed at the end.
/// Headless there is no renderer: the picture is a black window-sized image, so the GPU's drawing
/// and read-back are not in the figure.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, iterationCount: 20, warmupCount: 2, invocationCount: 1)]
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private const int ListedSaves = 200;

    private BuildingBench _built = null!;

    // The longest frame while the list filled after opening, one per iteration; printed at the end.
    private readonly List<double> _longestFillingFrames = [];

    [GlobalSetup]
    public void Build()
    {
        _built = new BuildingBench(1000);
        _built.Cons.Save("benchmark");
        // Saves of another creation with real window-sized pictures, as a player's folder would hold.
        byte[] picture = ImageCodec.EncodeJpeg(Gradient(1280, 720), 40);
        var folder = new SaveFolder(_built.Cons.save_folder_name, ".qx2");
        var small = new ConstructionSave { name = "small", blocks = [new ConstructionBlock { name = "cube", id = "AAAAAAAAAA", trs = new TRS { wa = 1, xs = 1, ys = 1, zs = 1 } }] };
        for (int i = 0; i < ListedSaves; i++) folder.Write("listed" + i, small, picture);
        // What a frame of this scene costs with no list filling, to read the filling frames against.
        var frame = new System.Diagnostics.Stopwatch();
        var plain = new List<double>();
        for (int i = 0; i < 31; i++)
        {
            frame.Restart();
            _built.Host.RunFrame();
            plain.Add(frame.Elapsed.TotalMilliseconds);
        }
        _plainFrameMs = plain.Order().ElementAt(plain.Count / 2);
    }

    private double _plainFrameMs;

    [GlobalCleanup]
    public void Drop()
    {
        _built.Dispose();
        if (_longestFillingFrames.Count == 0) return;
        double[] sorted = [.. _longestFillingFrames.Order()];
        double median = sorted[sorted.Length / 2], worst = sorted[^1];
        Console.WriteLine($"// longest frame while 200 saves filled the list: median {median:F1} ms ({median * 60 / 1000:F2} of a 60 Hz frame), worst {worst:F1} ms ({worst * 60 / 1000:F2}), over {sorted.Length} openings; a frame of the same scene without the list: {_plainFrameMs:F1} ms");
    }

    [Benchmark(Baseline = true, Description = "one 60 Hz frame")]
    public void Frame() => BuildingBench.OneFrame();

    [Benchmark]
    public bool Save1000Parts() => _built.Cons.Save("benchmark");

    /// <summary>The play-start autosave's part of its frame: the record and the picture; the encode and the writes follow on a worker.</summary>
    [Benchmark]
    public void Autosave1000Parts() => _built.Cons.AutosaveHelper();

    [IterationCleanup(Target = nameof(Autosave1000Parts))]
    public void FinishAutosave() => SaveWrites.Of(_built.Scene).Settle();

    [Benchmark]
    public void Load1000Parts()
    {
        if (!_built.Cons.Load("benchmark")) throw new InvalidOperationException("the save did not load");
        _built.Host.RunFrame();
    }

    [IterationCleanup(Target = nameof(Load1000Parts))]
    public void CheckLoaded()
    {
        // A measurement of a load that rebuilt nothing would be worthless.
        if (_built.Creation.creation_objects.Count < 1000) throw new InvalidOperationException("the load rebuilt too few parts");
    }

    [Benchmark]
    public void OpenListOf200()
    {
        _built.Cons.LoadConstructions();
        _built.Host.RunFrame();
    }

    [IterationCleanup(Target = nameof(OpenListOf200))]
    public void CloseList()
    {
        // The list fills over the next frames; each of them must stay short too.
        var frame = new System.Diagnostics.Stopwatch();
        double longest = 0;
        while (!_built.Cons.Saves.List.Done)
        {
            frame.Restart();
            _built.Host.RunFrame();
            longest = Math.Max(longest, frame.Elapsed.TotalMilliseconds);
        }
        _longestFillingFrames.Add(longest);
        _built.Host.Run(1);
        if (_built.Cons.load_list.ChildCount != ListedSaves + 1) throw new InvalidOperationException("the list does not hold every save");
        _built.Cons.CloseLoadConstruction();
        _built.Host.RunFrame();
    }

    private static Image Gradient(int width, int height)
    {
        var image = new Image(width, height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                image.SetPixel(x, y, new Rgba32((byte)(x * 255 / width), (byte)(y * 255 / height), (byte)((x ^ y) & 255), 255));
        return image;
    }
}

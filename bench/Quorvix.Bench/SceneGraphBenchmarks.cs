using BenchmarkDotNet.Attributes;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Bench;

/// <summary>
/// Costs of the scene graph's per-frame paths on a scene of 10,000 objects carrying 30,000
/// components. The baseline is a plain loop over the same components calling the same method,
/// which is the least any dispatch can cost.
/// </summary>
[MemoryDiagnoser]
public class SceneGraphBenchmarks
{
    public sealed class Ticker : Component
    {
        public int Ticks;
        protected override void Update() => Ticks++;
        public void Tick() => Ticks++;
        public void Move(int direction) => Ticks += direction;
    }

    public sealed class Idle : Component;

    private Scene _scene = null!;
    private SceneObject _tree = null!;
    private SceneObject[] _receivers = null!;
    private Ticker[] _tickers = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new Scene();
        var tickers = new List<Ticker>();
        for (int i = 0; i < 10_000; i++)
        {
            SceneObject o = _scene.CreateObject("o" + i);
            tickers.Add(o.AddComponent<Ticker>());
            o.AddComponent<Idle>();
            o.AddComponent<Idle>();
        }
        _tickers = [.. tickers];
        _scene.Step(0.016f);

        // 1,000 objects, ten deep and a hundred wide, with the wanted component on the last leaf.
        _tree = _scene.CreateObject("tree");
        SceneObject last = _tree;
        for (int branch = 0; branch < 100; branch++)
        {
            SceneObject parent = _tree;
            for (int depth = 0; depth < 10; depth++)
            {
                parent = _scene.CreateObject($"b{branch}d{depth}", parent);
                parent.AddComponent<Idle>();
                last = parent;
            }
        }
        last.AddComponent<Ticker>();
        _receivers = _scene.Roots.Take(1_000).ToArray();
    }

    [Benchmark(Baseline = true, Description = "plain loop over 10,000 tickers")]
    public void PlainLoop()
    {
        foreach (Ticker t in _tickers) t.Tick();
    }

    [Benchmark(Description = "one frame's update dispatch (10,000 objects, 30,000 components)")]
    public void FrameDispatch() => _scene.Step(0.016f);

    [Benchmark(Description = "depth-first lookup under a 1,000-object tree (last leaf)")]
    public Ticker? DepthFirstLookup() => _tree.GetComponentInChildren<Ticker>();

    [Benchmark(Description = "\"Move\" sent to 1,000 objects")]
    public void MessageToThousand()
    {
        foreach (SceneObject o in _receivers) o.SendMessage("Move", 1);
    }
}

/*
 * Builds one scene in the global setup, runs a single frame of it, and then times work on it. The
 * draw list and hit test benchmarks call the interface system directly, while the frame benchmark
 * goes through the scene's input and step, with the same input frame each time. Benchmark code
 * itself changes only the window's position, and the baseline loop reads an array of graphics
 * collected during setup.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quorvix.Platform.Input;
using Quorvix.Platform.Interface;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Bench;

/// <summary>
/// Costs of the interface layer on a canvas of 1,000 graphics: a scrolled list of 300 entries,
/// each a button image with an icon and a label, under a window. The baseline is a plain loop
/// over the same graphics reading their colour, the least any walk over them can cost.
/// </summary>
[MemoryDiagnoser]
public class InterfaceBenchmarks
{
    private Scene _scene = null!;
    private InterfaceSystem _system = null!;
    private RectTransform _window = null!;
    private Graphic[] _graphics = null!;
    private readonly InputFrame _frame = new();

    [GlobalSetup]
    public void Setup()
    {
        _scene = new Scene();
        _system = new InterfaceSystem(_scene);
        SceneObject root = _scene.CreateObject("interface");
        root.AddComponent<Canvas>();
        SceneObject window = Element("window", root, new Vector2(600, 700));
        window.AddComponent<Image>();
        _window = window.GetComponent<RectTransform>()!;
        SceneObject viewport = Element("saves_list", window, new Vector2(560, 600));
        viewport.AddComponent<Image>();
        viewport.AddComponent<ScrollList>();
        SceneObject content = Element("list", viewport, Vector2.Zero);
        RectTransform c = content.GetComponent<RectTransform>()!;
        // Anchors running 0 to 1 across and fixed at 1 in height tie the list to the viewport's
        // full width and to a single edge, and the pivot lies on that same edge.
        c.AnchorMin = new(0, 1);
        c.AnchorMax = new(1, 1);
        c.Pivot = new(0.5f, 1);
        content.AddComponent<LayoutGroup>().Spacing = new Vector2(0, 4);
        for (int i = 0; i < 300; i++)
        {
            SceneObject entry = Element("entry" + i, content, new Vector2(0, 60));
            entry.AddComponent<Image>();
            entry.AddComponent<Button>().OnClick = "SelectObj:" + i;
            Element("ico", entry, new Vector2(48, 48)).AddComponent<Image>().Sprite = "ico" + i;
            Element("name", entry, new Vector2(400, 48)).AddComponent<Text>().Value = "Entry " + i;
        }
        // The array is a snapshot, so it is taken once the tree is complete; an element added
        // below this line would be missing from the baseline.
        _graphics = [.. _scene.FindObjectsOfType<Graphic>()];
        _frame.MousePosition = new Vector2(640, 400);
        _scene.Input.BeginFrame(_frame);
        _scene.Step(1 / 60f);
    }

    private SceneObject Element(string name, SceneObject parent, Vector2 size)
    {
        SceneObject o = _scene.CreateObject(name, parent);
        o.AddComponent<RectTransform>().SizeDelta = size;
        return o;
    }

    [Benchmark(Baseline = true, Description = "plain loop over 1,000 graphics")]
    public float PlainLoop()
    {
        float sum = 0;
        foreach (Graphic g in _graphics) sum += g.Color.A;
        // Returning the sum gives the loop a used result, so it cannot be optimised away.
        return sum;
    }

    [Benchmark(Description = "draw list, nothing changed (cached layout)")]
    public int DrawListCached() => _system.CollectDrawItems().Count;

    [Benchmark(Description = "draw list after the window moved (every rectangle recomputed)")]
    public int DrawListAfterMove()
    {
        // X flips between 0 and 1, so every call moves the window: 0 becomes 1, and the next call
        // turns 1 back to 0. Assigning one fixed position would leave later calls with nothing
        // changed.
        _window.AnchoredPosition = _window.AnchoredPosition.X == 0 ? new Vector2(1, 0) : Vector2.Zero;
        return _system.CollectDrawItems().Count;
    }

    [Benchmark(Description = "hit test through 1,000 graphics")]
    public SceneObject? HitTest() => _system.HitTest(new Vector2(5, 5));

    [Benchmark(Description = "one frame with the interface layer (layout, pointer, list)")]
    public void Frame()
    {
        _scene.Input.BeginFrame(_frame);
        _scene.Step(1 / 60f);
    }
}

/*
 * Checks how JSON templates become SceneObject trees through TemplateReader, and how
 * ContentLibrary loads a folder of them. The constructor registers this assembly's components
 * first, because the JSON names a component only by its type string. One test reads the Car
 * template and compares the resulting tree with it, field by field. A second feeds broken
 * templates and expects a ContentException naming the source. The last writes small files to a
 * temporary folder and checks load order and reuse.
 */
using System.Numerics;
using Quorvix.Platform.Content;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.SceneGraph;
using Quorvix.Platform.Tests.SceneGraph;

namespace Quorvix.Platform.Tests.Content;

public enum Flavour { Plain, Spicy }

public sealed class Gear
{
    public float ratio;
    public List<int> teeth = [];
}

/// <summary>
/// The class name and its public field names are the strings used in the JSON below, so renaming
/// either means changing the templates and the expected messages too. The fields cover scalars, an
/// enum, vectors, colour, lists, an array, nested objects and references.
/// </summary>
public sealed class content_probe : Component
{
    public int count;
    public float speed;
    public string label = "";
    public bool on;
    public Flavour flavour;
    public Vector3 offset;
    public Quaternion turn = Quaternion.Identity;
    public Color tint;
    public List<string> tags = [];
    public int[] slots = [];
    public Gear gear = new();
    public List<Gear> gears = [];
    public SceneObject? target;
    public content_probe? peer;
    public List<SceneObject> parts = [];
    public LayerMask mask;
    /// <summary>
    /// Shares its name with the JSON key that names the component's type, so Car can set it only
    /// through the nested "fields" object.
    /// </summary>
    public string type = "";
}

public class TemplateReaderTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the same assembly is registered again and
    /// again and registration has to tolerate that.
    /// </summary>
    public TemplateReaderTests() => ComponentTypes.Register(typeof(content_probe).Assembly);

    /// <summary>
    /// Paths in "$ref" start at the template's root: "" is the car itself and "body/wheel" is a
    /// grandchild. These objects are declared after the components that refer to them, so a
    /// reference can be resolved only once the children exist.
    /// </summary>
    private const string Car = """
        {
          "name": "car", "tag": "vehicle", "layer": 3, "position": [1, 2, 3], "rotation": [0, 90, 0],
          "components": [
            { "type": "content_probe", "count": 4, "speed": 2.5, "label": "fast", "on": true,
              "flavour": "Spicy", "offset": [0, 1, 0], "turn": [0, 0, 0, 2], "tint": "#FF000080",
              "tags": ["a", "b"], "slots": [7, 8], "gear": { "ratio": 3.5, "teeth": [10, 20] },
              "gears": [{ "ratio": 1 }, { "ratio": 2 }],
              "target": { "$ref": "body/wheel" }, "peer": { "$ref": "body/wheel", "component": "content_probe" },
              "parts": [{ "$ref": "" }, { "$ref": "body" }], "mask": [0, 8], "fields": { "type": "sedan" } }
          ],
          "children": [
            { "name": "body", "scale": [2, 2, 2], "active": false, "children": [
              { "name": "wheel", "components": [{ "type": "content_probe", "enabled": false, "flavour": 1 }] }
            ] }
          ]
        }
        """;

    [Fact]
    public void ReadsObjectsComponentsFieldsAndInternalReferences()
    {
        SceneObject car = TemplateReader.Read(Car, "car.json");
        var p = car.GetComponent<content_probe>()!;
        SceneObject wheel = car.Find("body/wheel")!;

        Assert.Equal(("car", "vehicle", 3), (car.Name, car.Tag, car.Layer));
        Assert.Equal(new Vector3(1, 2, 3), car.LocalPosition);
        // A turn of 90 degrees about Y carries the forward direction onto +X. The comparison is
        // approximate because the rotation goes through floating-point trigonometry.
        HierarchyTests.AssertNear(Vector3.UnitX, car.Forward);
        Assert.False(car.Find("body")!.ActiveSelf);
        Assert.Equal(new Vector3(2, 2, 2), car.Find("body")!.LocalScale);
        Assert.Equal((4, 2.5f, "fast", true, Flavour.Spicy), (p.count, p.speed, p.label, p.on, p.flavour));
        // The template gives [0, 0, 0, 2], a quaternion of length 2, so equality with the identity
        // shows that it is normalised on reading.
        Assert.Equal(Quaternion.Identity, p.turn);
        // The last pair of hex digits is alpha: 80 is 128, hence 128 / 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), p.tint);
        Assert.Equal(["a", "b"], p.tags);
        Assert.Equal([7, 8], p.slots);
        Assert.Equal(3.5f, p.gear.ratio);
        Assert.Equal([10, 20], p.gear.teeth);
        Assert.Equal([1f, 2f], p.gears.Select(g => g.ratio));
        Assert.Same(wheel, p.target);
        Assert.Same(wheel.GetComponent<content_probe>(), p.peer);
        Assert.False(p.peer!.Enabled);
        // The wheel writes its flavour as the number 1, while the car writes the name "Spicy";
        // both give the same member.
        Assert.Equal(Flavour.Spicy, p.peer.flavour);
        // The empty path resolves to the template's root, so the first part is the car itself.
        Assert.Equal([car, car.Find("body")!], p.parts);
        Assert.Equal(LayerMask.Of(0, 8), p.mask);
        Assert.Equal("sedan", p.type);
        // Reading builds a tree that belongs to no scene.
        Assert.Null(car.Scene);
    }

    /// <summary>
    /// Each row breaks one rule and gives a fragment of the expected message. The mask row uses 32,
    /// one past the highest layer, and the last row stops in the middle of the object.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "x", "colour": 1 }""", "unknown key 'colour'")]
    [InlineData("""{ "name": "x", "components": [{ "type": "no_such_thing" }] }""", "unknown component type 'no_such_thing'")]
    [InlineData("""{ "name": "x", "components": [{ "type": "content_probe", "cuont": 1 }] }""", "has no field 'cuont'")]
    [InlineData("""{ "name": "x", "components": [{ "type": "content_probe", "flavour": "Sour" }] }""", "'Sour' is not a Flavour")]
    [InlineData("""{ "name": "x", "components": [{ "type": "content_probe", "count": "four" }] }""", "expected Int32")]
    [InlineData("""{ "name": "x", "components": [{ "type": "content_probe", "offset": [1, 2] }] }""", "expected 3 numbers")]
    [InlineData("""{ "name": "x", "components": [{ "type": "content_probe", "target": { "$ref": "nope" } }] }""", "no object at 'nope'")]
    [InlineData("""{ "name": "x", "components": [{ "type": "content_probe", "label": { "$ref": "" } }] }""", "cannot hold a reference")]
    [InlineData("""{ "name": "x", "components": [{ "type": "content_probe", "mask": [32] }] }""", "layers are 0-31")]
    [InlineData("""{ "name": "x", """, "not valid JSON")]
    public void BadContentFailsNamingThePlace(string json, string message)
    {
        var e = Assert.Throws<ContentException>(() => TemplateReader.Read(json, "bad.json"));
        Assert.Contains(message, e.Message);
        // The name passed to Read has to open the message, so that a content error can be traced
        // to its source.
        Assert.StartsWith("bad.json", e.Message);
    }

    [Fact]
    public void LibraryLoadsAFolderInFileNameOrderOnce()
    {
        string root = Directory.CreateTempSubdirectory("quorvix-content").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "objs"));
            // The names are written out of order and in mixed case. Ordinal order puts "C" before
            // "a", and "a" before the longer "a2"; an order that ignored case would put "C" last.
            foreach (string name in new[] { "b", "a", "C", "a2" })
                File.WriteAllText(Path.Combine(root, "objs", name + ".json"), $$"""{ "name": "{{name}}" }""");
            var library = new ContentLibrary(root);
            IReadOnlyList<SceneObject> all = library.LoadAll("objs");
            Assert.Equal(["C", "a", "a2", "b"], all.Select(t => t.Name));
            // A second call returns the same list, and Load hands out the very object in that
            // list, so callers share one template instance.
            Assert.Same(all, library.LoadAll("objs"));
            Assert.Same(all[1], library.Load("objs", "a"));
            // A folder that does not exist gives an empty list, not an exception.
            Assert.Empty(library.LoadAll("missing"));
        }
        finally { Directory.Delete(root, recursive: true); }
    }
}

/*
 * Checks that Scene.Instantiate makes an independent copy of a template that belongs to no scene.
 * Wiring holds the kinds of field that a copy must treat differently: references into the copied
 * tree lead to the copies, references to outside objects stay, and plain data is duplicated. The
 * second test uses a log to show that components come to life in the copy and not in the template.
 */
using System.Numerics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Platform.Tests.SceneGraph;

public class CopyTests
{
    [Serializable]
    public sealed class Settings
    {
        public int Power = 1;
        public List<float> Gears = [];
    }

    public sealed class Wiring : Component
    {
        public SceneObject? Inside;
        /// <summary>
        /// Declared as the base type, so remapping has to work by the object referred to and not by
        /// the field's type.
        /// </summary>
        public Component? InsideComponent;
        public SceneObject? Outside;
        public List<SceneObject> Targets = [];
        public SceneObject[] Spares = [];
        public Settings Data = new();
        public string Name = "";
        public float Value;
    }

    [Fact]
    public void CopyRemapsInsideReferencesKeepsOutsideOnesAndCopiesData()
    {
        var scene = new Scene();
        SceneObject outside = scene.CreateObject("outside");
        // Made with the constructor instead of CreateObject, so it is in no scene, and copying
        // must not bring it into one.
        var template = new SceneObject("car");
        var wheel = new SceneObject("wheel");
        wheel.SetParent(template);
        wheel.LocalPosition = new Vector3(1, 2, 3);
        wheel.SetActive(false);
        var probe = wheel.AddComponent<Probe>();
        probe.Label = "w";
        var w = template.AddComponent<Wiring>();
        w.Inside = wheel;
        w.InsideComponent = probe;
        w.Outside = outside;
        // Mixes both cases in one list: the copy must hold the copied wheel followed by the same
        // outside object.
        w.Targets = [wheel, outside];
        w.Spares = [wheel];
        w.Data = new Settings { Power = 7, Gears = [1.5f, 2.5f] };
        w.Name = "fast";
        w.Value = 3.5f;

        SceneObject copy = scene.Instantiate(template);
        var c = copy.GetComponent<Wiring>()!;
        // Finds the wheel by path although it is inactive.
        SceneObject copiedWheel = copy.Find("wheel")!;

        Assert.NotSame(wheel, copiedWheel);
        Assert.Same(copiedWheel, c.Inside);
        Assert.Same(copiedWheel.GetComponent<Probe>(), c.InsideComponent);
        Assert.Same(outside, c.Outside);
        Assert.Equal([copiedWheel, outside], c.Targets);
        Assert.NotSame(w.Targets, c.Targets);
        Assert.Same(copiedWheel, c.Spares[0]);
        Assert.NotSame(w.Data, c.Data);
        Assert.Equal(7, c.Data.Power);
        Assert.Equal([1.5f, 2.5f], c.Data.Gears);
        // Duplication goes deeper than the Settings object: a shared list inside it would let
        // changes to the copy reach the template.
        Assert.NotSame(w.Data.Gears, c.Data.Gears);
        Assert.Equal(("fast", 3.5f), (c.Name, c.Value));
        Assert.Equal(new Vector3(1, 2, 3), copiedWheel.LocalPosition);
        Assert.False(copiedWheel.ActiveSelf);
        Assert.Equal("w", copiedWheel.GetComponent<Probe>()!.Label);
        Assert.Same(scene, copy.Scene);
        Assert.Null(template.Scene);
    }

    [Fact]
    public void TemplateComponentsNeverRunButTheCopysDo()
    {
        var log = new Probe.Book();
        var template = new SceneObject("t");
        var p = template.AddComponent<Probe>();
        p.Log = log;
        p.Label = "p";
        Assert.Empty(log);
        var scene = new Scene();
        scene.Instantiate(template);
        // Template and copy write to the same log, so exactly these two lines mean that only the
        // copy ran.
        Assert.Equal(["p.Awake", "p.OnEnable"], log);
    }
}

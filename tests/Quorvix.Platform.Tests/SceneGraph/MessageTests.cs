/*
 * Checks how a message sent by method name finds its receivers: on one object, down the hierarchy,
 * and up towards the root. The private components record calls in their own Got lists, and three
 * of them share the name Move with different parameters. No host or frame is involved, so delivery
 * has to happen before the send call returns.
 */
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Platform.Tests.SceneGraph;

public class MessageTests
{
    private sealed class Motor : Component
    {
        public List<string> Got = [];
        public void Move(int direction) => Got.Add($"Move({direction})");
        public void Stop() => Got.Add("Stop");
    }

    private sealed class Slider : Component
    {
        public List<string> Got = [];
        public void Move(float amount) => Got.Add($"Move({amount})");
    }

    private sealed class Lamp : Component
    {
        public List<string> Got = [];
        public void Move() => Got.Add("Move");
    }

    private readonly Scene _scene = new();

    [Fact]
    public void EveryComponentWithAFittingMethodReceives()
    {
        SceneObject o = _scene.CreateObject("o");
        var motor = o.AddComponent<Motor>();
        var slider = o.AddComponent<Slider>();
        var lamp = o.AddComponent<Lamp>();

        Assert.True(o.SendMessage("Move", 1));
        // The argument is converted to fit: 0.5 arrives as 0 at Motor's int parameter, and Lamp is
        // called without it.
        Assert.True(o.SendMessage("Move", 0.5f));
        Assert.True(o.SendMessage("Stop"));
        Assert.False(o.SendMessage("Fire", 3));

        Assert.Equal(["Move(1)", "Move(0)", "Stop"], motor.Got);
        Assert.Equal(["Move(1)", "Move(0.5)"], slider.Got);
        Assert.Equal(["Move", "Move"], lamp.Got);
    }

    [Fact]
    public void BroadcastReachesActiveDescendantsOnly()
    {
        SceneObject root = _scene.CreateObject("root");
        var a = _scene.CreateObject("a", root).AddComponent<Motor>();
        SceneObject hidden = _scene.CreateObject("hidden", root);
        var h = hidden.AddComponent<Motor>();
        hidden.SetActive(false);
        root.BroadcastMessage("Stop");
        Assert.Equal(["Stop"], a.Got);
        Assert.Empty(h.Got);
        // The root has no component of its own, and SendMessage does not look at children, so
        // nothing receives this.
        Assert.False(root.SendMessage("Stop"));
    }

    [Fact]
    public void SendUpwardsStopsAtTheFirstReceiver()
    {
        SceneObject top = _scene.CreateObject("top");
        var far = top.AddComponent<Motor>();
        SceneObject mid = _scene.CreateObject("mid", top);
        var near = mid.AddComponent<Motor>();
        SceneObject leaf = _scene.CreateObject("leaf", mid);
        Assert.True(Messages.SendUpwards(leaf, "Move", 2));
        // The search passes the empty leaf, finds a receiver on mid and never gets to top.
        Assert.Equal(["Move(2)"], near.Got);
        Assert.Empty(far.Got);
    }
}

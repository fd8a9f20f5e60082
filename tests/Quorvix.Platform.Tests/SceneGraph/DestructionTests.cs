/*
 * Checks that Scene.Destroy takes effect late: what is destroyed can still be found during the
 * frame and is gone after it. Killer calls Destroy from its Update and looks at the scene straight
 * away, a view from inside the frame that the test cannot get between frames. The Probe log shows
 * which callbacks ran and in what order.
 */
using Quorvix.Platform.Hosting;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Platform.Tests.SceneGraph;

public class DestructionTests
{
    private readonly HeadlessHost _host = new();
    private readonly Probe.Book _log = [];

    [Fact]
    public void DestroyedObjectIsFoundUntilTheEndOfTheFrameThenGone()
    {
        Scene scene = _host.Scene;
        SceneObject root = scene.CreateObject("root");
        SceneObject child = scene.CreateObject("child", root);
        Probe.On(root, _log, "r");
        Probe.On(child, _log, "c");
        child.Tag = "Player";
        _host.RunFrame();

        var killer = scene.CreateObject("killer").AddComponent<Killer>();
        killer.Target = root;
        // Only stored here; Killer calls it right after Destroy, when path and tag must still find
        // the child.
        killer.Seen = () => (scene.Find("root/child") is not null, scene.FindObjectsWithTag("Player").Count);
        _log.Clear();
        _host.RunFrame();

        Assert.Equal((true, 1), killer.SeenInFrame);
        Assert.True(root.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.False(SceneObject.IsAlive(child));
        Assert.Null(scene.Find("root"));
        Assert.Empty(scene.FindObjectsOfType<Probe>());
        // The filter keeps OnDisable and OnDestroy and drops other callbacks; the parent's pair
        // comes before the child's.
        Assert.Equal(["r.OnDisable", "r.OnDestroy", "c.OnDisable", "c.OnDestroy"], _log.Where(l => l.Contains("OnD")));
    }

    [Fact]
    public void DestroyingAComponentKeepsItsObject()
    {
        SceneObject o = _host.Scene.CreateObject("o");
        Probe p = Probe.On(o, _log, "p");
        _host.RunFrame();
        _host.Scene.Destroy(p);
        // Destroy was called between frames, so the component stays until the next frame has run.
        Assert.Same(p, o.GetComponent<Probe>());
        _host.RunFrame();
        Assert.Null(o.GetComponent<Probe>());
        Assert.True(p.IsDestroyed);
        Assert.False(o.IsDestroyed);
        Assert.Equal("p.OnDestroy", _log[^1]);
    }

    private sealed class Killer : Component
    {
        public SceneObject? Target;
        public Func<(bool, int)>? Seen;
        public (bool, int) SeenInFrame;

        protected override void Update()
        {
            if (Target is null) return;
            Scene.Destroy(Target);
            // Cleared so that later frames neither destroy again nor overwrite SeenInFrame.
            Target = null;
            SeenInFrame = Seen!();
        }
    }
}

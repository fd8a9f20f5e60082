/*
 * Drives a headless host frame by frame and compares the exact sequence of component callbacks
 * that Probe components write into one shared log. xUnit builds a new instance of the class for
 * each test, so host, scene and log start fresh. Probes are mostly attached through Probe.On,
 * which sets log and label while the object is inactive, so that even Awake is recorded. Several
 * tests run one frame to get past the start-up callbacks, clear the log and only then make the
 * change they check.
 */
using Quorvix.Platform.Hosting;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Platform.Tests.SceneGraph;

public class LifecycleTests
{
    private readonly HeadlessHost _host = new();
    private readonly Probe.Book _log = [];
    private Scene Scene => _host.Scene;

    [Fact]
    public void FirstFrameRunsAwakeEnableStartThenFixedUpdateLateInOrder()
    {
        Probe.On(Scene.CreateObject("a"), _log, "a");
        // The comparison below is exact, so the step has to fit into the default frame once; a
        // much shorter step would log further FixedUpdate entries.
        _host.Time().FixedDeltaTime = 1f / 60f;
        _host.RunFrame();
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate"], _log);
    }

    [Fact]
    public void ActivationChangesDisableAndEnableWithoutSecondAwakeOrStart()
    {
        SceneObject parent = Scene.CreateObject("parent");
        SceneObject child = Scene.CreateObject("child", parent);
        Probe.On(child, _log, "c");
        _host.RunFrame();
        _log.Clear();

        parent.SetActive(false);
        _host.RunFrame();
        Assert.Equal(["c.OnDisable"], _log);
        Assert.False(child.ActiveInHierarchy);
        // The child's own flag stays set and only the parent makes it inactive, which is why
        // switching the parent back on is enough to enable it.
        Assert.True(child.ActiveSelf);

        _log.Clear();
        parent.SetActive(true);
        // No frame runs before this check, so OnEnable has to be called from within SetActive.
        Assert.Equal(["c.OnEnable"], _log);
    }

    [Fact]
    public void A_lone_object_switched_off_while_another_is_switching_off_disables_every_component_of_both_once()
    {
        SceneObject a = Scene.CreateObject("a"), b = Scene.CreateObject("b");
        Probe.On(b, _log, "b");
        Probe.On(a, _log, "a1");
        // Sits between the two probes on purpose: b is switched off while a's own disabling is
        // half done, and a2 must still get its turn afterwards.
        var switcher = a.AddComponent<SwitchesOff>();
        Probe.On(a, _log, "a2");
        // Set after the last Probe.On, because that call switches a off and on again with the
        // switcher already attached.
        switcher.Other = b;
        _host.RunFrame();
        _log.Clear();

        a.SetActive(false);
        _host.RunFrame();
        Assert.Equal(["a1.OnDisable", "b.OnDisable", "a2.OnDisable"], _log);
    }

    [Fact]
    public void ComponentOnInactiveObjectAwakesOnlyWhenFirstActive()
    {
        SceneObject o = Scene.CreateObject("o");
        o.SetActive(false);
        // Probe.On would activate the object, so the fields are filled in by hand here.
        var p = o.AddComponent<Probe>();
        p.Log = _log;
        p.Label = "p";
        _host.Run(2);
        Assert.Empty(_log);
        o.SetActive(true);
        _host.RunFrame();
        // Fixed steps are filtered out, since their number in this frame depends on the step
        // length and on time carried over.
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate"], _log.Where(l => !l.EndsWith("FixedUpdate", StringComparison.Ordinal)));
    }

    [Fact]
    public void DisabledComponentGetsNoUpdatesAndStartWaitsForEnable()
    {
        Probe p = Probe.On(Scene.CreateObject("o"), _log, "p");
        p.Enabled = false;
        _host.Run(2);
        // Awake and OnEnable came with Probe.On, and clearing Enabled added OnDisable. The two
        // frames add nothing, not even Start.
        Assert.Equal(["p.Awake", "p.OnEnable", "p.OnDisable"], _log);
        _log.Clear();
        p.Enabled = true;
        _host.RunFrame();
        Assert.Equal(["p.OnEnable", "p.Start"], _log.Take(2));
        Assert.Contains("p.Update", _log);
    }

    [Fact]
    public void ComponentCreatedDuringUpdateStartsNextFrame()
    {
        var spawner = Scene.CreateObject("spawner").AddComponent<Spawner>();
        spawner.Log = _log;
        _host.RunFrame();
        // Awake and OnEnable run in the frame that creates the object, but Start and LateUpdate do
        // not, even though the late phase of that frame is still to come.
        Assert.Equal(["late.Awake", "late.OnEnable"], _log);
        _log.Clear();
        _host.RunFrame();
        Assert.Equal("late.Start", _log[0]);
    }

    [Fact]
    public void FixedStepsFollowScaledTimeWithBoundedCatchUp()
    {
        var p = Probe.On(Scene.CreateObject("o"), _log, "p");
        _host.Time().FixedDeltaTime = 0.02f;
        var clock = (Quorvix.Platform.Timing.DeterministicClock)_host.Clock;
        clock.FrameSeconds = 0.05f;
        _host.RunFrame(); // 0.05 s: 2 steps, 0.01 s carried over
        _host.RunFrame(); // 0.06 s: 3 steps
        Assert.Equal(5, _log.Count(l => l == "p.FixedUpdate"));

        _log.Clear();
        clock.FrameSeconds = 5f; // a stall: clamped to the maximum frame, then to the step cap
        _host.RunFrame();
        Assert.Equal(5, _log.Count(l => l == "p.FixedUpdate"));
        // DeltaTime reports the clamped 0.1 s, not the 5 s stall; at 0.02 s a step that is the
        // five steps counted above.
        Assert.Equal(0.1f, _host.Time().DeltaTime, 5);

        _log.Clear();
        clock.FrameSeconds = 0.04f;
        // Half speed turns the 0.04 s frame into 0.02 s of scaled time, which is one fixed step.
        _host.Time().TimeScale = 0.5f;
        _host.RunFrame();
        Assert.Equal(1, _log.Count(l => l == "p.FixedUpdate"));
        Assert.Equal(0.02f, _host.Time().DeltaTime, 5);
        GC.KeepAlive(p);
    }

    [Fact]
    public void AFrameAfterOneThatLoadedRunsOneFixedStepAndTheNextCatchesUpAgain()
    {
        var p = Probe.On(Scene.CreateObject("o"), _log, "p");
        _host.Time().FixedDeltaTime = 0.02f;
        var clock = (Quorvix.Platform.Timing.DeterministicClock)_host.Clock;
        clock.FrameSeconds = 0.3f;
        _host.RunFrame();
        _log.Clear();
        _host.Time().SkipCatchUp();
        _host.RunFrame(); // 0.3 s went on loading: one step, not five
        Assert.Equal(1, _log.Count(l => l == "p.FixedUpdate"));
        Assert.Equal(0.02f, _host.Time().DeltaTime, 5);

        _log.Clear();
        // The skip covers a single frame: this one has its five steps back.
        _host.RunFrame();
        Assert.Equal(5, _log.Count(l => l == "p.FixedUpdate"));
        GC.KeepAlive(p);
    }

    [Fact]
    public void The_enabled_set_of_a_type_follows_enabling_activation_and_destruction()
    {
        SceneObject parent = Scene.CreateObject("parent");
        Marker before = Scene.CreateObject("before", parent).AddComponent<Marker>();
        Scene.CreateObject("other").AddComponent<SwitchesOff>();
        Marker off = Scene.CreateObject("off").AddComponent<Marker>();
        off.Enabled = false;
        // Fetched once and reused by the checks below, so the list has to change in place as
        // components come and go.
        IReadOnlyList<Marker> set = Scene.FindEnabled<Marker>();
        Assert.Equal([before], set);

        Marker after = Scene.CreateObject("after").AddComponent<Marker>();
        off.Enabled = true;
        // The order is that of enabling, not of creation: off is older than after but was enabled
        // later.
        Assert.Equal([before, after, off], set);
        parent.SetActive(false);
        after.Enabled = false;
        Assert.Equal([off], set);
        parent.SetActive(true);
        Scene.Destroy(off.Owner);
        _host.RunFrame();
        Assert.Equal([before], set);
        Assert.Same(set, Scene.FindEnabled<Marker>());
        // Asking for the base type itself throws instead of listing components of all types.
        Assert.Throws<ArgumentException>(() => Scene.FindEnabled<Component>());
    }

    private sealed class Marker : Component;

    private sealed class SwitchesOff : Component
    {
        public SceneObject? Other;

        protected override void OnDisable() => Other?.SetActive(false);
    }

    private sealed class Spawner : Component
    {
        public Probe.Book Log = [];
        private bool _done;

        protected override void Update()
        {
            if (_done) return;
            _done = true;
            Probe.On(Scene.CreateObject("late"), Log, "late");
        }
    }
}

internal static class HostExtensions
{
    public static Quorvix.Platform.Timing.SceneTime Time(this HeadlessHost host) => host.Scene.Time;
}

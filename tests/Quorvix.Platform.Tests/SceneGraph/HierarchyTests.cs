/*
 * Checks the object tree of a scene: poses through re-parenting, searches by path, tag and
 * component type, sibling order, and the TreeVersion counter. Marker components carry an Id, so
 * that a search result can be compared as an ordered list of names. The expected order is that of
 * a depth-first walk, with a parent before its children. AssertNear compares positions and scales
 * with room for rounding.
 */
using System.Numerics;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Platform.Tests.SceneGraph;

public class HierarchyTests
{
    private sealed class Marker : Component
    {
        public string Id = "";
    }

    private readonly Scene _scene = new();

    private Marker Mark(SceneObject o, string id)
    {
        var m = o.AddComponent<Marker>();
        m.Id = id;
        return m;
    }

    [Fact]
    public void ReparentingKeepsTheWorldPose()
    {
        SceneObject a = _scene.CreateObject("a");
        a.Position = new Vector3(10, 0, 0);
        a.Rotation = Rotations.Euler(0, 90, 0);
        a.LocalScale = new Vector3(2, 2, 2);
        SceneObject b = _scene.CreateObject("b");
        b.Position = new Vector3(1, 2, 3);
        b.Rotation = Rotations.Euler(10, 20, 30);

        b.SetParent(a);
        AssertNear(new Vector3(1, 2, 3), b.Position);
        Assert.True(Rotations.Angle(Rotations.Euler(10, 20, 30), b.Rotation) < 0.01f);
        // The parent's scale is 2, so keeping the world scale at one means that the local scale
        // was halved.
        AssertNear(Vector3.One, b.LossyScale);

        // Moving the parent proves that b is really attached: its height goes from 2 to 7.
        a.Position += new Vector3(0, 5, 0);
        AssertNear(new Vector3(1, 7, 3), b.Position);

        b.SetParent(null);
        AssertNear(new Vector3(1, 7, 3), b.Position);
        Assert.Contains(b, _scene.Roots);

        SceneObject c = _scene.CreateObject("c", a);
        // Without keepWorldPose the local pose is kept instead: c was at local zero under a, stays
        // so under b, and thus jumps to b's position.
        c.SetParent(b, keepWorldPose: false);
        Assert.Equal(Vector3.Zero, c.LocalPosition);
        AssertNear(b.Position, c.Position);
    }

    [Fact]
    public void ChildPointsFollowParentRotationInTheLeftHandedBasis()
    {
        SceneObject p = _scene.CreateObject("p");
        // A turn of 90 degrees about Y takes +Z to +X, so the child at local (0, 0, 1) lands at
        // (1, 0, 0).
        p.Rotation = Rotations.Euler(0, 90, 0);
        SceneObject c = _scene.CreateObject("c", p);
        c.LocalPosition = new Vector3(0, 0, 1);
        AssertNear(new Vector3(1, 0, 0), c.Position);
        AssertNear(new Vector3(0, 0, 1), p.InverseTransformPoint(c.Position));
    }

    [Fact]
    public void CannotBecomeChildOfOwnDescendant()
    {
        SceneObject a = _scene.CreateObject("a");
        SceneObject b = _scene.CreateObject("b", a);
        // Such a link would close a loop, and a walk up the parents would never reach a root.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Fact]
    public void PathsTagsLayersAndSearchOrders()
    {
        SceneObject root = _scene.CreateObject("root");
        SceneObject a = _scene.CreateObject("a", root);
        SceneObject a1 = _scene.CreateObject("a1", a);
        SceneObject b = _scene.CreateObject("b", root);
        Mark(root, "root");
        // Marked before its parent a, so that the order of adding differs from the tree order
        // expected below.
        Mark(a1, "a1");
        Mark(a, "a");
        Mark(b, "b");
        Mark(b, "b2");
        a.Tag = "wheel";
        b.Tag = "wheel";

        Assert.Same(a1, root.Find("a/a1"));
        Assert.Null(root.Find("a/missing"));
        Assert.Same(a1, _scene.Find("root/a/a1"));
        Assert.Equal([a, b], _scene.FindObjectsWithTag("wheel"));
        Assert.Throws<ArgumentOutOfRangeException>(() => a.Layer = 32);
        Assert.True(LayerMask.Of(3, 5).Contains(5));
        Assert.False(Layers.DefaultRaycastMask.Contains(Layers.IgnoreRaycast));

        Assert.Equal(["root", "a", "a1", "b", "b2"], root.GetComponentsInChildren<Marker>().Select(m => m.Id));
        SceneObject leaf = _scene.CreateObject("leaf", a1);
        // The search starts at the object itself: a1 finds its own marker, while leaf has none and
        // finds its parent's.
        Assert.Equal("a1", a1.GetComponentInParent<Marker>()!.Id);
        Assert.Equal("a1", leaf.GetComponentInParent<Marker>()!.Id);

        // Only a is switched off, but a1 below it counts as inactive too and drops out of the
        // searches.
        a.SetActive(false);
        Assert.Equal(["root", "b", "b2"], root.GetComponentsInChildren<Marker>().Select(m => m.Id));
        Assert.Equal(["root", "a", "a1", "b", "b2"], root.GetComponentsInChildren<Marker>(includeInactive: true).Select(m => m.Id));
        // Passes over a1 and a, both inactive now, and goes on up to root, the nearest active
        // marker.
        Assert.Equal("root", leaf.GetComponentInParent<Marker>()!.Id);
        Assert.Equal("a1", leaf.GetComponentInParent<Marker>(includeInactive: true)!.Id);
        Assert.Equal("a", a.GetComponentInChildren<Marker>(includeInactive: true)!.Id);
        Assert.Null(a.GetComponentInChildren<Marker>());
        Assert.Equal(3, _scene.FindObjectsOfType<Marker>().Count);

        // The one-walk gathering sees what the per-type search sees, in its order; an inactive root and its children stay out.
        SceneObject off = _scene.CreateObject("off");
        // Marked while its root is still active, so it is the later switch-off that must keep it
        // out.
        Mark(_scene.CreateObject("under off", off), "under off");
        off.SetActive(false);
        var all = new List<Component>();
        _scene.CollectActiveComponents(all);
        // The cast works because the scene holds no components but markers; another type would
        // throw.
        Assert.Equal(["root", "b", "b2"], all.Cast<Marker>().Select(m => m.Id));
    }

    [Fact]
    public void The_tree_version_changes_with_everything_a_walk_sees()
    {
        SceneObject root = _scene.CreateObject("root");
        Mark(root, "root");
        SceneObject a = _scene.CreateObject("a", root), b = _scene.CreateObject("b", root);
        Mark(a, "a");
        Mark(b, "b");
        SceneObject template = new SceneObject("template");
        Mark(template, "template");
        // Set by one change and destroyed by the next; the lambdas read it when they run, not when
        // the array is built.
        Marker? doomed = null;
        (string Change, Action Make)[] changes =
        [
            ("component added", () => Mark(a, "a+")),
            ("child made", () => Mark(_scene.CreateObject("c", b), "c")),
            ("siblings reordered", () => b.SetSiblingIndex(0)),
            ("re-parented", () => a.SetParent(b)),
            ("switched off", () => b.SetActive(false)),
            ("switched on", () => b.SetActive(true)),
            ("copied in as a root", () => _scene.Instantiate(template)),
            ("copied in under an object", () => doomed = _scene.Instantiate(template, a).GetComponent<Marker>()),
            ("component destroyed", () => { _scene.Destroy(doomed); _scene.Step(0.02f); }),
            ("object destroyed", () => { _scene.Destroy(a); _scene.Step(0.02f); }),
            ("root made a child", () => _scene.Roots[^1].SetParent(root)),
        ];
        // The changes build on one another, so their order matters: switching b on is a change
        // only after it was switched off, and the last one needs the root copied in earlier to be
        // the last of Roots. The destroying ones also step the scene, since destruction waits for
        // that.
        foreach ((string change, Action make) in changes)
        {
            int version = _scene.TreeVersion;
            make();
            // Asks only for a different number, not for a larger one or a certain step.
            Assert.True(_scene.TreeVersion != version, $"'{change}' left the tree version as it was");
        }
        // Moving, renaming and switching a component off leave what a walk sees alone.
        int still = _scene.TreeVersion;
        root.Position += Vector3.One;
        b.Name = "renamed";
        root.GetComponent<Marker>()!.Enabled = false;
        Assert.Equal(still, _scene.TreeVersion);
    }

    [Fact]
    public void SiblingOrderCanBeChanged()
    {
        SceneObject root = _scene.CreateObject("root");
        SceneObject a = _scene.CreateObject("a", root);
        SceneObject b = _scene.CreateObject("b", root);
        b.SetSiblingIndex(0);
        Assert.Equal([b, a], root.Children);
        Assert.Equal(1, a.SiblingIndex);
    }

    /// <summary>
    /// The tolerance applies to the distance between the vectors, not to each axis, and a distance
    /// equal to it fails.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}

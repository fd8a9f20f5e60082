/*
 * Builds a small creation from catalogue templates, as the editor would, and checks how its joint
 * behaves once assembled. `Build` puts the jointed part on top of the root block and a cube on the
 * side of the joint's own half, both through `Place`. A test then calls `InitCreation`, which must
 * come after all placing, and inspects the bodies or runs the game for a while.
 */
using System.Numerics;
using Quorvix.Game.Editor;
using Quorvix.Game.Physics;
using Quorvix.Game.Records;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.Physics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Tests.Physics;

/// <summary>The jointed part templates of the catalogue, placed on a root block and assembled.</summary>
public sealed class JointedTemplateTests : IDisposable
{
    private readonly BuildingFixture _game = new();

    /// <summary>
    /// xUnit makes a new instance of the class for each case, so every case has its own game,
    /// already run for one frame.
    /// </summary>
    public JointedTemplateTests() => _game.Host.Run(1);

    public void Dispose() => _game.Dispose();

    /// <summary>A static creation with the named part on its root block and a block on the part's +Z side.</summary>
    private (creation Cr, joint Joint, SceneObject Load) Build(string part)
    {
        creation cr = _game.Scene.FindObjectOfType<creation>()!;
        cr.creation_data.is_static = true;
        _game.Cons.cur_creation = cr;
        SceneObject placed = Place(cr, part, PlacementAnchor(cr.root_cube_inst!, Vector3.UnitY));
        // The load hangs on the object that owns the `joint` component, not on the placed part as
        // a whole, so it should move with that half.
        joint j = placed.GetComponentInChildren<joint>()!;
        SceneObject load = Place(cr, "cube", PlacementAnchor(j.Owner, Vector3.UnitZ));
        return (cr, j, load);
    }

    /// <summary>
    /// The direction is in the half's own space. Only anchors directly under the half count, which
    /// keeps out those nested deeper, and 0.99 allows about 8 degrees of deviation. With no such
    /// anchor, `First` throws.
    /// </summary>
    private static SceneObject PlacementAnchor(SceneObject half, Vector3 direction) =>
        half.GetComponentsInChildren<anhor>().Select(a => a.Owner)
            .First(a => a.Parent == half && Vector3.Dot(half.InverseTransformDirection(a.Up), direction) > 0.99f);

    private SceneObject Place(creation cr, string name, SceneObject anchor)
    {
        var cons = _game.Cons;
        cons.cur_obj = cons.all_objs.Single(t => t.Name == name);
        SceneObject ghost = _game.Scene.CreateObject("ghost");
        ghost.SetPositionAndRotation(anchor.Position, anchor.Rotation);
        // The preview object carries the pose for the new part, so it must stand at the anchor
        // before `CreateObject` runs and can be destroyed only afterwards.
        cons.object_preview = ghost;
        SceneObject part = cons.CreateObject(cr, null)!;
        _game.Scene.Destroy(ghost);
        return part;
    }

    [Theory]
    [InlineData("joint_fixed", JointType.Fixed)]
    [InlineData("hinge", JointType.Ang_lim_control)]
    [InlineData("hinge_free", JointType.Ang_lim_free)]
    [InlineData("motor", JointType.Ang_free)]
    [InlineData("slider", JointType.Linear)]
    [InlineData("spring", JointType.Spring)]
    [InlineData("suspension", JointType.spring_free)]
    [InlineData("hingle", JointType.hingle)]
    public void Each_jointed_part_links_its_moving_half_with_what_it_carries_to_the_root(string part, JointType kind)
    {
        var (cr, j, load) = Build(part);
        Assert.Equal(kind, j.type);

        cr.InitCreation();

        RigidBody root = cr.root_cube_inst!.GetComponent<RigidBody>()!;
        // Two bodies mean everything has merged into a root side and a moving side; the checks
        // below confirm that the load went to the moving one and `root_mesh` to the root.
        Assert.Equal(2, cr.Owner.GetComponentsInChildren<RigidBody>().Count);
        Assert.Same(j.my_body, load.GetComponentInParent<RigidBody>());
        Assert.Same(root, j.root_mesh!.GetComponentInParent<RigidBody>());
        ConfigurableJoint cj = Assert.Single(cr.Owner.GetComponentsInChildren<ConfigurableJoint>());
        Assert.Same(j.my_body!.Owner, cj.Owner);
    }

    [Theory]
    [InlineData("hinge_free", true)]
    [InlineData("joint_fixed", false)]
    [InlineData("hinge", false)]
    public void A_load_to_one_side_swings_a_free_hinge_down_and_leaves_a_fixed_or_held_one(string part, bool swings)
    {
        var (cr, j, load) = Build(part);
        cr.InitCreation();
        // Read after assembly, so the angle measures only what the load does during the run.
        Quaternion start = j.Owner.Rotation;
        _game.Host.RunSeconds(1.5f);
        float turned = Rotations.Angle(start, j.Owner.Rotation);
        if (swings) Assert.True(turned > 20f, $"{part} turned only {turned} degrees");
        else Assert.True(turned < 3f, $"{part} turned {turned} degrees");
        // In free fall the load would drop about 11 units in 1.5 s, so this bound tells a swinging
        // load from one that came off.
        Assert.True(load.Position.Y > -5f, "the load stays on the creation");
    }
}

using System.Numerics;
using Quorvix.Game.Physics;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.Physics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Tests.Physics;

/// <summary>
/// Thirty parts worked through by hand: the root block with a row of nine blocks along +X and a
/// branch of four along +Z; a hinge on the third row block carrying a stack of eight heavy
/// blocks; a hinge on the far end of the row, lying along +X, carrying three blocks; a pair of
/// blocks touching nothing; and a spring part touching nothing.
/// </summary>
public class MixedCreationTests
{
    private static readonly Quaternion AlongX = Rotations.Euler(0, 0, -90);

    private readonly PartKit _kit = new();
    private readonly List<SceneObject> _row = [], _branch = [], _stack = [], _arm = [], _pair = [];
    private readonly joint _lift, _side, _loose;

    public MixedCreationTests()
    {
        for (int x = 1; x <= 9; x++) _row.Add(_kit.Cube(new Vector3(x, 0, 0)));
        for (int z = 1; z <= 4; z++) _branch.Add(_kit.Cube(new Vector3(1, 0, z)));
        _lift = _kit.Jointed(new Vector3(3, 1, 0), JointType.Ang_lim_control);
        for (int y = 2; y <= 9; y++) _stack.Add(_kit.Cube(new Vector3(3, y, 0), mass: 5));
        _side = _kit.Jointed(new Vector3(9.5f, 0.5f, 0), JointType.Ang_free, AlongX);
        for (int x = 0; x < 3; x++) _arm.Add(_kit.Cube(new Vector3(10.5f + x, 0.5f, 0), up: AlongX));
        _pair.Add(_kit.Cube(new Vector3(0, 0, 6)));
        _pair.Add(_kit.Cube(new Vector3(0, 0, 7)));
        _loose = _kit.Jointed(new Vector3(-5, 0, 0), JointType.Spring);
        Assert.Equal(30, _kit.Creation.creation_objects.Count);
        _kit.Creation.InitCreation();
    }

    [Fact]
    public void Parts_end_up_in_the_six_bodies_worked_out_by_hand()
    {
        RigidBody main = _kit.Root.GetComponent<RigidBody>()!;
        RigidBody pair = _pair[0].GetComponent<RigidBody>()!;
        RigidBody looseBase = _loose.root_mesh!.GetComponent<RigidBody>()!;
        Assert.Equal(
            new HashSet<RigidBody> { main, _lift.my_body!, _side.my_body!, pair, looseBase, _loose.my_body! },
            _kit.Bodies().ToHashSet());

        Assert.All(_row.Concat(_branch).Append(_lift.root_mesh!).Append(_side.root_mesh!), p => Assert.Same(main, PartKit.BodyOf(p)));
        Assert.All(_stack, p => Assert.Same(_lift.my_body, PartKit.BodyOf(p)));
        Assert.All(_arm, p => Assert.Same(_side.my_body, PartKit.BodyOf(p)));
        Assert.Same(pair, PartKit.BodyOf(_pair[1]));

        // Gathered masses: 13 blocks on the root, 8 × 5 on the lift, 3 on the arm, 1 on the pair; each body adds its own 1.
        Assert.Equal(30f, main.Mass);
        Assert.Equal(42f, _lift.my_body!.Mass);
        Assert.All(new[] { _side.my_body!, pair, looseBase, _loose.my_body! }, b => Assert.Equal(30f, b.Mass));
        Assert.All(_kit.Bodies(), b => Assert.False(b.IsKinematic));
    }

    [Fact]
    public void Three_joints_hold_at_their_joint_objects()
    {
        RigidBody main = _kit.Root.GetComponent<RigidBody>()!;
        var expected = new[]
        {
            (_lift.my_body!, main, new Vector3(3, 1.4f, 0)),
            (_side.my_body!, main, new Vector3(9.9f, 0.5f, 0)),
            (_loose.my_body!, _loose.root_mesh!.GetComponent<RigidBody>()!, new Vector3(-5, 0.4f, 0)),
        };
        List<ConfigurableJoint> joints = _kit.Joints();
        Assert.Equal(3, joints.Count);
        foreach (var (moving, connected, at) in expected)
        {
            ConfigurableJoint cj = Assert.Single(joints, j => j.Owner == moving.Owner);
            Assert.Same(connected, cj.ConnectedBody);
            Assert.True(Vector3.Distance(at, cj.Owner.TransformPoint(cj.Anchor)) < 1e-4f, $"{moving.Owner.Name} holds at {cj.Owner.TransformPoint(cj.Anchor)}");
        }
    }
}

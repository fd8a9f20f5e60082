using System.Numerics;
using Quorvix.Platform.Physics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Physics;

/// <summary>
/// A jointed part's joint: the body its moving half rides on and the physical joint to the body
/// of its base half. Gathering and body creation come with creation assembly; this holds the
/// physical-joint step.
/// </summary>
public partial class joint : Component, ICollisionReceiver
{
    public JointParams joint_params = new();
    public float body_mass = 1;
    public List<SceneObject> checked_objects = [];
    public joint? connected_joint;
    public bool captured;
    public joint? captured_joint;
    public JointType type;
    public RigidBody? my_body;
    public SceneObject? root_mesh;
    public Vector3 anhor_pos;
    public bool is_static;
    /// <summary>The wheels under this joint's object, for their ground contacts.</summary>
    public WheelColliderSource[] wheels = [];

    protected override void Awake() => root_mesh = Owner.Parent;

    // The body's contacts tell its wheels whether they touch the ground.
    void ICollisionReceiver.OnCollisionEnter(Collision collision) => WheelColliderSource.RelayContacts(wheels, collision);

    void ICollisionReceiver.OnCollisionStay(Collision collision) => WheelColliderSource.RelayContacts(wheels, collision);

    /// <summary>
    /// Links this joint's body to <paramref name="b"/>'s body (the world when it has none) with
    /// the joint of this kind, and binds the base half's controlled-part component to it. Root
    /// joints and parts whose halves share one body get no joint.
    /// </summary>
    public void AddPhysJoint(joint? b)
    {
        if (type == JointType.Root || my_body is null || my_body == b?.my_body) return;
        ConfigurableJoint? cj = joint_creator.CreateJoint(type, my_body, b?.my_body, anhor_pos, joint_params);
        if (root_mesh?.GetComponent<IPartControl>() is { } control) control.InitJoint(cj, my_body, this);
    }
}

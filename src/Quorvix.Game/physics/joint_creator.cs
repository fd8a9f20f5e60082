/*
 * Builds the physical joint that ties a joint's body to the body it stands on. AddPhysJoint calls
 * CreateJoint once my_body has been set, and CreateJoint picks a creator by kind. Each creator
 * starts from Make, directly or through CreateSwing, which adds the component with its axes locked
 * apart from the two motions passed in; the creator then sets the limits and drives its kind
 * needs. The finished joint goes back to AddPhysJoint, which hands it to the part's control.
 */
using System.Numerics;
using Quorvix.Platform.Physics;

namespace Quorvix.Game.Physics;

/// <summary>Turns a joint kind and its settings into a configurable joint between two bodies.</summary>
public static class joint_creator
{
    /// <summary>The stiff drive that holds a controlled axis at its target.</summary>
    private static readonly JointDrive Stiff = new(1_000_000f, 1_000f, 1_000_000f);

    /// <summary>
    /// Makes the joint of kind <paramref name="t"/> on <paramref name="root_boby"/>'s object,
    /// connected to <paramref name="connected_body"/> (none: the world). Returns it, or none for
    /// <see cref="JointType.Fixed"/> (whose joint is still made) and for kinds outside 1…9.
    /// </summary>
    public static ConfigurableJoint? CreateJoint(JointType t, RigidBody root_boby, RigidBody? connected_body, Vector3 anhor_pos, JointParams jp)
    {
        switch (t)
        {
            // The joint is made but dropped from the result, so the part's control gets null in
            // InitJoint and has nothing to drive.
            case JointType.Fixed: CreateFixed(root_boby, connected_body, anhor_pos, jp); return null;
            case JointType.Linear: return CreateControledLinear(root_boby, connected_body, anhor_pos, jp);
            case JointType.Ang_control: return CreateAngularControled(root_boby, connected_body, anhor_pos, jp);
            case JointType.Ang_free: return CreateAngularFree(root_boby, connected_body, anhor_pos, jp);
            case JointType.Ang_lim_control: return CreateAngularLimitedControled(root_boby, connected_body, anhor_pos, jp);
            case JointType.Ang_lim_free: return CreateAngularLimitedFree(root_boby, connected_body, anhor_pos, jp);
            case JointType.Spring: return CreateSpring(root_boby, connected_body, anhor_pos, jp);
            case JointType.spring_free: return CreateSpringFree(root_boby, connected_body, anhor_pos, jp);
            case JointType.hingle: return CreateHinge(root_boby, connected_body, anhor_pos, jp);
            // AddPhysJoint returns early for Root, so that kind does not reach this switch from
            // there.
            default: return null;
        }
    }

    public static ConfigurableJoint CreateFixed(RigidBody body, RigidBody? connected, Vector3 anchor, JointParams jp) =>
        Make(body, connected, anchor, jp, x: JointMotion.Locked, angularX: JointMotion.Locked);

    /// <summary>
    /// Sliding along the axis has no limit here, since min_value and max_value are not read; only
    /// the drive's target holds the position.
    /// </summary>
    public static ConfigurableJoint CreateControledLinear(RigidBody body, RigidBody? connected, Vector3 anchor, JointParams jp)
    {
        ConfigurableJoint j = Make(body, connected, anchor, jp, x: JointMotion.Free, angularX: JointMotion.Locked);
        j.XDrive = Stiff;
        return j;
    }

    public static ConfigurableJoint CreateAngularControled(RigidBody body, RigidBody? connected, Vector3 anchor, JointParams jp)
    {
        ConfigurableJoint j = Make(body, connected, anchor, jp, x: JointMotion.Locked, angularX: JointMotion.Free);
        j.AngularXDrive = Stiff;
        return j;
    }

    /// <summary>No spring, damper 1: a velocity motor whose torque is the speed difference, capped at <c>max_forse</c>.</summary>
    public static ConfigurableJoint CreateAngularFree(RigidBody body, RigidBody? connected, Vector3 anchor, JointParams jp)
    {
        ConfigurableJoint j = Make(body, connected, anchor, jp, x: JointMotion.Locked, angularX: JointMotion.Free);
        // With damper 1, a speed 20 off the target asks for a torque of 20; a max_forse of 5 holds
        // it at 5.
        j.AngularXDrive = new JointDrive(0f, 1f, jp.max_forse);
        return j;
    }

    public static ConfigurableJoint CreateAngularLimitedControled(RigidBody body, RigidBody? connected, Vector3 anchor, JointParams jp)
    {
        // Limited takes effect through the low and high limits set next; the drive can push
        // towards a target beyond them, but the limits bound the turn.
        ConfigurableJoint j = Make(body, connected, anchor, jp, x: JointMotion.Locked, angularX: JointMotion.Limited);
        j.LowAngularXLimit = new SoftJointLimit(jp.min_value);
        j.HighAngularXLimit = new SoftJointLimit(jp.max_value);
        j.AngularXDrive = Stiff;
        return j;
    }

    /// <summary>A drive with neither spring nor damper: it never pulls.</summary>
    public static ConfigurableJoint CreateAngularLimitedFree(RigidBody body, RigidBody? connected, Vector3 anchor, JointParams jp)
    {
        ConfigurableJoint j = Make(body, connected, anchor, jp, x: JointMotion.Locked, angularX: JointMotion.Free);
        j.AngularXDrive = new JointDrive(0f, 0f, 1_000_000f);
        return j;
    }

    public static ConfigurableJoint CreateSpring(RigidBody body, RigidBody? connected, Vector3 anchor, JointParams jp)
    {
        ConfigurableJoint j = Make(body, connected, anchor, jp, x: JointMotion.Limited, angularX: JointMotion.Locked);
        j.LinearLimit = new SoftJointLimit(jp.max_value);
        // Here force is the spring's stiffness and max_forse the cap. At rest 0.5 from the target,
        // a force of 200 asks for 100, and a max_forse of 50 cuts that to 50.
        j.XDrive = new JointDrive(jp.force, jp.dump, jp.max_forse);
        return j;
    }

    /// <summary>
    /// The springs belong to the swing's limits, not to a drive, so nothing pulls the part back
    /// while it is inside its range.
    /// </summary>
    public static ConfigurableJoint CreateSpringFree(RigidBody body, RigidBody? connected, Vector3 anchor, JointParams jp)
    {
        ConfigurableJoint j = CreateSwing(body, connected, anchor, jp);
        j.AngularXLimitSpring = new SoftJointLimitSpring(jp.force, jp.dump);
        j.AngularYZLimitSpring = new SoftJointLimitSpring(jp.force, jp.dump);
        return j;
    }

    public static ConfigurableJoint CreateHinge(RigidBody body, RigidBody? connected, Vector3 anchor, JointParams jp) =>
        CreateSwing(body, connected, anchor, jp);

    /// <summary>
    /// X turns between min_value and max_value, while Y takes max_value alone: with -30 and 45, X
    /// runs from -30 to 45 and Y is limited by 45. Angular Z stays locked from Make.
    /// </summary>
    private static ConfigurableJoint CreateSwing(RigidBody body, RigidBody? connected, Vector3 anchor, JointParams jp)
    {
        ConfigurableJoint j = Make(body, connected, anchor, jp, x: JointMotion.Locked, angularX: JointMotion.Limited);
        j.AngularYMotion = JointMotion.Limited;
        j.LowAngularXLimit = new SoftJointLimit(jp.min_value);
        j.HighAngularXLimit = new SoftJointLimit(jp.max_value);
        j.AngularYLimit = new SoftJointLimit(jp.max_value);
        return j;
    }

    /// <summary>The set-up every creator shares: y, z, angular Y and Z locked until the creator says otherwise.</summary>
    private static ConfigurableJoint Make(RigidBody body, RigidBody? connected, Vector3 anchor, JointParams jp, JointMotion x, JointMotion angularX)
    {
        // Each call adds another joint component. One body's object can hold several, because
        // captured joints share their carrier's body.
        var j = body.Owner.AddComponent<ConfigurableJoint>();
        j.ConnectedBody = connected;
        // Anchor and axis are read in the frame of the object holding the body. For a captured
        // joint, CreateBodies has already rewritten both into the carrier's frame, so it must run
        // first.
        j.Anchor = anchor;
        j.Axis = jp.axis;
        j.SecondaryAxis = new Vector3(1, 0, 0);
        j.XMotion = x;
        j.YMotion = JointMotion.Locked;
        j.ZMotion = JointMotion.Locked;
        j.AngularXMotion = angularX;
        j.AngularYMotion = JointMotion.Locked;
        j.AngularZMotion = JointMotion.Locked;
        return j;
    }
}

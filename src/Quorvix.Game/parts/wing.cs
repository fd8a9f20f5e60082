using System.Numerics;
using Quorvix.Game.Physics;
using Quorvix.Platform.Physics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Parts;

/// <summary>
/// A wing: its motion through the air against its up side pushes its body up (with it, down), in
/// proportion to how far it moved in the step, with a small drag against the motion. As a spoiler
/// (<see cref="is_spoiler"/>) its angle is fixed, so it presses down whichever way it moves.
/// </summary>
public sealed class wing : Component, IAssemblyHook
{
    /// <summary>Size of the drag against a moving wing.</summary>
    public const float Drag = 0.1f;

    public RigidBody? root_body;
    public float force = 1f;
    public Vector3 wing_velosity;
    public Vector3 old_wing_position;
    public Vector3 wing_center;
    public Vector3 wing_position;
    public float attack_angle;
    public Vector3 traction;
    public bool is_spoiler;
    public float spoiler_angle = 0.25f;

    public void GetRootBody()
    {
        wing_position = old_wing_position = Owner.TransformPoint(wing_center);
        if (Owner.Find("center") is { } center) wing_center = center.LocalPosition;
        root_body = GetComponentInParent<RigidBody>();
    }

    void IAssemblyHook.OnAssembled(creation assembled) => GetRootBody();

    protected override void FixedUpdate()
    {
        if (root_body is null || root_body.IsDestroyed) return;
        wing_position = Owner.TransformPoint(wing_center);
        wing_velosity = wing_position - old_wing_position;
        old_wing_position = wing_position;
        float moved = wing_velosity.Length();
        Vector3 heading = moved > 1e-5f ? wing_velosity / moved : Vector3.Zero;
        attack_angle = is_spoiler ? spoiler_angle : Vector3.Dot(heading, Owner.Up);
        // Scaled by how upright the face is: an upside-down wing falling would otherwise be pushed
        // down along its fall, faster every step.
        traction = -Vector3.UnitY * attack_angle * moved * force * Owner.Up.Y;
        root_body.AddForceAtPosition(traction, wing_position);
        root_body.AddForceAtPosition(-Drag * heading, wing_position);
    }
}

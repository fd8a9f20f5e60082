using System.Numerics;
using Quorvix.Platform.Physics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Physics;

/// <summary>
/// A simple wheel for ready-made vehicles: a ring of rays in the wheel's local XY plane finds the
/// ground, and every hit pushes the body on the topmost ancestor like a damped spring. It holds the
/// body up; it does not drive, brake or steer.
/// </summary>
public sealed class RaycastWheelSimple : Component
{
    public SceneObject? graphic;
    public int rays_count = 10;
    public float mass = 1f;
    public float radius = 1f;
    public float maxSuspension = 0.2f;
    public float spring = 100f;
    public float damper;
    public float wheelAngle;
    public float circumference;
    public float contactPatchArea;
    public RigidBody? parent;
    public bool grounded;

    public bool IsGrounded => grounded;

    protected override void Awake()
    {
        circumference = 2f * MathF.PI * radius;
        parent = Topmost().GetComponent<RigidBody>();
    }

    protected override void FixedUpdate()
    {
        // A wheel whose vehicle has no body has nothing to push.
        if (parent is null || parent.IsDestroyed) return;
        PhysicsSystem physics = PhysicsSystem.Of(Scene);
        float reach = radius + maxSuspension;
        for (int i = 0; i < rays_count; i++)
        {
            float a = 2f * MathF.PI / rays_count * i;
            Vector3 d = Owner.TransformDirection(new Vector3(MathF.Cos(a), MathF.Sin(a), 0f));
            grounded = false;
            if (!GroundHit(physics, d, reach, out RaycastHit hit)) continue;
            grounded = true;
            Vector3 v = parent.GetPointVelocity(hit.Point);
            Vector3 vUp = Owner.TransformDirection(new Vector3(0f, Owner.InverseTransformDirection(v).Y, 0f));
            Vector3 vSide = Owner.TransformDirection(new Vector3(parent.Owner.InverseTransformDirection(v).X, 0f, 0f));
            float compression = 1f - hit.Distance / reach;
            // The sideways term resists the slide: pushing along it would speed every drift up without end.
            parent.AddForceAtPosition(-damper * vUp - compression * spring * d - vSide, hit.Point);
        }
    }

    /// <summary>The nearest hit on anything but the vehicle's own body.</summary>
    private bool GroundHit(PhysicsSystem physics, Vector3 d, float reach, out RaycastHit hit)
    {
        foreach (RaycastHit h in physics.RaycastAll(Owner.Position, d, reach))
            if (h.RigidBody != parent) { hit = h; return true; }
        hit = default;
        return false;
    }

    private SceneObject Topmost()
    {
        SceneObject top = Owner;
        while (top.Parent is { } up) top = up;
        return top;
    }
}

using System.Numerics;
using Quorvix.Game.Physics;
using Quorvix.Platform.Physics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Parts;

/// <summary>A lifter: always on, it cancels gravity on its own weight share and adds a small push along <see cref="fly_dir"/>.</summary>
public sealed class fly_force : Component, IAssemblyHook
{
    public RigidBody? root_body;
    public Vector3 fly_dir = Vector3.UnitY;
    public float fly_force_multipler = 1f;
    public Vector3 gravity;
    public Vector3 force;
    public Vector3 local_pos;

    protected override void Start() => gravity = -PhysicsSystem.Of(Scene).Gravity;

    public void FlyGetRootBody() => root_body = GetComponentInParent<RigidBody>();

    void IAssemblyHook.OnAssembled(creation assembled) => FlyGetRootBody();

    protected override void FixedUpdate()
    {
        if (root_body is null || root_body.IsDestroyed) return;
        force = fly_dir + gravity * fly_force_multipler;
        root_body.AddForceAtPosition(force, Owner.Position);
    }
}

using System.Numerics;
using Quorvix.Platform.Physics;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Combat;

/// <summary>A rocket carried on a launcher: inert until <see cref="Lanch"/>, then it flies straight on and bursts on the first receiver in reach.</summary>
public sealed class rocket : Projectile
{
    public float speed = 10f;
    public int damage = 10;
    public float radius = 5f;
    public bool is_lanched;
    public SceneObject? explosion_effect;

    /// <summary>Leaves the launcher whose collider is <paramref name="c"/> and flies.</summary>
    public void Lanch(Collider? c)
    {
        if (is_lanched) return;
        FiredBy(Owner);
        if (Owner.GetComponentInChildren<ParticleEmitter>(includeInactive: true) is { } exhaust)
        {
            exhaust.Owner.SetActive(true);
            exhaust.Play();
        }
        Owner.SetParent(null, keepWorldPose: true);
        RigidBody rb = Owner.GetComponent<RigidBody>() ?? Owner.AddComponent<RigidBody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        if (c is not null)
            foreach (Collider own in Owner.GetComponentsInChildren<Collider>()) PhysicsSystem.Of(Scene).IgnoreCollision(own, c);
        is_lanched = true;
    }

    protected override void Update()
    {
        if (is_lanched) TravelTo(Owner.Position + Owner.Forward * (speed * Time.DeltaTime));
    }

    protected override void Impact(Collider other)
    {
        if (!is_lanched || FirstReceiver(Owner.Position, radius) is not { } receiver) return;
        receiver.AddDamage(damage);
        Effects.Spawn(Scene, explosion_effect, Owner.Position, Quaternion.Identity);
        Scene.Destroy(Owner);
    }
}

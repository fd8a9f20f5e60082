/*
 * Steers a projectile at a target that SetTarget hands over. Until then Update does nothing;
 * afterwards each frame turns the rocket part of the way and moves it along its own forward axis,
 * so it flies a curve. The base class's sweep calls Impact on a strike.
 */
using System.Numerics;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.Physics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Combat;

/// <summary>A homing rocket: waits for a target, then turns towards it; when the target is gone it keeps its last heading.</summary>
public sealed class autoaim_rocket : Projectile
{
    public SceneObject? target;
    public float speed = 15f;
    public float rotation_speed = 2f;
    public int damage = 10;
    public float radius = 10f;
    public float time_to_destroy = 60f;
    public SceneObject? explosion_effect;
    public Vector3 dir_vector;
    public Quaternion temp_quat = Quaternion.Identity;
    public bool init;

    protected override void Start()
    {
        // Keep removes a projectile older than max_life, so the default 30 is raised to 60 here;
        // otherwise the base cap would end the flight first.
        max_life = MathF.Max(max_life, time_to_destroy);
        StartRoutine(Expire());
    }

    private IEnumerator<object?> Expire()
    {
        yield return Wait.Seconds(time_to_destroy);
        Scene.Destroy(Owner);
    }

    public void SetTarget(SceneObject g)
    {
        init = true;
        target = g;
    }

    protected override void Update()
    {
        if (!init) return;
        if (SceneObject.IsAlive(target) && !target!.IsDestroyRequested)
        {
            Vector3 to = target.Position - Owner.Position;
            // A target at almost the same position gives no usable direction, and normalizing a
            // zero vector yields NaN, so the last heading stays.
            if (to.LengthSquared() > 1e-8f) dir_vector = Vector3.Normalize(to);
        }
        if (dir_vector.LengthSquared() > 0f)
        {
            temp_quat = Rotations.LookRotation(dir_vector, Vector3.UnitY);
            // The cap stops a long frame from overshooting: at rotation_speed 2, a 0.6 s frame
            // gives 1.2, cut to 1.
            Owner.Rotation = Rotations.Nlerp(Owner.Rotation, temp_quat, MathF.Min(1f, rotation_speed * Time.DeltaTime));
        }
        TravelTo(Owner.Position + Owner.Forward * (speed * Time.DeltaTime));
    }

    protected override void Impact(Collider other)
    {
        // With no live receiver in reach the rocket is not spent, and TravelTo carries it on.
        if (FirstReceiver(Owner.Position, radius) is not { } receiver) return;
        receiver.AddDamage(damage);
        Effects.Spawn(Scene, explosion_effect, Owner.Position, Quaternion.Identity);
        Scene.Destroy(Owner);
    }
}

using Quorvix.Platform.Physics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Combat;

/// <summary>
/// A shell or bullet. It flies itself (<see cref="translate"/>) or is a physical body pushed once.
/// With <see cref="destroy"/> it arms after 0.2 s and is gone 3 s later; unarmed, it never deals damage.
/// </summary>
public sealed class bullet_damage : Projectile
{
    public const float ArmDelay = 0.2f, ArmedLife = 3f;

    public float speed = 10f;
    public bool translate = true;
    public float forse = 10f;
    public RigidBody? body;
    public float radius = 5f;
    public int damage = 1;
    public SceneObject? hit_effect;
    public bool destroy;
    public bool can_damage;

    protected override void Start()
    {
        if (!translate)
        {
            body ??= GetComponent<RigidBody>();
            body?.AddForce(Owner.Forward * forse, ForceMode.Impulse);
        }
        if (destroy) StartRoutine(ArmAndExpire());
    }

    private IEnumerator<object?> ArmAndExpire()
    {
        yield return Wait.Seconds(ArmDelay);
        can_damage = true;
        yield return Wait.Seconds(ArmedLife);
        Scene.Destroy(Owner);
    }

    protected override void Update()
    {
        if (translate) TravelTo(Owner.Position + Owner.Forward * (speed * Time.DeltaTime));
        else SweepSinceLastFrame();
    }

    protected override void Impact(Collider other)
    {
        if (!can_damage) return;
        if (FirstReceiver(Owner.Position, radius) is { } receiver)
        {
            receiver.AddDamage(damage);
            Scene.Destroy(Owner);
        }
        else Effects.Spawn(Scene, hit_effect, Owner.Position, System.Numerics.Quaternion.Identity);
    }
}

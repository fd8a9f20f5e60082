using System.Numerics;
using Quorvix.Game.Physics;
using Quorvix.Platform.Physics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Combat;

/// <summary>
/// What every flying projectile shares. It remembers the creation that fired it and never strikes
/// or damages that creation; it sweeps a ray over each frame's travel so a fast shot cannot pass
/// through a thin target between two physics steps; and it is removed when it leaves the world or
/// outlives <see cref="max_life"/>, so a long fight does not pile up objects.
/// </summary>
public abstract class Projectile : Component, ITriggerReceiver
{
    /// <summary>Beyond this distance from the world's centre, or this far below it, a projectile is gone.</summary>
    public const float WorldLimit = 1500f, FloorLimit = -200f;

    /// <summary>A cap on any projectile's flight, also those whose own rules never end it.</summary>
    public float max_life = 30f;

    /// <summary>The root of the creation (or object) that fired it.</summary>
    public SceneObject? firer;

    private float _age;
    private Vector3 _last;
    private bool _placed;

    /// <summary>The shot came from <paramref name="shooter"/>: its creation, if it is on one, is spared.</summary>
    public void FiredBy(SceneObject shooter) => firer = shooter.GetComponentInParent<creation>()?.Owner ?? TopOf(shooter);

    private static SceneObject TopOf(SceneObject o)
    {
        while (o.Parent is not null) o = o.Parent;
        return o;
    }

    protected abstract void Impact(Collider other);

    public void OnTriggerEnter(Collider other)
    {
        if (Striking(other)) Impact(other);
    }

    /// <summary>True when <paramref name="c"/> may be struck: not the projectile itself, not a trigger, not its firer.</summary>
    protected bool Striking(Collider c) =>
        !c.IsTrigger && !c.Owner.IsDescendantOf(Owner) && c.Owner != Owner && !IsFirers(c.Owner);

    protected bool IsFirers(SceneObject o) => firer is not null && (o == firer || o.IsDescendantOf(firer));

    /// <summary>The receiver nearest <paramref name="at"/> within <paramref name="radius"/> that is not the firer's; nearest first, so the struck object is the one hurt.</summary>
    protected creation_damage? FirstReceiver(Vector3 at, float radius) => Receivers(at, radius).FirstOrDefault();

    /// <summary>Each collider within <paramref name="radius"/> that leads to a live receiver, nearest first (a receiver reached through two colliders comes twice).</summary>
    protected IEnumerable<creation_damage> Receivers(Vector3 at, float radius)
    {
        PhysicsSystem physics = PhysicsSystem.Of(Scene);
        foreach (Collider c in physics.OverlapSphere(at, radius).OrderBy(c => Vector3.DistanceSquared(c.Owner.Position, at)))
            if (!IsFirers(c.Owner) && creation_damage.Of(c) is { IsLive: true } r) yield return r;
    }

    /// <summary>Moves to <paramref name="next"/>, striking the first thing on the way; false when the projectile is gone.</summary>
    protected bool TravelTo(Vector3 next)
    {
        if (!Sweep(Owner.Position, next)) return false;
        Owner.Position = next;
        return Keep();
    }

    /// <summary>For projectiles moved by physics: strikes what the body passed through since the last frame.</summary>
    protected bool SweepSinceLastFrame()
    {
        Vector3 now = Owner.Position;
        bool alive = !_placed || Sweep(_last, now);
        _placed = true;
        _last = Owner.Position;
        return alive && Keep();
    }

    private bool Sweep(Vector3 from, Vector3 to)
    {
        Vector3 step = to - from;
        float length = step.Length();
        if (!(length > 1e-5f)) return true;
        foreach (RaycastHit hit in PhysicsSystem.Of(Scene).RaycastAll(from, step / length, length))
        {
            if (!Striking(hit.Collider)) continue;
            Owner.Position = hit.Point;
            Impact(hit.Collider);
            return !Owner.IsDestroyRequested;
        }
        return true;
    }

    /// <summary>Ages the projectile; removes it when it is too old or out of the world.</summary>
    protected bool Keep()
    {
        _age += Time.DeltaTime;
        Vector3 p = Owner.Position;
        bool lost = _age > max_life || p.Y < FloorLimit || p.LengthSquared() > WorldLimit * WorldLimit || !float.IsFinite(p.X + p.Y + p.Z);
        if (lost) Scene.Destroy(Owner);
        return !lost && !Owner.IsDestroyRequested;
    }
}

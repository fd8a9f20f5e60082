using System.Numerics;
using System.Runtime.CompilerServices;
using Quorvix.Platform.Physics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Physics;

/// <summary>
/// A body of water: a box whose top face, at its object's height, is the surface. Each physics
/// step every dynamic body with box or sphere colliders in it is lifted by the water its colliders
/// push aside and slowed by water drag, and wheels are told when they are in it (for spray).
/// </summary>
public sealed class water_volume : Component
{
    public const string Tag = "Water Volume";

    /// <summary>Mass per cubic unit. A block weighs 1 but a body at least 30, so water is dense enough that a few blocks float a body.</summary>
    public const float WaterDensity = 20f;

    /// <summary>Water drag on level motion, per unit of speed and of water pushed aside: a hull glides.</summary>
    public const float WaterDrag = 1.5f;

    /// <summary>Drag on rising and sinking, much stronger, so a floating body settles instead of bobbing out of the water.</summary>
    public const float HeaveDrag = 6f;

    /// <summary>Width and length of the water (x, z) and its depth below the surface (y).</summary>
    public Vector3 Size = new(60, 6, 60);

    private static readonly ConditionalWeakTable<Scene, List<water_volume>> Volumes = new();
    private readonly HashSet<WheelColliderSource> _wet = [];

    public float Surface => Owner.Position.Y;

    protected override void OnEnable()
    {
        List<water_volume> list = Volumes.GetOrCreateValue(Scene);
        lock (list) list.Add(this);
    }

    protected override void OnDisable()
    {
        if (!Volumes.TryGetValue(Scene, out List<water_volume>? list)) return;
        lock (list) list.Remove(this);
        foreach (WheelColliderSource wheel in _wet) if (!wheel.IsDestroyed) wheel.SetInWater(false);
        _wet.Clear();
    }

    /// <summary>Whether a world point is below the surface of any water in the scene.</summary>
    public static bool IsUnderWater(Scene scene, Vector3 point)
    {
        if (!Volumes.TryGetValue(scene, out List<water_volume>? list)) return false;
        lock (list)
            foreach (water_volume w in list)
                if (w.Contains(point)) return true;
        return false;
    }

    public bool Contains(Vector3 point)
    {
        Vector3 local = point - Owner.Position;
        return local.Y < 0f && local.Y > -Size.Y && MathF.Abs(local.X) <= Size.X * 0.5f && MathF.Abs(local.Z) <= Size.Z * 0.5f;
    }

    protected override void FixedUpdate()
    {
        PhysicsSystem physics = PhysicsSystem.Of(Scene);
        Vector3 half = Size * 0.5f;
        Vector3 center = Owner.Position - new Vector3(0, half.Y, 0);
        foreach (Collider c in physics.OverlapBox(center, half, Quaternion.Identity))
        {
            if (c.IsTrigger || c.AttachedRigidbody is not { IsKinematic: false } body) continue;
            Float(body, c, physics.Gravity.Length());
        }
        MarkWheels();
    }

    // Each collider is taken as an upright slab of its vertical extent: the share of it below the
    // surface gives the water pushed aside, which lifts at the middle of the wet part.
    private void Float(RigidBody body, Collider c, float g)
    {
        Matrix4x4 m = c.Owner.LocalToWorld;
        Vector3 ax = new(m.M11, m.M12, m.M13), ay = new(m.M21, m.M22, m.M23), az = new(m.M31, m.M32, m.M33);
        Vector3 mid;
        float halfHeight, volume;
        switch (c)
        {
            case BoxCollider box:
                Vector3 h = box.Size * 0.5f;
                mid = Vector3.Transform(box.Center, m);
                halfHeight = MathF.Abs(ax.Y) * h.X + MathF.Abs(ay.Y) * h.Y + MathF.Abs(az.Y) * h.Z;
                volume = box.Size.X * box.Size.Y * box.Size.Z * MathF.Abs(Vector3.Dot(ax, Vector3.Cross(ay, az)));
                break;
            case SphereCollider sphere:
                float r = sphere.Radius * MathF.Max(ax.Length(), MathF.Max(ay.Length(), az.Length()));
                mid = Vector3.Transform(sphere.Center, m);
                halfHeight = r;
                volume = 4f / 3f * MathF.PI * r * r * r;
                break;
            default:
                return;
        }
        if (halfHeight <= 0f || volume <= 0f) return;
        float bottom = mid.Y - halfHeight;
        float wet = Math.Clamp((Surface - bottom) / (2f * halfHeight), 0f, 1f);
        if (wet <= 0f) return;
        Vector3 at = new(mid.X, bottom + wet * halfHeight, mid.Z);
        float displaced = WaterDensity * volume * wet;
        body.AddForceAtPosition(new Vector3(0, displaced * g, 0), at);
        Vector3 v = body.GetPointVelocity(at);
        body.AddForceAtPosition(-displaced * new Vector3(WaterDrag * v.X, HeaveDrag * v.Y, WaterDrag * v.Z), at);
    }

    private void MarkWheels()
    {
        IReadOnlyList<WheelColliderSource> wheels = Scene.FindEnabled<WheelColliderSource>();
        for (int i = 0; i < wheels.Count; i++)
        {
            WheelColliderSource wheel = wheels[i];
            bool inWater = Contains(wheel.Owner.Position - new Vector3(0, wheel.m_wheelRadius, 0));
            if (inWater == _wet.Contains(wheel)) continue;
            if (inWater) _wet.Add(wheel);
            else _wet.Remove(wheel);
            wheel.SetInWater(inWater);
        }
    }
}

/*
 * Switches between two modes according to whether a target is held. Without one, Search keeps the
 * barrels stopped and runs ScanForEnemys at intervals; with one, Engage turns the axes, lets
 * Volley start the next barrel and drops the target once it is out of range. The barrels are
 * driven through weapon.SetFire, and the broadcast SetTarget hands them the same target.
 */
using System.Numerics;
using Quorvix.Game.Physics;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.Physics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Combat;

/// <summary>
/// An automatic turret: searches for the first creation in play within <see cref="scan_radius"/>,
/// turns towards it and starts its barrels one after another; all stop when the target is lost.
/// </summary>
public sealed class turel : Component, IMovingMesh
{
    public SceneObject? y_axis;
    public Vector3 y_axies_angles;
    public SceneObject? x_axis;
    public Vector3 x_axies_angles;
    public float max_x_angle = 60f;
    /// <summary>
    /// Awake shifts this by up to 0.4 either way, so the default 0.5 ends up between 0.1 and 0.9.
    /// </summary>
    public float enemy_scan_time = 0.5f;

    /// <summary>The head turns to aim, so it never joins its body's merged mesh.</summary>
    public SceneObject? MovingMesh => y_axis ?? Owner;
    public float enemy_scan_timer;
    public float scan_radius = 20f;
    public float stvol_range = 0.3f;
    public float stvol_timer;
    public int stvol_index;
    public SceneObject? target;
    public Vector3 dir_to_target;
    public Quaternion rot_to_target = Quaternion.Identity;
    /// <summary>
    /// All zeros means "not aimed yet": the first Engage then snaps straight to the target instead
    /// of blending, and later targets blend from the last aim.
    /// </summary>
    public Quaternion turel_rotation = new(0, 0, 0, 0);
    public float rotation_speed = 5f;
    public List<weapon> weapon_script = [];

    protected override void Awake()
    {
        // Spread the scans of several turrets over different frames.
        enemy_scan_time += (Random.Shared.NextSingle() * 2f - 1f) * 0.4f;
        if (weapon_script.Count == 0) weapon_script = Owner.GetComponentsInChildren<weapon>(includeInactive: true);
        y_axis ??= Owner;
        x_axis ??= y_axis;
    }

    protected override void Update()
    {
        if (target is not null && (!SceneObject.IsAlive(target) || target.IsDestroyRequested)) target = null;
        if (target is null) Search();
        else Engage();
    }

    private void Search()
    {
        // Repeating this every frame is harmless, because a weapon sends StopFire only if it was
        // firing.
        foreach (weapon w in weapon_script) w.SetFire(0f);
        enemy_scan_timer += Time.DeltaTime;
        if (enemy_scan_timer < enemy_scan_time) return;
        enemy_scan_timer = 0f;
        ScanForEnemys();
    }

    public void ScanForEnemys()
    {
        foreach (Collider c in PhysicsSystem.Of(Scene).OverlapSphere(Owner.Position, scan_radius))
        {
            if (c.Owner.GetComponentInParent<creation>() is not { inited: true }) continue;
            target = c.Owner;
            stvol_timer = 0f;
            stvol_index = 0;
            Owner.BroadcastMessage("SetTarget", target);
            return;
        }
    }

    private void Engage()
    {
        SceneObject t = target!;
        dir_to_target = t.Position - x_axis!.Position;
        if (dir_to_target.LengthSquared() > 1e-8f) rot_to_target = Rotations.LookRotation(dir_to_target, Vector3.UnitY);
        float blend = MathF.Min(1f, rotation_speed * Time.DeltaTime);
        turel_rotation = turel_rotation.LengthSquared() < 1e-8f ? rot_to_target : Rotations.Nlerp(turel_rotation, rot_to_target, blend);
        Vector3 e = Rotations.ToEuler(turel_rotation);
        e = new Vector3(Rotations.Wrap360(e.X), Rotations.Wrap360(e.Y), 0f);
        y_axies_angles.Y = e.Y;
        x_axies_angles.Y = e.Y;
        x_axies_angles.X = Tilt(e.X);
        // The yaw axis is written before the tilt axis because Awake may make them the same
        // object; the second write, which holds both yaw and tilt, must win.
        y_axis!.Rotation = Rotations.Euler(y_axies_angles);
        x_axis.Rotation = Rotations.Euler(x_axies_angles);
        Volley();
        if (Vector3.Distance(Owner.Position, t.Position) > scan_radius) target = null;
    }

    private float Tilt(float x)
    {
        // Angles run from 0 to 360, so a tilt below zero shows up above 180. With max_x_angle 60,
        // 350 stays, 280 becomes 300 and 90 becomes 60.
        if (x > 180f && x < 360f - max_x_angle) return 360f - max_x_angle;
        if (x < 180f && x > max_x_angle) return max_x_angle;
        return x;
    }

    private void Volley()
    {
        if (weapon_script.Count == 0) return;
        stvol_timer += Time.DeltaTime;
        if (stvol_timer < stvol_range) return;
        stvol_timer = 0f;
        if (stvol_index >= weapon_script.Count) stvol_index = 0;
        // A started barrel keeps firing until Search stops it, and starting it again does nothing.
        // With stvol_range 0.3, three barrels join in about 0.3, 0.6 and 0.9 s after the target is
        // found.
        weapon_script[stvol_index].SetFire(1f);
        stvol_index = (stvol_index + 1) % weapon_script.Count;
    }
}

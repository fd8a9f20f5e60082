using System.Numerics;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Presentation;

/// <summary>
/// Drives its object round a closed loop of way points (moving targets, traffic). The way points
/// are the children of its child "points", hidden at start. Steering mode turns towards the next
/// point and drives forward at a constant height; straight mode slides there without turning.
/// </summary>
public sealed class move_on_points : Component
{
    public List<Vector3> points = [];
    public Vector3 move_dir;
    public float speed = 5f;
    public int cur_point;
    public float max_dist_to_point;
    public bool need_rotate = true;
    public float rot_speed = 5f;
    public Vector3 look_dir;
    public Quaternion look_rot = Quaternion.Identity;

    protected override void Awake()
    {
        if (Owner.Find("points") is { } markers)
            foreach (SceneObject p in markers.Children.ToList())
            {
                points.Add(p.Position);
                p.SetActive(false);
            }
        if (points.Count == 0) return;
        cur_point = Math.Clamp(cur_point, 0, points.Count - 1);
        move_dir = points[cur_point] - Owner.Position;
    }

    protected override void Update()
    {
        if (points.Count == 0) return;
        float dt = Time.DeltaTime;
        Vector3 target = points[cur_point];
        if (need_rotate)
        {
            look_dir = target - Owner.Position;
            look_dir.Y = 0f;
            // Straight above or below there is no way to face; keep the heading.
            if (look_dir.LengthSquared() > 1e-8f)
            {
                look_rot = Rotations.LookRotation(look_dir, Vector3.UnitY);
                Owner.Rotation = Rotations.Nlerp(Owner.Rotation, look_rot, MathF.Min(1f, rot_speed * dt));
            }
            Owner.Position += Owner.Forward * (speed * dt);
        }
        else if (move_dir.LengthSquared() > 1e-12f)
        {
            // Never past the point: a long frame would otherwise carry it off the loop for good.
            float step = MathF.Min(speed * dt, Vector3.Distance(Owner.Position, target));
            Owner.Position += Vector3.Normalize(move_dir) * step;
        }
        if (Vector3.Distance(Owner.Position, target) < max_dist_to_point)
        {
            cur_point = (cur_point + 1) % points.Count;
            move_dir = points[cur_point] - Owner.Position;
        }
    }
}

using System.Numerics;
using Quorvix.Platform.Input;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.Physics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Presentation;

/// <summary>
/// The camera rig of building and play: it orbits a pivot (right button or one finger), pans the
/// pivot (middle button or two parallel fingers), zooms (wheel or pinch), follows a creation in
/// play and swings behind it while it travels. Its child "Camera" carries the camera.
/// </summary>
public sealed class orbit_cam : Component
{
    public float max_x = 80f;
    public float speed_rotation = 6f;
    public Vector3 angle_vector;
    public Vector3 mouse_delta;
    public Vector3 mouse_prev_pos;
    public SceneObject? cam;
    public Vector3 cam_local_pos;
    public float cam_zoom_speed = 1f;
    public Vector3 input_vector;
    public Vector3 cam_pos;
    public float cam_move_speed;
    public float input_sensetivity = 1f;
    public float touch_sensetivity = 1f;
    public float touch_zoom_value;
    public float start_touch_dist;
    public float old_touch_dist;
    public SceneObject? target;
    public RigidBody? target_body;
    public Vector3 target_velocity;
    public Vector3 prev_pos;
    public bool folow_angle;
    public float folow_time = 2f;
    public float timer;
    public bool folow;
    public bool can_root;
    /// <summary>Raised while a gizmo is dragged; given by the editor, which owns it.</summary>
    public SharedFlag? gizmo_drag;
    public bool aligment = true;

    /// <summary>Pitch of the swing behind a travelling creation, degrees downwards.</summary>
    public const float SwingPitch = 25f;
    /// <summary>The lowest manual pitch: the camera stays above its pivot, so it never looks up from under the ground.</summary>
    public const float MinPitch = 3f;
    /// <summary>Nearest and farthest camera distance: never inside the block it turns about, never lost in the fog.</summary>
    public const float MinDistance = 2.5f, MaxDistance = 60f;
    /// <summary>Each wheel notch scales the distance by this, so a notch feels the same near and far.</summary>
    public const float ZoomStep = 0.85f;
    /// <summary>How fast the distance glides to where the wheel asked (per second).</summary>
    public const float ZoomSmoothing = 14f;

    /// <summary>The distance the wheel asked for; the camera glides there.</summary>
    public float zoom_distance;

    protected override void Awake()
    {
        angle_vector = Signed(Owner.EulerAngles);
        cam = Owner.Find("Camera");
        cam_local_pos = cam?.LocalPosition ?? Vector3.Zero;
        zoom_distance = Math.Clamp(-cam_local_pos.Z, MinDistance, MaxDistance);
        cam_pos = Owner.Position;
    }

    public void SetFolow(SceneObject? t, bool f)
    {
        target = t;
        folow = f;
        target_body = t?.GetComponentInParent<RigidBody>(includeInactive: true);
    }

    public void SetAligment(bool b)
    {
        aligment = b;
        if (b) return;
        timer = 0f;
        folow_angle = false;
    }

    public void SetNewCamPos(Vector3 pos) => cam_pos = pos;

    private bool Frozen => gizmo_drag is { On: true };

    protected override void Update()
    {
        if (Frozen) return;
        if (target_body is not null && !target_body.IsDestroyed && aligment) CountSwing(Time.DeltaTime);
        Turn(Scene.Input, Time.DeltaTime);
        Zoom(Scene.Input, Time.DeltaTime);
    }

    // Travel faster than 1 unit per second for folow_time seconds starts the swing; slowing down ends it.
    private void CountSwing(float dt)
    {
        target_velocity = target_body!.Velocity;
        if (target_velocity.Length() <= 1f)
        {
            folow_angle = false;
            timer = 0f;
        }
        else if (!folow_angle)
        {
            timer += dt;
            if (timer >= folow_time)
            {
                folow_angle = true;
                timer = 0f;
            }
        }
    }

    private void Turn(InputState input, float dt)
    {
        var mouse = new Vector3(input.MousePosition, 0f);
        if (input.GetMouseButton(1))
        {
            mouse_delta = mouse - mouse_prev_pos;
            angle_vector.X -= input.GetAxis("Mouse Y") * speed_rotation;
            angle_vector.Y += input.GetAxis("Mouse X") * speed_rotation;
            StopSwing();
        }
        mouse_prev_pos = mouse;
        if (input.TouchCount == 1)
        {
            Touch touch = input.GetTouch(0);
            if (input.IsPointerOverInterface(touch.FingerId)) can_root = false;
            else if (can_root)
            {
                angle_vector.X -= dt * touch.DeltaPosition.Y * speed_rotation;
                angle_vector.Y += dt * touch.DeltaPosition.X * speed_rotation;
                StopSwing();
            }
        }
        if (input.TouchCount == 0) can_root = true;
        angle_vector.X = Math.Clamp(angle_vector.X, MinPitch, max_x);
        if (folow_angle)
        {
            Vector3 travel = target_velocity with { Y = 0f };
            if (travel.LengthSquared() > 1e-8f)
            {
                Quaternion goal = Rotations.LookRotation(travel) * Rotations.Euler(SwingPitch, 0f, 0f);
                Owner.Rotation = Quaternion.Slerp(Owner.Rotation, goal, Math.Clamp(speed_rotation * dt, 0f, 1f));
            }
            if (target_body is not null) angle_vector = Signed(Owner.EulerAngles);
        }
        else Owner.EulerAngles = angle_vector;
    }

    private void StopSwing()
    {
        folow_angle = false;
        timer = 0f;
    }

    private void Zoom(InputState input, float dt)
    {
        // The wheel over a panel scrolls the panel, never the scene behind it.
        if (input.MouseScrollDelta != 0f && !input.IsPointerOverInterface())
            zoom_distance *= MathF.Pow(ZoomStep, input.MouseScrollDelta);
        float distance = -cam_local_pos.Z;
        if (input.TouchCount == 2)
        {
            Touch a = input.GetTouch(0), b = input.GetTouch(1);
            float d = Vector2.Distance(a.Position, b.Position);
            if (b.Phase == TouchPhase.Began) old_touch_dist = d;
            // Fingers moving apart or together pinch; spreading them brings the camera closer.
            if (Vector2.Dot(a.DeltaPosition, b.DeltaPosition) < 0f && d > 0f)
            {
                touch_zoom_value = d;
                zoom_distance = distance = distance * old_touch_dist / d;
                old_touch_dist = d;
            }
        }
        zoom_distance = Math.Clamp(zoom_distance, MinDistance, MaxDistance);
        distance += (zoom_distance - distance) * Math.Clamp(ZoomSmoothing * dt, 0f, 1f);
        cam_local_pos.Z = -Math.Clamp(distance, MinDistance, MaxDistance);
        if (cam is not null) cam.LocalPosition = cam_local_pos;
    }

    protected override void FixedUpdate()
    {
        if (Frozen) return;
        InputState input = Scene.Input;
        float t = Time.FixedDeltaTime;
        if (input.GetMouseButton(2))
            Pan(new Vector3(-input.GetAxis("Mouse X") * input_sensetivity, -input.GetAxis("Mouse Y") * input_sensetivity, 0f), t);
        if (input.TouchCount == 2)
        {
            Vector2 a = input.GetTouch(0).DeltaPosition, b = input.GetTouch(1).DeltaPosition;
            if (Vector2.Dot(a, b) > 0.8f) Pan(new Vector3(-a.X * touch_sensetivity, -a.Y * touch_sensetivity, 0f), t);
        }
        if (folow && SceneObject.IsAlive(target)) cam_pos = target!.Position;
        Owner.Position = Vector3.Lerp(Owner.Position, cam_pos, Math.Clamp(cam_move_speed * t, 0f, 1f));
    }

    private void Pan(Vector3 input, float t)
    {
        input_vector = input;
        cam_pos += Vector3.Transform(input_vector, Owner.Rotation) * cam_move_speed * t;
    }

    // Pitch as a signed angle, so looking up stays below zero and the clamp keeps it there.
    private static Vector3 Signed(Vector3 euler) => euler with { X = euler.X > 180f ? euler.X - 360f : euler.X };
}

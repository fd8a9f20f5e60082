/*
 * Turns pointer drags on the gizmo's handles into moves and turns of the gizmo itself. Update
 * waits for a press outside the interface; GetAxis then casts a ray at the handle layer and, on a
 * hit, records the start pose, axis and screen direction and sets the state. From then on each
 * frame feeds the pointer to MoveGizmo or RotateGizmo until a release calls EndDrag. The two share
 * last_mouse_pos through TakeDelta, so every pointer sample must pass through it exactly once.
 */
using System.Numerics;
using Quorvix.Game.Physics;
using Quorvix.Platform.Input;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.Physics;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Editor;

/// <summary>
/// The transform gizmo: dragging one of its move handles slides it along the handle's axis,
/// dragging a turn handle turns it about the axis; what hangs under "conteiner" goes along.
/// While a drag is on it raises the editor's <c>gimo_move</c>, which holds the orbit camera still.
/// </summary>
public sealed class manipulator : Component
{
    /// <summary>A snapped turn: the accumulated drag that makes one step, and the step.</summary>
    public const float TurnThreshold = 5f, TurnStep = 15f;
    public const float PickDistance = 1000f;

    public ManipulatorState state = ManipulatorState.wait;
    public float move_sens = 1f;
    public float rotate_sens = 1f;
    public bool snaping;
    public SceneObject? move_gizmos;
    public SceneObject? rotate_gizmos;
    public LayerMask up_layer;
    public SceneObject? conteiner;
    public constructor? cons;
    public Vector3 screen_vector;
    public Vector3 move_axis;
    public anhor_axis? temp_gizmo;
    public float temp_rot_angle;
    public Vector3 temp_move_vector;
    public Vector3 mouse_delta;
    public Vector3 last_mouse_pos;
    // Where the drag began: snapping rounds the travel, so parts stay on their creation's grid wherever it stands.
    private Vector3 _dragStart;

    protected override void Awake()
    {
        cons ??= GameServices.Find<constructor>(Scene);
        move_gizmos ??= Owner.Find("move");
        rotate_gizmos ??= Owner.Find("rotate");
        conteiner ??= Owner.Find("conteiner");
    }

    public SceneObject GetConteiner() => conteiner ??= Owner.Find("conteiner")!;

    public void SetSnapping(bool b) => snaping = b;

    public ManipulatorState GetState() => state;

    /// <summary>
    /// Chooses which handles show and does not touch the drag state, which GetAxis and EndDrag set.
    /// Passing wait leaves the handles as they are.
    /// </summary>
    public void SwitchMode(ManipulatorState s)
    {
        if (s == ManipulatorState.wait) return;
        move_gizmos?.SetActive(s == ManipulatorState.move);
        rotate_gizmos?.SetActive(s == ManipulatorState.rotate);
    }

    /// <summary>
    /// Looked up on each use, so a drag follows a camera switch: the orbit rig's camera while it is
    /// enabled, otherwise the main one.
    /// </summary>
    private Camera? Cam =>
        cons?.cam_control?.cam?.GetComponent<Camera>() is { IsActiveAndEnabled: true } rig ? rig : Camera.Main(Scene);

    protected override void Update()
    {
        InputState input = Scene.Input;
        bool touch = input.TouchCount > 0;
        Touch t0 = touch ? input.GetTouch(0) : default;
        if (state == ManipulatorState.wait)
        {
            if (input.GetMouseButtonDown(0) && !input.IsPointerOverInterface()) GetAxis(new Vector3(input.MousePosition, 0));
            if (touch && t0.Phase == TouchPhase.Began && !input.IsPointerOverInterface(t0.FingerId)) GetAxis(new Vector3(t0.Position, 0));
        }
        // Not an else: a drag begun just above is handled in the same frame, starting from a zero
        // delta because GetAxis stored the press point.
        if (state == ManipulatorState.move)
        {
            MoveGizmo(new Vector3(input.MousePosition, 0));
            MouseEnd(input);
            // With a finger down both pointers are fed in turn. The jump to the mouse position is
            // undone by the jump back, since screen_vector stays fixed during a move, and the
            // finger's own travel remains.
            if (touch) MoveGizmo(new Vector3(t0.Position, 0));
            TouchEnd(input);
        }
        if (state == ManipulatorState.rotate)
        {
            RotateGizmo(new Vector3(input.MousePosition, 0));
            if (touch) RotateGizmo(new Vector3(t0.Position, 0));
            // Release is checked after both turns, because EndDrag clears temp_gizmo and
            // RotateGizmo does nothing without it.
            MouseEnd(input);
            TouchEnd(input);
        }
    }

    private void MouseEnd(InputState input)
    {
        if (input.GetMouseButtonUp(0)) EndDrag();
    }

    private void TouchEnd(InputState input)
    {
        if (input.TouchCount > 0 && input.GetTouch(0).Phase is TouchPhase.Ended or TouchPhase.Canceled) EndDrag();
    }

    private void EndDrag()
    {
        state = ManipulatorState.wait;
        if (cons is not null) cons.gimo_move = false;
        temp_gizmo = null;
    }

    /// <summary>Starts a drag when the point is over a handle.</summary>
    public void GetAxis(Vector3 screen_pos)
    {
        if (Cam is not { } cam) return;
        Ray ray = cam.ScreenPointToRay(screen_pos);
        if (!PhysicsSystem.Of(Scene).Raycast(ray.Origin, ray.Direction, out RaycastHit hit, PickDistance, up_layer)) return;
        // The hit must carry an axis mark and hang under this gizmo, so another gizmo's handle on
        // the same layer starts nothing.
        if (hit.Collider.Owner.GetComponent<anhor_axis>() is not { } a || !a.Owner.IsDescendantOf(Owner)) return;
        last_mouse_pos = screen_pos;
        temp_move_vector = _dragStart = Owner.Position;
        move_axis = a.GetAxis();
        temp_rot_angle = 0;
        if (a.IsTurn)
        {
            state = ManipulatorState.rotate;
            temp_gizmo = a;
        }
        else state = ManipulatorState.move;
        if (cons is not null) cons.gimo_move = true;
        screen_vector = ScreenVector(cam, a.Owner, a.IsTurn ? a.Owner.Up : a.Owner.Forward);
    }

    // Points on the screen from the far end of the handle towards its base.
    private static Vector3 ScreenVector(Camera cam, SceneObject handle, Vector3 d)
    {
        Vector3 v = cam.WorldToScreenPoint(handle.Position) - cam.WorldToScreenPoint(handle.Position + 3 * d);
        // A handle with no length on the screen yields zero, which makes the drag's dot product
        // zero instead of dividing by zero.
        return v.LengthSquared() > 0 ? Vector3.Normalize(v) : Vector3.Zero;
    }

    private void TakeDelta(Vector3 pointer)
    {
        mouse_delta = pointer - last_mouse_pos;
        last_mouse_pos = pointer;
    }

    public void MoveGizmo(Vector3 pointer)
    {
        TakeDelta(pointer);
        // screen_vector points back to the base, so the minus makes an outward drag positive. With
        // move_sens 0.05 and a vector of (-1, 0, 0), 40 pixels right give -40 * -0.25 * 0.05 = 0.5
        // units.
        float amount = Vector3.Dot(mouse_delta, screen_vector) * -0.25f * move_sens;
        temp_move_vector += Owner.TransformDirection(move_axis) * amount;
        // temp_move_vector keeps the unrounded position, so slow drags add up to a step. From 0.3,
        // a travel of 0.6 snaps to 0.5 and lands on 0.8.
        Owner.Position = snaping ? _dragStart + Snap(temp_move_vector - _dragStart) : temp_move_vector;
    }

    /// <summary>Each coordinate to the half-unit grid; an exact quarter goes to the even step.</summary>
    public static Vector3 Snap(Vector3 v) =>
        new(MathF.Round(v.X * 2, MidpointRounding.ToEven) / 2, MathF.Round(v.Y * 2, MidpointRounding.ToEven) / 2,
            MathF.Round(v.Z * 2, MidpointRounding.ToEven) / 2);

    public void RotateGizmo(Vector3 pointer)
    {
        TakeDelta(pointer);
        if (temp_gizmo is null || Cam is not { } cam) return;
        // Worked out anew for each sample, as the handle swings round with the gizmo.
        screen_vector = ScreenVector(cam, temp_gizmo.Owner, temp_gizmo.Owner.Up);
        float u = Vector3.Dot(mouse_delta, screen_vector) * 0.25f;
        if (!snaping)
        {
            TurnAbout(u * rotate_sens);
            return;
        }
        // A snapped turn ignores rotate_sens: 40 pixels along the vector give u = 10 and add 5,
        // which reaches the threshold and turns 15 degrees.
        temp_rot_angle += u * 0.5f;
        if (temp_rot_angle >= TurnThreshold) TurnAbout(TurnStep);
        else if (temp_rot_angle <= -TurnThreshold) TurnAbout(-TurnStep);
        else return;
        // Cleared after a step, so excess drag is dropped and one sample turns at most one step.
        temp_rot_angle = 0;
    }

    /// <summary>
    /// Turns about the world's axis, while MoveGizmo slides along the gizmo's own, rotated one.
    /// </summary>
    private void TurnAbout(float degrees) => Owner.Rotate(move_axis * degrees, worldSpace: true);
}

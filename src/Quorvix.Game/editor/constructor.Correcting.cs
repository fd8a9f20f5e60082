/*
 * Exposes correction mode to the rest of the constructor by forwarding to Correction, which owns
 * the selection, the gizmo, the movement values and the mode flags. Properties read the tool's
 * current values instead of caching them, so they follow its changes at once. Two things stay on
 * the constructor: the gizmo template and the gimo_move flag, which EditMove sets and GizmoMove
 * reads without involving the tool.
 */
using System.Numerics;
using Quorvix.Game.Records;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Editor;

/// <summary>Correction mode's operations; the logic is the <see cref="Tools.CorrectionTool"/>'s.</summary>
public sealed partial class constructor
{
    /// <summary>The transform gizmo that carries the copies; a scene value.</summary>
    public SceneObject? gizmo_template;

    public List<CorrectionObject> correcting_objects => Correction.Selection;
    /// <summary>The gizmo carrying the copies while they are moved.</summary>
    public SceneObject? correction_gizmo => Correction.Gizmo;
    public float correction_move_speed { get => Correction.MoveSpeed; set => Correction.MoveSpeed = value; }
    public float correction_speed_multipler => Correction.SpeedMultiplier;
    public Vector3 correction_move_vector => Correction.MoveVector;
    /// <summary>
    /// Has no setter; SetDuplicateShifting is the way to change it from this class.
    /// </summary>
    public bool shifting => Correction.Shifting;
    public bool duplicate => Correction.Duplicate;

    public void OpenCorrecting() => Correction.Open();
    public void CorrectingSelectObj(Vector3 screen_pos) => Correction.SelectAt(screen_pos);
    public void CorrectSelectAll() => Correction.SelectAll();
    public void SetDuplicateShifting(bool b) => Correction.Shifting = b;
    public void SetCorrectionSnapping(bool b) => Correction.Snapping = b;
    /// <summary>
    /// Only asks for the side; the mirroring itself starts from one of the six axis methods below.
    /// </summary>
    public void CorrectingReflect() => Correction.AskMirrorSide();
    /// <summary>
    /// The sign of the unit vector carries the chosen side: plus X sends (1, 0, 0) and minus X
    /// sends (-1, 0, 0), so swapping the two would mirror to the opposite side.
    /// </summary>
    public void CorrectReflectXPluse() => Correction.Mirror(Vector3.UnitX);
    public void CorrectReflectXMinuse() => Correction.Mirror(-Vector3.UnitX);
    public void CorrectReflectYPluse() => Correction.Mirror(Vector3.UnitY);
    public void CorrectReflectYMinuse() => Correction.Mirror(-Vector3.UnitY);
    public void CorrectReflectZPluse() => Correction.Mirror(Vector3.UnitZ);
    public void CorrectReflectZMinuse() => Correction.Mirror(-Vector3.UnitZ);
    /// <summary>
    /// Ends in the same tool call as CloseCorrecting(false), so a change to Cancel affects both.
    /// </summary>
    public void CorrectingCancelReflect() => Correction.Cancel(false);
    public void CorrectDuplicateObjects() => Correction.DuplicateSelection();
    public void CorrectObjects() => Correction.MoveSelection();
    /// <summary>
    /// Despite its name it returns nothing: it hands a direction and speed to the tool.
    /// </summary>
    public void GetCorrectionDir(Vector3 dir, float speed) => Correction.SetMoveDirection(dir, speed);
    public void CorrectingRotatePreview(Vector3 dir, float angle) => Correction.RotateGizmo(dir, angle);
    public void CorrectingEnd() => Correction.Apply();
    public void CorrectingEndAnyway() => Correction.ApplyAnyway();
    public void CorrectingKeepMoving() => Correction.KeepMoving();
    public void CloseCorrecting(bool manipulate) => Correction.Cancel(manipulate);
    public void SetManipulatorMove() => Correction.SwitchGizmo(ManipulatorState.move);
    public void SetManipulaterRotation() => Correction.SwitchGizmo(ManipulatorState.rotate);
    public void EditMove(bool b) => gimo_move = b;
    public bool GizmoMove() => gimo_move;
}

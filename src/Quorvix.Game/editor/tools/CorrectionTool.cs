using System.Numerics;
using Quorvix.Game.Physics;
using Quorvix.Game.Presentation;
using Quorvix.Game.Records;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.Physics;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Editor.Tools;

/// <summary>
/// Correction mode: the player selects parts of the current creation, then moves, turns,
/// duplicates or mirrors them together as translucent copies under a gizmo, and applies or cancels.
/// </summary>
public sealed class CorrectionTool(constructor editor) : EditorTool(editor)
{
    /// <summary>Distance between snapped positions; what a released arrow's travel rounds to.</summary>
    public const float MoveStep = 0.5f;

    /// <summary>Offset of shifted duplicates.</summary>
    public static readonly Vector3 Shift = Vector3.One;

    /// <summary>The selection, in selection order.</summary>
    public List<CorrectionObject> Selection { get; } = [];

    /// <summary>One look record per selected part: the part and the material it showed.</summary>
    public List<PaintedObject> Looks { get; } = [];

    /// <summary>The gizmo carrying the copies while they are moved.</summary>
    public SceneObject? Gizmo { get; private set; }

    public float MoveSpeed { get; set; } = 1f;
    public float SpeedMultiplier { get; private set; }
    public Vector3 MoveVector { get; private set; }
    public bool Shifting { get; set; } = true;
    /// <summary>True once mirrored or duplicated copies exist; the originals are then still in place.</summary>
    public bool Duplicate { get; private set; }
    private bool _snapping = true;

    /// <summary>Snapped arrows and gizmo drags: half-unit moves, turns in steps of <see cref="manipulator.TurnStep"/>.</summary>
    public bool Snapping
    {
        get => _snapping;
        set
        {
            _snapping = value;
            Manipulator?.SetSnapping(value);
        }
    }

    public manipulator? Manipulator => Gizmo?.GetComponent<manipulator>();

    public void SwitchGizmo(ManipulatorState s)
    {
        Manipulator?.SwitchMode(s);
        Play(SoundType.click);
    }

    /// <summary>True while the question about copies inside other parts is shown.</summary>
    public bool AskingOverlap => Editor.correcting_overlap_window.ActiveSelf;

    private Vector3 _arrowStart;
    /// <summary>The mirror's direction while mirrored copies are moved.</summary>
    private Vector3? _mirror;

    public override IEnumerable<(string Mode, Action Handler)> ModeHandlers =>
    [
        (ToolMode.CorrectingSelect, () => Editor.ScenePointer(SelectAt)),
        (ToolMode.CorrectionMove, MoveFrame),
    ];

    public void Open()
    {
        Editor.car_controls_root.SetActive(false);
        Editor.correcting_gui.SetActive(true);
        Editor.correcting_select_objs.SetActive(true);
        Editor.touch_moved = true;
        Editor.state = ToolMode.CorrectingSelect;
        Play(SoundType.click);
    }

    public void SelectAt(Vector3 screen_pos)
    {
        if (ScreenRay(screen_pos, float.PositiveInfinity, Layers.DefaultRaycastMask) is { } hit && Toggle(hit.Collider.Owner))
            Play(SoundType.click);
    }

    /// <summary>Selects the part above <paramref name="g"/>, or drops it when it is selected; true when it selected it.</summary>
    public bool Toggle(SceneObject g)
    {
        if (g.GetComponentInParent<obj_info>(includeInactive: true) is not { corectable: true } info) return false;
        creation? cr = Editor.cur_creation;
        if (cr is null || info.Owner.GetComponentInParent<creation>(includeInactive: true) != cr) return false;
        SceneObject part = info.Owner;
        if (Selection.FindIndex(e => e.obj == part) is var i and >= 0)
        {
            Selection.RemoveAt(i);
            RestoreLook(part);
            return false;
        }
        var entry = new CorrectionObject { block = Snapshot(part), obj = part };
        string? id = entry.block.id;
        foreach (CustomButtonData record in cr.creation_data.custom_buttons ?? [])
        foreach (CustomButtonTarget t in record.targets ?? [])
            if (id is not null && t.obj_id == id)
            {
                entry.my_buttons.Add(record);
                entry.target.Add(t);
            }
        Selection.Add(entry);
        Looks.Add(new PaintedObject { obj = part, original_material = part.GetComponentInChildren<MeshRenderer>()?.SharedMaterial });
        SetLook(part, Editor.allow_preview_material);
        return true;
    }

    /// <summary>Toggles every part of the current creation, in hierarchy order.</summary>
    public void SelectAll()
    {
        foreach (obj_info info in Editor.cur_creation?.Owner.GetComponentsInChildren<obj_info>() ?? []) Toggle(info.Owner);
        Play(SoundType.click);
    }

    private static ConstructionBlock Snapshot(SceneObject part) => new()
    {
        name = part.Name,
        id = part.GetComponent<obj_id>()?.id,
        user_id = part.GetComponent<obj_info>()?.user_id,
        color = part.GetComponentInChildren<MeshRenderer>()?.SharedMaterial is { } m ? new ObjectColor(m.Color) : null,
        trs = new TRS(part),
    };

    private static void SetLook(SceneObject part, Material? material)
    {
        foreach (MeshRenderer r in part.GetComponentsInChildren<MeshRenderer>())
            if (r.Owner.GetComponent<anhor>() is null) r.SharedMaterial = material;
    }

    private void RestoreLook(SceneObject part)
    {
        foreach (PaintedObject look in Looks.Where(l => l.obj == part).ToList())
        {
            SetLook(part, look.original_material);
            Looks.Remove(look);
        }
    }

    private void RestoreAllLooks()
    {
        foreach (PaintedObject look in Looks)
            if (look.obj is { IsDestroyed: false } part) SetLook(part, look.original_material);
        Looks.Clear();
    }

    public void AskMirrorSide()
    {
        Editor.correcting_select_objs.SetActive(false);
        Editor.correcting_select_reslect_axis.SetActive(true);
        Editor.state = ToolMode.Wait;
        Play(SoundType.click);
    }

    public void Mirror(Vector3 dir)
    {
        Editor.correcting_select_reslect_axis.SetActive(false);
        MakeCopies(remove: false, shift: false, mirror: dir);
        _mirror = dir;
        Duplicate = true;
        StartMoving();
    }

    public void DuplicateSelection()
    {
        Duplicate = true;
        MakeCopies(remove: false, shift: Shifting, mirror: null);
        Editor.correcting_select_objs.SetActive(false);
        StartMoving();
    }

    public void MoveSelection()
    {
        MakeCopies(remove: true, shift: false, mirror: null);
        Editor.correcting_select_objs.SetActive(false);
        StartMoving();
    }

    private void StartMoving()
    {
        Editor.correcting_manipulation.SetActive(true);
        Editor.state = ToolMode.CorrectionMove;
        Play(SoundType.click);
    }

    /// <summary>The centre of the face of the selection's bounding box on the side of <paramref name="dir"/>.</summary>
    public Vector3 MirrorPoint(Vector3 dir)
    {
        Vector3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        foreach (CorrectionObject e in Selection)
        foreach (MeshRenderer r in e.obj?.GetComponentsInChildren<MeshRenderer>() ?? [])
        {
            if (r.Owner.GetComponent<anhor>() is not null || r.Mesh is null) continue;
            foreach (Vector3 v in r.Mesh.Vertices)
            {
                Vector3 w = r.Owner.TransformPoint(v);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        }
        if (min.X > max.X) return Vector3.Zero;
        Vector3 centre = (min + max) / 2, extents = (max - min) / 2;
        return centre + extents * dir;
    }

    /// <summary>The pose of a part mirrored in the plane through <paramref name="r"/> with normal <paramref name="dir"/>.</summary>
    public static (Vector3 Position, Quaternion Rotation) Mirrored(Vector3 p, Quaternion q, Vector3 r, Vector3 dir)
    {
        Vector3 d = Vector3.Abs(dir);
        Vector3 position = p + 2 * d * (r - p);
        Vector3 forward = Reflect(Vector3.Transform(Vector3.UnitZ, q), d);
        Vector3 up = Reflect(Vector3.Transform(Vector3.UnitY, q), d);
        return (position, Rotations.LookRotation(forward, up));
    }

    private static Vector3 Reflect(Vector3 v, Vector3 normal) => v - 2 * Vector3.Dot(v, normal) * normal;

    private void MakeCopies(bool remove, bool shift, Vector3? mirror)
    {
        Gizmo = NewGizmo();
        SceneObject container = Gizmo.Find("conteiner")!;
        Gizmo.Position = Selection.Count == 0 ? Vector3.Zero
            : Selection.Aggregate(Vector3.Zero, (s, e) => s + e.obj!.Position) / Selection.Count;
        Vector3 r = mirror is { } dir0 ? MirrorPoint(dir0) : Vector3.Zero;
        RestoreAllLooks();
        // Copies are trimmed while the container is off, so what they shed is never switched on.
        container.SetActive(false);
        foreach (CorrectionObject e in Selection)
        {
            SceneObject part = e.obj!;
            (Vector3 position, Quaternion rotation) = mirror is { } dir
                ? Mirrored(part.Position, part.Rotation, r, dir)
                : (part.Position + (shift ? Shift : Vector3.Zero), part.Rotation);
            SceneObject copy = Scene.Instantiate(part, position, rotation, container);
            copy.Name = part.Name;
            copy.LocalScale = part.LocalScale;
            // The copy is no part: it neither records itself nor offers anchors.
            if (copy.GetComponentInChildren<object_nebrhods>(includeInactive: true) is { } n) Shed(n);
            foreach (anhor a in copy.GetComponentsInChildren<anhor>(includeInactive: true)) Shed(a);
            foreach (obj_id identity in copy.GetComponentsInChildren<obj_id>(includeInactive: true)) Shed(identity);
            Editor.Placement.CreateColliderForPreview(copy, false);
            // The overlap check reads the copies' boxes; it never asks the physics world about them.
            foreach (Collider c in copy.GetComponentsInChildren<Collider>(includeInactive: true)) c.Enabled = false;
            if (remove)
            {
                e.save_id = true;
                Scene.Destroy(part);
            }
            e.obj = copy;
        }
        container.SetActive(true);
        foreach (CorrectionObject e in Selection) SetLook(e.obj!, Editor.allow_preview_material);
    }

    // Switched off first, so it never starts on the copy before it goes at the end of the frame.
    private void Shed(Component c)
    {
        c.Enabled = false;
        Scene.Destroy(c);
    }

    private SceneObject NewGizmo()
    {
        SceneObject template = Editor.gizmo_template ?? throw new InvalidOperationException("the editor has no gizmo template");
        // Handed over, so the gizmo does not search the whole scene for its editor as it wakes.
        if (template.GetComponent<manipulator>() is { } m) m.cons = Editor;
        SceneObject gizmo = Scene.Instantiate(template);
        gizmo.Name = template.Name;
        gizmo.SetActive(true);
        gizmo.GetComponent<manipulator>()!.snaping = Snapping;
        return gizmo;
    }

    private void MoveFrame()
    {
        if (Gizmo is null) return;
        Gizmo.Position += MoveVector * MoveSpeed * SpeedMultiplier * Scene.Time.DeltaTime;
    }

    /// <summary>An arrow pressed (speed 1) or released (speed 0); on release the travel rounds to the move step.</summary>
    public void SetMoveDirection(Vector3 dir, float speed)
    {
        if (Gizmo is not null)
        {
            if (speed > 0) _arrowStart = Gizmo.Position;
            else if (Snapping && SpeedMultiplier > 0) Gizmo.Position = _arrowStart + SnapToStep(Gizmo.Position - _arrowStart);
        }
        MoveVector = dir;
        SpeedMultiplier = speed;
        Play(SoundType.click);
    }

    /// <summary>Each coordinate to the nearest multiple of the move step; an exact half goes to the even multiple.</summary>
    public static Vector3 SnapToStep(Vector3 v) =>
        new(MathF.Round(v.X / MoveStep, MidpointRounding.ToEven) * MoveStep,
            MathF.Round(v.Y / MoveStep, MidpointRounding.ToEven) * MoveStep,
            MathF.Round(v.Z / MoveStep, MidpointRounding.ToEven) * MoveStep);

    public void RotateGizmo(Vector3 dir, float angle)
    {
        Gizmo?.Rotate(dir * angle);
        Play(SoundType.click);
    }

    /// <summary>Applies the copies; when some would sit inside other parts it shows them refused and asks first.</summary>
    public void Apply()
    {
        List<SceneObject> inside = CopiesInsideOthers();
        if (inside.Count > 0)
        {
            foreach (CorrectionObject e in Selection) SetLook(e.obj!, inside.Contains(e.obj!) ? Editor.disallow_preview_material : Editor.allow_preview_material);
            Editor.correcting_overlap_window.SetActive(true);
            Play(SoundType.allert);
            return;
        }
        ApplyAnyway();
    }

    public void ApplyAnyway()
    {
        Editor.correcting_overlap_window.SetActive(false);
        if (Editor.cur_creation is { } cr) CreateParts(cr, fromCopies: true);
        Finish();
    }

    /// <summary>Back from the question to moving the copies.</summary>
    public void KeepMoving()
    {
        Editor.correcting_overlap_window.SetActive(false);
        foreach (CorrectionObject e in Selection) SetLook(e.obj!, Editor.allow_preview_material);
        Play(SoundType.click);
    }

    /// <summary>Copies whose colliders reach into a part of the creation that is not being corrected.</summary>
    public List<SceneObject> CopiesInsideOthers()
    {
        var inside = new List<SceneObject>();
        if (Editor.cur_creation is not { } cr || Gizmo is null) return inside;
        var moved = Selection.Where(e => e.save_id).Select(e => e.block!.id).ToHashSet();
        PhysicsSystem physics = PhysicsSystem.Of(Scene);
        foreach (CorrectionObject e in Selection)
        {
            SceneObject copy = e.obj!;
            bool clash = false;
            foreach (BoxCollider box in copy.GetComponentsInChildren<BoxCollider>())
            {
                // Anchor marks sit on the faces and reach into neighbours by design.
                if (Editor.anhors_layer.Contains(box.Owner.Layer)) continue;
                Vector3 half = Vector3.Max(box.Size * Vector3.Abs(box.Owner.LossyScale) / 2, Vector3.Zero);
                foreach (Collider other in physics.OverlapBox(box.Owner.TransformPoint(box.Center), half, box.Owner.Rotation, Layers.DefaultRaycastMask))
                {
                    if (other.Owner.IsDescendantOf(Gizmo) || Editor.anhors_layer.Contains(other.Owner.Layer)) continue;
                    if (other.Owner.GetComponentInParent<obj_info>(includeInactive: true) is not { } info) continue;
                    if (info.Owner.GetComponentInParent<creation>(includeInactive: true) != cr || info.Owner.IsDestroyed) continue;
                    if (info.Owner.GetComponent<obj_id>()?.id is { } id && moved.Contains(id)) continue;
                    clash = true;
                }
            }
            if (clash) inside.Add(copy);
        }
        return inside;
    }

    private void CreateParts(creation cr, bool fromCopies)
    {
        SceneObject? remembered = Editor.cur_obj;
        // The last template of a name wins, as a later catalogue entry overrides an earlier one.
        var templates = new Dictionary<string, SceneObject>();
        foreach (SceneObject p in Editor.Catalogue.Parts) templates[p.Name] = p;
        foreach (CorrectionObject e in Selection)
        {
            ConstructionBlock block = e.block!;
            if (block.name is null || !templates.TryGetValue(block.name, out SceneObject? template)) continue;
            Editor.cur_obj = template;
            string? sourceId = block.id;
            if (fromCopies)
            {
                if (!e.save_id) block.id = null;
                SceneObject copy = e.obj!;
                Vector3 local = cr.Owner.InverseTransformPoint(copy.Position);
                Quaternion q = copy.Rotation;
                block.trs = new TRS { xp = local.X, yp = local.Y, zp = local.Z, xa = q.X, ya = q.Y, za = q.Z, wa = q.W,
                    xs = copy.LocalScale.X, ys = copy.LocalScale.Y, zs = copy.LocalScale.Z };
            }
            SceneObject? made = Editor.CreateObject(cr, block);
            if (fromCopies && !e.save_id && made is not null && sourceId is not null)
                CopiedRecords.TakeOver(cr, sourceId, made, _mirror);
            if (e.save_id)
                for (int i = 0; i < e.target.Count; i++) (e.my_buttons[i].targets ??= []).Add(e.target[i]);
        }
        Editor.cur_obj = remembered;
    }

    private void Finish()
    {
        Selection.Clear();
        Looks.Clear();
        Editor.gimo_move = false;
        Close();
    }

    /// <summary>Cancels: a move under way puts the removed parts back where they were.</summary>
    public void Cancel(bool manipulate)
    {
        RestoreAllLooks();
        if (!Duplicate && manipulate && Editor.cur_creation is { } cr)
            CreateParts(cr, fromCopies: false);
        Selection.Clear();
        Close();
    }

    private void Close()
    {
        Editor.car_controls_root.SetActive(true);
        foreach (SceneObject panel in (SceneObject[])[Editor.correcting_manipulation, Editor.correcting_select_objs,
                     Editor.correcting_select_reslect_axis, Editor.correcting_overlap_window, Editor.correcting_gui])
            panel.SetActive(false);
        Duplicate = false;
        _mirror = null;
        SpeedMultiplier = 0;
        if (Gizmo is not null) Scene.Destroy(Gizmo);
        Gizmo = null;
        Editor.touch_moved = true;
        Editor.state = ToolMode.Wait;
        Play(SoundType.click);
    }
}

using System.Numerics;
using Quorvix.Game.Controls;
using Quorvix.Game.Physics;
using Quorvix.Game.Presentation;
using Quorvix.Game.Records;
using Quorvix.Game.Workshop;
using Quorvix.Platform.Interface;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.Physics;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Editor.Tools;

/// <summary>
/// Placing parts: a tap on an anchor of the current creation shows a ghost of the current part
/// there; it can be moved to other anchors and turned, then confirmed into a real part or dropped.
/// </summary>
public sealed class PlacementTool(constructor editor) : EditorTool(editor)
{
    /// <summary>Longest reach of a tap into the scene when looking for anchors or parts.</summary>
    public const float PickDistance = 1000f;

    /// <summary>The ghost of the current part while one is shown.</summary>
    public SceneObject? Preview { get; set; }

    /// <summary>The overlap probe's last verdict on the ghost.</summary>
    public bool CanBuild { get; set; }

    public override IEnumerable<(string Mode, Action Handler)> ModeHandlers =>
    [
        (ToolMode.ModifyPreview, () => Editor.ScenePointer(RenewPreviewPosition)),
        (ToolMode.Building, () => Editor.ScenePointer(CreateObjectPreview)),
    ];

    public void CreateObjectPreview(Vector3 screen_pos)
    {
        if (Editor.cur_obj is null) Editor.SelectObj(0);
        if (Editor.cur_obj is not { } template || AnchorUnder(screen_pos) is not { } a) return;
        if (a.Owner.GetComponentInParent<creation>(includeInactive: true) != Editor.cur_creation) return;
        // A click and a tap in one frame must not leave a ghost behind.
        if (Preview is not null) Scene.Destroy(Preview);
        SceneObject preview = Scene.Instantiate(template, a.Owner.Position, a.Owner.Rotation);
        // The ghost is no part: it neither records itself nor offers anchors.
        foreach (object_nebrhods n in preview.GetComponents<object_nebrhods>()) Scene.Destroy(n);
        foreach (anhor marker in preview.GetComponentsInChildren<anhor>(includeInactive: true)) Scene.Destroy(marker);
        CreateColliderForPreview(preview, true);
        PaintPreview(preview, true);
        Preview = preview;
        MountOn(a);
        Editor.building_gui.SetActive(false);
        Editor.preview_modifier.SetActive(true);
        Editor.state = ToolMode.ModifyPreview;
        Play(SoundType.click);
    }

    /// <summary>Turns the colliders of <paramref name="g"/> into slightly shrunk triggers, so a ghost touching its neighbours' faces overlaps nothing.</summary>
    public void CreateColliderForPreview(SceneObject g, bool create_body)
    {
        foreach (Collider c in g.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            c.IsTrigger = true;
            switch (c)
            {
                case BoxCollider box: box.Size -= new Vector3(0.1f); break;
                case SphereCollider sphere: sphere.Radius -= 0.1f; break;
                case CapsuleCollider capsule:
                    capsule.Radius -= 0.1f;
                    capsule.Height -= 0.1f;
                    break;
            }
        }
        if (!create_body) return;
        g.AddComponent<objectpreview>().cons = Editor;
        g.AddComponent<RigidBody>().IsKinematic = true;
    }

    public void PaintPreview(SceneObject g, bool allow)
    {
        Material? material = allow ? Editor.allow_preview_material : Editor.disallow_preview_material;
        foreach (MeshRenderer r in g.GetComponentsInChildren<MeshRenderer>()) r.SharedMaterial = material;
    }

    public void RenewPreviewPosition(Vector3 screen_pos)
    {
        if (Preview is null || AnchorUnder(screen_pos) is not { } a) return;
        Preview.SetPositionAndRotation(a.Owner.Position, a.Owner.Rotation);
        MountOn(a);
        Play(SoundType.click);
    }

    // A ghost reaches into the part it is mounted on (a wheel's hub into its block): that is no clash.
    private void MountOn(anhor a)
    {
        if (Preview?.GetComponent<objectpreview>() is { } probe) probe.mounted_on = a.Owner.GetComponentInParent<obj_info>()?.Owner;
        AllowCreateObject(true);
    }

    public void RotatePreview(Vector3 angles)
    {
        Editor.touch_moved = true;
        Preview?.Rotate(angles);
        Play(SoundType.click);
    }

    /// <summary>An overlapping ghost is shown in the refusing colour, and the tick is off until it stands free.</summary>
    public void AllowCreateObject(bool a)
    {
        if (Preview is not null) PaintPreview(Preview, a);
        CanBuild = a;
        if (Editor.preview_modifier.Find("bar/create")?.GetComponent<Button>() is { } tick) tick.Interactable = a;
    }

    public void Confirm()
    {
        if (Preview is not null && !CanBuild)
        {
            Play(SoundType.allert);
            return;
        }
        if (Editor.cur_creation is { } cr && Preview is not null) CreateObject(cr, null);
        EndPlacement();
        Play(SoundType.create);
    }

    public void Cancel()
    {
        EndPlacement();
        Play(SoundType.click);
    }

    private void EndPlacement()
    {
        if (Preview is not null) Scene.Destroy(Preview);
        Preview = null;
        Editor.building_gui.SetActive(true);
        Editor.preview_modifier.SetActive(false);
        Editor.touch_moved = true;
        Editor.state = ToolMode.Building;
    }

    /// <summary>Makes one part of the current template in <paramref name="cr"/>: where the preview stands, or as a stored block says.</summary>
    public SceneObject? CreateObject(creation cr, ConstructionBlock? block)
    {
        if (Editor.cur_obj is null) Editor.SelectObj(0);
        if (Editor.cur_obj is not { } template) return null;
        Vector3 position, scale;
        Quaternion rotation;
        Color color;
        string? id, userId;
        if (block is not null)
        {
            TRS trs = block.trs ?? new TRS { wa = 1, xs = 1, ys = 1, zs = 1 };
            // Records keep positions relative to the creation but rotations in world space.
            position = cr.Owner.TransformPoint(new Vector3(trs.xp, trs.yp, trs.zp));
            rotation = new Quaternion(trs.xa, trs.ya, trs.za, trs.wa);
            scale = new Vector3(trs.xs, trs.ys, trs.zs);
            ObjectColor c = block.color ?? new ObjectColor(1, 1, 1);
            color = new Color(c.r, c.g, c.b, Editor.standard_color.A);
            (id, userId) = (block.id, block.user_id);
        }
        else
        {
            if (Preview is null) return null;
            (position, rotation, scale) = (Preview.Position, Preview.Rotation, Vector3.One);
            color = template.GetComponentInChildren<MeshRenderer>(includeInactive: true)?.SharedMaterial?.Color ?? Color.White;
            (id, userId) = (null, PlayerId);
        }
        SceneObject part = Scene.Instantiate(template, position, rotation, cr.Owner);
        part.Name = template.Name;
        part.LocalScale = scale;
        obj_info? info = part.GetComponent<obj_info>();
        if (info is not null) info.user_id = userId ?? "";
        cr.creation_objects.Add(part);
        obj_id identity = part.AddComponent<obj_id>();
        identity.SetID(id);
        // A sensor part's built-in control finds its part by this id.
        if (part.GetComponent<custom_button>() is { } button) button.button_data.sensor_obj_id = identity.id;
        if (info is not null)
        {
            Editor.Paint.PaintNewPart(info, color);
            cr.AddCreationBlock(info);
        }
        return part;
    }

    /// <summary>The installation's player id, from the player record on the controller's object.</summary>
    private string PlayerId => Editor.Owner.GetComponent<cloud_save>()?.user_id ?? "";

    private anhor? AnchorUnder(Vector3 screen_pos) =>
        ScreenRay(screen_pos, PickDistance, Editor.anhors_layer) is { } hit ? hit.Collider.Owner.GetComponent<anhor>() : null;
}

using System.Numerics;
using Quorvix.Game.Physics;
using Quorvix.Game.Presentation;
using Quorvix.Game.Records;
using Quorvix.Game.Workshop;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.Physics;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Editor;

/// <summary>
/// Placing parts: a tap on an anchor of the current creation shows a ghost of the current part
/// there; it can be moved to other anchors and turned, then confirmed into a real part or dropped.
/// </summary>
public sealed partial class constructor
{
    /// <summary>Longest reach of a tap into the scene when looking for anchors or parts.</summary>
    public const float PickDistance = 1000f;

    // Scene values of the preview.
    public Material? allow_preview_material;
    public Material? disallow_preview_material;

    public void Building() => ScenePointer(CreateObjectPreview);

    public void ModifyPreviewInput() => ScenePointer(RenewPreviewPosition);

    public void CreateObjectPreview(Vector3 screen_pos)
    {
        if (cur_obj is null) SelectObj(0);
        if (cur_obj is null || AnchorUnder(screen_pos) is not { } a) return;
        if (a.Owner.GetComponentInParent<creation>(includeInactive: true) != cur_creation) return;
        // A click and a tap in one frame must not leave a ghost behind.
        if (object_preview is not null) Scene.Destroy(object_preview);
        SceneObject preview = Scene.Instantiate(cur_obj, a.Owner.Position, a.Owner.Rotation);
        // The ghost is no part: it neither records itself nor offers anchors.
        foreach (object_nebrhods n in preview.GetComponents<object_nebrhods>()) Scene.Destroy(n);
        foreach (anhor marker in preview.GetComponentsInChildren<anhor>(includeInactive: true)) Scene.Destroy(marker);
        CreateColliderForPreview(preview, true);
        PaintPreview(preview, true);
        object_preview = preview;
        building_gui.SetActive(false);
        preview_modifier.SetActive(true);
        state = "modify_preview";
        aud.PlaySound(SoundType.click);
    }

    /// <summary>Turns the colliders of <paramref name="g"/> into slightly shrunk triggers, so a ghost touching its neighbours' faces overlaps nothing.</summary>
    public void CreateColliderForPreview(SceneObject g, bool create_body)
    {
        foreach (Collider c in g.GetComponentsInChildren<Collider>())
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
        g.AddComponent<objectpreview>().cons = this;
        g.AddComponent<RigidBody>().IsKinematic = true;
    }

    public void PaintPreview(SceneObject g, bool allow)
    {
        Material? material = allow ? allow_preview_material : disallow_preview_material;
        foreach (MeshRenderer r in g.GetComponentsInChildren<MeshRenderer>()) r.SharedMaterial = material;
    }

    public void RenewPreviewPosition(Vector3 screen_pos)
    {
        if (object_preview is null || AnchorUnder(screen_pos) is not { } a) return;
        object_preview.SetPositionAndRotation(a.Owner.Position, a.Owner.Rotation);
        aud.PlaySound(SoundType.click);
    }

    /// <summary>Turns the preview about its own axes (from a rotate button of the preview panel).</summary>
    public void RotatePreview(Vector3 angles)
    {
        touch_moved = true;
        object_preview?.Rotate(angles);
        aud.PlaySound(SoundType.click);
    }

    /// <summary>The overlap probe's verdict: an overlapping ghost is shown in the refusing colour, though it may still be confirmed.</summary>
    public void AllowCreateObject(bool a)
    {
        if (object_preview is not null) PaintPreview(object_preview, a);
        can_build = a;
    }

    public void CreateObjectHelper()
    {
        if (cur_creation is not null && object_preview is not null) CreateObject(cur_creation, null);
        EndPlacement();
        aud.PlaySound(SoundType.create);
    }

    public void CanselCreateObject()
    {
        EndPlacement();
        aud.PlaySound(SoundType.click);
    }

    private void EndPlacement()
    {
        if (object_preview is not null) Scene.Destroy(object_preview);
        object_preview = null;
        building_gui.SetActive(true);
        preview_modifier.SetActive(false);
        touch_moved = true;
        state = "building";
    }

    /// <summary>Makes one part of the current template in <paramref name="cr"/>: where the preview stands, or as a stored block says.</summary>
    public SceneObject? CreateObject(creation cr, ConstructionBlock? block)
    {
        if (cur_obj is null) SelectObj(0);
        if (cur_obj is null) return null;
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
            color = new Color(c.r, c.g, c.b, standard_color.A);
            (id, userId) = (block.id, block.user_id);
        }
        else
        {
            if (object_preview is null) return null;
            (position, rotation, scale) = (object_preview.Position, object_preview.Rotation, Vector3.One);
            color = cur_obj.GetComponentInChildren<MeshRenderer>(includeInactive: true)?.SharedMaterial?.Color ?? Color.White;
            (id, userId) = (null, PlayerId);
        }
        SceneObject part = Scene.Instantiate(cur_obj, position, rotation, cr.Owner);
        part.Name = cur_obj.Name;
        part.LocalScale = scale;
        obj_info? info = part.GetComponent<obj_info>();
        if (info is not null) info.user_id = userId ?? "";
        cr.creation_objects.Add(part);
        obj_id identity = part.AddComponent<obj_id>();
        identity.SetID(id);
        // A sensor part's built-in control finds its part by this id.
        if (PartCalls.First(part, "custom_button") is { } button && PartCalls.Read<CustomButtonData>(button, "button_data") is { } data)
            data.sensor_obj_id = identity.id;
        if (info is not null) cr.AddCreationBlock(info);
        PaintPart(cr, part, color);
        return part;
    }

    /// <summary>The installation's player id, from the player record on this object.</summary>
    private string PlayerId => Owner.GetComponent<cloud_save>()?.user_id ?? "";

    private anhor? AnchorUnder(Vector3 screen_pos) =>
        ScreenRay(screen_pos, PickDistance, anhors_layer) is { } hit ? hit.Collider.Owner.GetComponent<anhor>() : null;

    /// <summary>The camera the tools look through: the orbit rig's while it is on, else the scene's main one.</summary>
    private Camera? MainCamera =>
        cam_control.cam?.GetComponent<Camera>() is { IsActiveAndEnabled: true } rig ? rig : Camera.Main(Scene);

    /// <summary>
    /// The first collider under a screen point. Parts enter the physics world where they are made,
    /// and moved ones at the next physics step, so no extra push of the whole scene is needed.
    /// </summary>
    private RaycastHit? ScreenRay(Vector3 screen_pos, float distance, LayerMask? mask = null)
    {
        if (MainCamera is not { } camera) return null;
        Ray ray = camera.ScreenPointToRay(screen_pos);
        return PhysicsSystem.Of(Scene).Raycast(ray.Origin, ray.Direction, out RaycastHit hit, distance, mask) ? hit : null;
    }
}

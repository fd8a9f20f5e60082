using System.Globalization;
using System.Numerics;
using Quorvix.Game.Physics;
using Quorvix.Game.Presentation;
using Quorvix.Game.Records;
using Quorvix.Platform.Interface;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.Physics;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Editor.Tools;

/// <summary>
/// The spring setup, from the wheel editor's menu: labels show each spring's stiffness and
/// damping, the player taps the springs to change and sets one stiffness and one damping for all
/// of them. The values go into the joints at once and into the creation's spring records, which
/// the creation applies again at every play start.
/// </summary>
public sealed class SpringSetupTool(constructor editor) : EditorTool(editor)
{
    public const float PickRadius = 0.3f, PickDistance = 1000f;

    /// <summary>The selected spring parts, in tap order.</summary>
    public List<SceneObject> temp_springs = [];
    public int temp_spring_stuffness;
    public int temp_spring_dumping;

    public override IEnumerable<(string Mode, Action Handler)> ModeHandlers => [(ToolMode.SelectSpring, SetupSelectSpringInput)];

    private creation? Current => Editor.cur_creation;

    public void OpenSpringSetup()
    {
        PaintSpringsToColor(WheelSetupTool.RoleOff, false);
        Editor.car_controls_root.SetActive(false);
        Editor.spring_setup_root.SetActive(true);
        Editor.spring_setup_select.SetActive(true);
        Editor.state = ToolMode.SelectSpring;
        Play(SoundType.click);
        FullSpringsInfo();
    }

    /// <summary>The spring parts of the current creation: parts whose joint is a spring.</summary>
    private IEnumerable<SceneObject> SpringParts() =>
        (Current?.Owner.GetComponentsInChildren<joint>() ?? [])
            .Where(j => j.type == JointType.Spring)
            .Select(j => j.GetComponentInParent<obj_info>()?.Owner)
            .OfType<SceneObject>()
            .Distinct();

    /// <summary>Puts the springs' highlight up in <paramref name="c"/> on the pick layer, or takes it down.</summary>
    public void PaintSpringsToColor(Color c, bool back)
    {
        if (back)
        {
            Editor.WheelSetup.PaintJointsToColor(default, true);
            return;
        }
        int pick = WheelSetupTool.LayerIndex(Editor.up_layer_render);
        foreach (SceneObject part in SpringParts())
            foreach (SceneObject o in part.SelfAndDescendants(includeInactive: false).ToArray())
            {
                if (o.GetComponent<anhor>() is not null) continue;
                var entry = new PaintedObject { obj = o, original_layer = o.Layer };
                if (o.GetComponent<MeshRenderer>() is { } r)
                {
                    entry.original_material = r.SharedMaterial;
                    r.Material.Color = c;
                }
                o.Layer = pick;
                Editor.painted_objs_material_colors.Add(entry);
            }
    }

    /// <summary>One label over each spring with its stiffness and damping: the record's values if it has one, else the joint's.</summary>
    public void FullSpringsInfo()
    {
        if (Editor.spring_info_template is not { } template || Current is null) return;
        RectTransform root = RectTransform.Of(Editor.spring_info_root);
        foreach (joint j in Current.Owner.GetComponentsInChildren<joint>())
        {
            if (j.type != JointType.Spring) continue;
            SceneObject label = Scene.Instantiate(template, Editor.spring_info_root);
            label.SetActive(true);
            label.GetComponent<ui_folower>()?.Init(j.Owner, root);
            (float stuff, float dump) = ValuesOf(j.GetComponentInParent<obj_id>()?.id, j);
            if (label.Find("stuf")?.GetComponent<Text>() is { } s) s.Value = Show(stuff);
            if (label.Find("dump")?.GetComponent<Text>() is { } d) d.Value = Show(dump);
        }
    }

    public void ClearSpringInfos()
    {
        foreach (SceneObject label in Editor.spring_info_root.Children.ToArray()) Scene.Destroy(label);
    }

    private (float Stuff, float Dump) ValuesOf(string? id, joint j) =>
        id is not null && Current?.GetSpringData(id) is { } record ? (record.stuff, record.dump) : (j.joint_params.force, j.joint_params.dump);

    private static string Show(float v) => v.ToString(CultureInfo.CurrentCulture);

    public void SetupSelectSpringInput() => Editor.ScenePointer(SpringSetupSelectSpring);

    /// <summary>Adds the tapped part with a joint to the selection, or takes it out again.</summary>
    public void SpringSetupSelectSpring(Vector3 screen_pos)
    {
        if (ViewCamera is not { } cam) return;
        Ray ray = cam.ScreenPointToRay(screen_pos);
        if (!PhysicsSystem.Of(Scene).SphereCast(ray.Origin, PickRadius, ray.Direction, out RaycastHit hit, PickDistance, Editor.up_layer_render)) return;
        if (hit.Collider.GetComponentInParent<obj_info>() is not { } part || part.GetComponentInChildren<joint>() is null) return;
        if (temp_springs.Remove(part.Owner)) Editor.WheelSetup.PaintObjectToColor(part.Owner, WheelSetupTool.RoleOff);
        else
        {
            temp_springs.Add(part.Owner);
            Editor.WheelSetup.PaintObjectToColor(part.Owner, WheelSetupTool.RoleOn);
        }
        Play(SoundType.click);
    }

    public void SelectSpringReady()
    {
        if (temp_springs.Count == 0)
        {
            Editor.state = ToolMode.Wait;
            Editor.spring_setup_no_springs_select.SetActive(true);
            return;
        }
        ClearSpringInfos();
        Editor.spring_setup_select.SetActive(false);
        Editor.spring_setup_setup.SetActive(true);
        SceneObject first = temp_springs[0];
        joint? j = first.GetComponentInChildren<joint>();
        (float stuff, float dump) = j is not null ? ValuesOf(first.GetComponent<obj_id>()?.id, j) : (0f, 0f);
        SetSpringData(stuff, dump);
        Editor.state = ToolMode.Wait;
        Play(SoundType.click);
    }

    /// <summary>Back from the no-springs message to the selection.</summary>
    public void CloseNoSpringsSelect()
    {
        Editor.spring_setup_no_springs_select.SetActive(false);
        Editor.touch_moved = true;
        Editor.state = ToolMode.SelectSpring;
        Play(SoundType.click);
    }

    public void SetSpringData(float stuff, float dump)
    {
        Editor.spring_setup_setup_stuffness_slider.Value = stuff;
        Editor.spring_setup_setup_dumper_slider.Value = dump;
        Editor.spring_setup_setup_stuffness_text.Value = Show(stuff);
        Editor.spring_setup_setup_dumper_text.Value = Show(dump);
        temp_spring_stuffness = Round(stuff);
        temp_spring_dumping = Round(dump);
    }

    public void SetStuffness(float s)
    {
        Editor.spring_setup_setup_stuffness_text.Value = Show(s);
        temp_spring_stuffness = Round(s);
    }

    public void SetDummping(float d)
    {
        Editor.spring_setup_setup_dumper_text.Value = Show(d);
        temp_spring_dumping = Round(d);
    }

    private static int Round(float v) => (int)MathF.Round(v, MidpointRounding.ToEven);

    /// <summary>Writes the two values into every selected spring's joint and record, then closes.</summary>
    public void ApplySpringsDatas()
    {
        foreach (SceneObject part in temp_springs)
            if (part.GetComponentInChildren<joint>() is { } j)
            {
                j.joint_params.force = temp_spring_stuffness;
                j.joint_params.dump = temp_spring_dumping;
            }
        Current?.SetSprings(temp_springs);
        CloseSpringSetup();
    }

    public void CancelApplySprings() => CloseSpringSetup();

    public void CloseSpringSetup()
    {
        ClearSpringInfos();
        PaintSpringsToColor(default, true);
        foreach (SceneObject panel in (SceneObject[])[Editor.spring_setup_root, Editor.spring_setup_select, Editor.spring_setup_setup,
                     Editor.spring_setup_no_springs_select])
            panel.SetActive(false);
        Editor.car_controls_root.SetActive(true);
        temp_springs.Clear();
        Play(SoundType.click);
        Editor.state = ToolMode.Wait;
    }
}

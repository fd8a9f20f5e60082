using System.Numerics;
using Quorvix.Game.Physics;
using Quorvix.Game.Presentation;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.Physics;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Editor.Tools;

/// <summary>Placing a new creation: a tap on the ground shows a floating marker, raised or lowered, then made into a creation.</summary>
public sealed class NewCreationTool(constructor editor) : EditorTool(editor)
{
    /// <summary>How high a new creation's marker floats above the tapped point, and its height range.</summary>
    public const float Lift = 7f, MinHeight = 0f, MaxHeight = 50f;

    /// <summary>The floating marker while one is shown.</summary>
    public SceneObject? Marker { get; set; }

    /// <summary>Whether the new creation is to stand fixed in the world.</summary>
    public bool Static { get; set; }

    public override IEnumerable<(string Mode, Action Handler)> ModeHandlers =>
        [(ToolMode.CreateNewCreation, () => Editor.ScenePointer(ShowMarker))];

    public void Open()
    {
        Editor.creation_select.SetActive(false);
        Editor.create_new_creation.SetActive(true);
        Editor.create_new_creation_static_toggle.SetIsOn(false);
        Editor.touch_moved = true;
        Editor.state = ToolMode.CreateNewCreation;
        Play(SoundType.click);
    }

    public void ShowMarker(Vector3 screen_pos)
    {
        if (Camera.Main(Scene) is not { } cam) return;
        Ray ray = cam.ScreenPointToRay(screen_pos);
        if (!PhysicsSystem.Of(Scene).Raycast(ray.Origin, ray.Direction, out RaycastHit hit)) return;
        Vector3 at = hit.Point + new Vector3(0, Lift, 0);
        if (!SceneObject.IsAlive(Marker))
        {
            if (Editor.creature_preview_template is not { } template) return;
            Marker = Scene.Instantiate(template);
            Marker.SetActive(true);
            Marker.Rotation = Quaternion.Identity;
        }
        Marker!.Position = at;
        // The view turns about the middle of the pole, so the floating block and the ground under it both show.
        Editor.cam_control.SetNewCamPos(hit.Point + new Vector3(0, Lift / 2, 0));
    }

    public void Raise(float by)
    {
        if (SceneObject.IsAlive(Marker))
        {
            Vector3 p = Marker!.Position;
            p.Y = Math.Clamp(p.Y + by, MinHeight, MaxHeight);
            Marker.Position = p;
        }
        Editor.touch_moved = true;
        Play(SoundType.click);
    }

    public void Create()
    {
        if (SceneObject.IsAlive(Marker) && Editor.new_creation_template is { } template)
        {
            SceneObject made = Scene.Instantiate(template);
            made.Position = Marker!.Position;
            made.Rotation = Quaternion.Identity;
            made.SetActive(true);
            creation cr = made.GetComponent<creation>()!;
            Editor.GiveRootCube(cr);
            if (cr.root_cube_inst is null) cr.ClearCreation(true);
            cr.creation_data.is_static = Static;
            Editor.CreateButtonForCreation(cr);
            Editor.cam_control.SetNewCamPos(made.Position);
            Scene.Destroy(Marker);
            Marker = null;
            Close();
        }
        Play(SoundType.click);
    }

    public void Close()
    {
        if (SceneObject.IsAlive(Marker)) Scene.Destroy(Marker!);
        Marker = null;
        Editor.creation_select.SetActive(true);
        Editor.create_new_creation.SetActive(false);
        Editor.state = ToolMode.Wait;
        Play(SoundType.click);
    }
}

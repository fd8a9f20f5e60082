/*
 * Tests the orbit camera inside the whole building scene, where the gizmo, the interface and the
 * creation all affect what it does with input. The constructor opens the building, so each test
 * begins with a camera rig and a current creation. Input is scripted ahead against frame numbers
 * and takes effect as the host runs those frames, so a test notes the old values, scripts, runs
 * and compares. The test of the camera part instead calls ActivateCamera directly and needs the
 * scene only for its main camera.
 */
using System.Numerics;
using Quorvix.Game.Parts;
using Quorvix.Game.Presentation;
using Quorvix.Platform.Interface;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Tests.Presentation;

public sealed class CameraRigInBuildingTests : IDisposable
{
    private readonly BuildingFixture _game = new();

    public CameraRigInBuildingTests() => _game.OpenBuilding();

    public void Dispose() => _game.Dispose();

    private orbit_cam Rig => _game.Cons.cam_control;

    [Fact]
    public void A_gizmo_drag_freezes_turning_zooming_and_panning()
    {
        // Set by hand in place of a real gizmo drag, since the flag alone is what the camera must
        // obey.
        _game.Cons.gimo_move = true;
        (Vector3 angles, Vector3 zoom, Vector3 pivot) = (Rig.angle_vector, Rig.cam!.LocalPosition, Rig.Owner.Position);
        // The gestures start at t, t + 12 and t + 24, so they do not overlap, and the 30 frames
        // run below cover all three.
        long t = _game.Host.FrameNumber;
        _game.Host.Script.Drag(t, new Vector2(800, 300), new Vector2(900, 400), 10, button: 1)
            .Drag(t + 12, new Vector2(800, 300), new Vector2(900, 400), 10, button: 2).Wheel(t + 24, 3);
        _game.Host.Run(30);
        Assert.Equal((angles, zoom, pivot), (Rig.angle_vector, Rig.cam.LocalPosition, Rig.Owner.Position));

        _game.Cons.gimo_move = false;
        // The same turning drag now has to work, which shows that the flag held the camera still
        // and not a gesture that missed.
        _game.Host.Script.Drag(_game.Host.FrameNumber, new Vector2(800, 300), new Vector2(900, 400), 10, button: 1);
        _game.Host.Run(12);
        Assert.NotEqual(angles, Rig.angle_vector);
    }

    [Fact]
    public void The_wheel_over_the_parts_list_leaves_the_camera_and_over_the_scene_zooms_it()
    {
        // Lets the camera come to rest, because the comparison below is exact and a remaining
        // glide would break it.
        _game.Host.Run(30);
        float before = Rig.cam!.LocalPosition.Z;
        Vector2 onPanel = BuildingFixture.CentreOf(_game.Ui("constructor/building/objs_list"));
        // The pointer arrives one frame before the notch, so the notch is judged by the new place
        // under it.
        _game.Host.Script.MoveMouse(_game.Host.FrameNumber, onPanel).Wheel(_game.Host.FrameNumber + 1, 3);
        _game.Host.Run(30);
        Assert.Equal(before, Rig.cam.LocalPosition.Z);

        _game.Host.Script.MoveMouse(_game.Host.FrameNumber, new Vector2(900, 300)).Wheel(_game.Host.FrameNumber + 1, 3);
        _game.Host.Run(30);
        // The camera sits at negative local Z, so zooming in raises Z towards zero.
        Assert.True(Rig.cam.LocalPosition.Z > before + 1f, $"the camera stayed at {Rig.cam.LocalPosition.Z}");
    }

    [Fact]
    public void A_one_finger_drag_that_starts_on_the_interface_turns_nothing_until_all_fingers_lift()
    {
        Vector3 angles = Rig.angle_vector;
        Vector2 onPanel = BuildingFixture.CentreOf(_game.Ui("constructor/building/objs_list"));
        long t = _game.Host.FrameNumber;
        _game.Host.Script.Touch(t, 0, Platform.Input.TouchPhase.Began, onPanel);
        // The finger travels 600 pixels sideways from the panel, and still nothing may turn: where
        // the touch began decides, not where it is now.
        for (int i = 1; i <= 10; i++) _game.Host.Script.Touch(t + i, 0, Platform.Input.TouchPhase.Moved, onPanel + new Vector2(60 * i, 0));
        _game.Host.Run(12);
        Assert.Equal(angles, Rig.angle_vector);

        _game.Host.Script.Touch(_game.Host.FrameNumber, 0, Platform.Input.TouchPhase.Ended, onPanel + new Vector2(600, 0));
        _game.Host.Run(2);
        _game.Host.Script.TouchDrag(_game.Host.FrameNumber, new Vector2(900, 300), new Vector2(1100, 300), 10);
        _game.Host.Run(12);
        Assert.NotEqual(angles, Rig.angle_vector);
    }

    [Fact]
    public void The_follow_button_locks_the_camera_on_the_root_block_and_shows_which()
    {
        var cons = _game.Cons;
        Image ico = cons.cam_lock_button.Find("ico")!.GetComponent<Image>()!;
        cons.LockCam(true);
        Assert.Same(cons.cur_creation!.root_cube_inst, Rig.target);
        Assert.True(Rig.folow);
        Assert.Equal(cons.cam_lock_texture, ico.Sprite);

        // The button toggles the state LockCam set, and the icon shows the current state, not what
        // the next press would do.
        cons.CamLockButton();
        Assert.False(Rig.folow);
        Assert.Equal(cons.cam_unlock_texture, ico.Sprite);
        cons.CamLockButton();
        Assert.True(Rig.folow);

        // Following moves the pivot to the root block.
        cons.cur_creation.Owner.Position += new Vector3(6, 0, 0);
        _game.Host.RunSeconds(2f);
        // The pivot eases towards the block, so it is given two seconds and a small tolerance.
        Assert.True(Vector3.Distance(cons.cur_creation.root_cube_inst!.Position, Rig.Owner.Position) < 0.05f);
    }

    /// <summary>
    /// The size of the value makes a press and its sign does not matter. 0.05 is too small to
    /// count, 0.5 switches on, and 1 is the same press still held. -0.05 counts as the release but
    /// switches nothing, and -0.8 is then the second press, which switches back.
    /// </summary>
    [Fact]
    public void A_camera_part_switches_on_at_its_first_press_and_back_only_after_a_release_and_a_second_press()
    {
        Camera main = Camera.Main(_game.Scene)!;
        SceneObject part = _game.Scene.CreateObject("camera_part");
        custom_camera cc = part.AddComponent<custom_camera>();
        Camera own = _game.Scene.CreateObject("lens", part).AddComponent<Camera>();
        cc.self_camera = own;
        // Gives the starting state in which only the main camera draws.
        own.Enabled = false;

        cc.ActivateCamera(0.05f);
        Assert.False(cc.active_camera);
        cc.ActivateCamera(0.5f);
        Assert.True(cc.active_camera && own.Enabled && !main.Enabled);
        cc.ActivateCamera(1f);
        Assert.True(cc.active_camera);
        cc.ActivateCamera(-0.05f);
        Assert.True(cc.active_camera && own.Enabled);
        cc.ActivateCamera(-0.8f);
        Assert.False(cc.active_camera);
        Assert.True(main.Enabled && !own.Enabled);
    }
}
